using Engine;
using Engine.Templating;
using Engine.UI;
using Motion;
using MyCommon;
using Scripting;

namespace Vx;

/// <summary>
/// The scripts' entry to the tutorial overlay: creates it from its canvas template, switches blocking on and off,
/// highlights the targets named by path, clears them and records the current guide and step names.
/// </summary>
[ScriptVisible]
public sealed class GuideObjectManager
{
    /// <summary>Logged by every operation while there is no live overlay.</summary>
    public const string NotInitialisedError = "_guideCanvas为null, 请先初始化GuideObjectManager";

    static GuideObjectManager? _instance;

    static GuideObjectManager() => ProcessState.RegisterInitialValues(typeof(GuideObjectManager));

    GuideCanvas? _guideCanvas;

    GuideObjectManager()
    {
    }

    /// <summary>The overlay made by the last <see cref="Init"/>, while it is alive.</summary>
    internal GuideCanvas? Canvas => _guideCanvas.OrNull();

    /// <summary>The one manager, made on the first call.</summary>
    public static GuideObjectManager GetInstance() => _instance ??= new GuideObjectManager();

    /// <summary>
    /// Creates the overlay from <paramref name="template"/> at the world origin, named "GuideCanvas" with scale 1. A
    /// second call makes a second overlay and forgets the first (it is not destroyed).
    /// </summary>
    public void Init(ITemplateSource template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        _guideCanvas = obj.GetComponent<GuideCanvas>();
        obj.Name = "GuideCanvas";
        obj.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Blocking on: the mask catches taps outside the highlights.</summary>
    public void Show()
    {
        if (Checked() is { } c) c.BlockRaycast(true);
    }

    /// <summary>Blocking off: every tap passes.</summary>
    public void Hide()
    {
        if (Checked() is { } c) c.BlockRaycast(false);
    }

    /// <summary>
    /// Clears the overlay, then highlights the objects named by the pieces of <paramref name="targetPath"/> (split at
    /// every "|", nothing trimmed) and places <paramref name="hint"/> in the hint container.
    /// </summary>
    public void ShowHints(string targetPath, SceneObject? hint)
    {
        if (Checked() is not { } c) return;
        var pieces = (targetPath ?? string.Empty).Split('|');
        c.Clear();
        var found = new SceneObject?[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) found[i] = SceneObject.Find(pieces[i]).OrNull();
        c.Show(found, hint);
    }

    public void ClearHints() => Checked()?.Clear();

    /// <summary>Records the guide and step names on the overlay; nothing displays them.</summary>
    public void ShowCurrentGuideName(string guidePurposeName, string guideStepName, string finishedGuideStepName)
    {
        if (Checked() is not { } c) return;
        c.currentGuidePurposeName = guidePurposeName;
        c.currentGuideStepName = guideStepName;
        c.currentFinishedGuideStepName = finishedGuideStepName;
    }

    GuideCanvas? Checked()
    {
        if (_guideCanvas.Alive()) return _guideCanvas;
        Log.Error(NotInitialisedError);
        return null;
    }
}

/// <summary>
/// The overlay canvas: a full-screen mask whose raycast-target flag is the blocking switch, the highlights that let
/// taps through, and the container "Hints" for the hint and dialog objects.
/// </summary>
public sealed class GuideCanvas : SceneComponent
{
    [ScriptVisible]
    public Canvas? canvas;
    Transform? _hints;
    public List<GuideHighlight> highlights = [];
    [ScriptVisible]
    public Image? Mask;
    [ScriptVisible]
    public Material? material;
    public float planeDistance = 100f;
    [ScriptVisible]
    public ObjectTemplate? template;
    [ScriptVisible]
    public Transform? rootTransform;
    [ScriptVisible]
    public string? currentGuidePurposeName;
    [ScriptVisible]
    public string? currentGuideStepName;
    [ScriptVisible]
    public string? currentFinishedGuideStepName;

    /// <summary>The parent of the highlights: <see cref="rootTransform"/> when set, else the canvas's own node.</summary>
    [ScriptVisible]
    public Transform root => rootTransform.Alive() ? rootTransform : Transform;

    /// <summary>The child "Hints" (looked up again once it is gone).</summary>
    Transform? Hints => _hints.Alive() ? _hints : _hints = Transform.Find("Hints");

    /// <summary>Activates the overlay, highlights the live targets (empty slots skipped) and places the hint.</summary>
    [ScriptVisible]
    public void Show(IReadOnlyList<SceneObject?> highlightTargets, SceneObject? hint)
    {
        ArgumentNullException.ThrowIfNull(highlightTargets);
        canvas = GetComponent<Canvas>();
        if (canvas.Alive()) canvas.PlaneDistance = planeDistance;
        highlights.Clear();
        SceneObject.SetActive(true);
        foreach (var target in highlightTargets)
        {
            if (!target.Alive()) continue;
            if (target.Transform is RectTransform rect) AddUiHighlight(rect);
            else if (target.GetComponent<Renderer>().Alive()) AddWorldHighlight();
        }

        if (hint.Alive() && Hints is { } hints) hint.Transform.SetParent(hints, false);
    }

    /// <summary>Deactivates the overlay.</summary>
    [ScriptVisible]
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Sets the mask's raycast-target flag: whether taps outside the highlights are swallowed.</summary>
    [ScriptVisible]
    public void BlockRaycast(bool block)
    {
        if (Mask.Alive()) Mask.RaycastTarget = block;
    }

    /// <summary>Forgets the highlights and destroys (at the end of the frame) every child of the root and of "Hints".</summary>
    [ScriptVisible]
    public void Clear()
    {
        highlights.Clear();
        root.DestroyAllChildren();
        if (Hints is { } hints) hints.DestroyAllChildren();
    }

    /// <summary>Whether a highlight that lets taps through contains the screen point, seen through the camera.</summary>
    [ScriptVisible]
    public bool HitTestHighlights(Vector2 screenPoint, Camera? eventCamera)
    {
        foreach (var h in highlights)
        {
            if (h.Alive() && h.RectTransform is { } rt && RectConversions.RectangleContainsScreenPoint(rt, screenPoint, eventCamera)) return true;
        }

        return false;
    }

    /// <summary>Whether the node or one above it is to be destroyed at the end of the frame.</summary>
    static bool Leaving(Transform? node)
    {
        for (var t = node; t.Alive(); t = t.Parent)
        {
            if (EngineObject.IsDestroying(t.SceneObject)) return true;
        }

        return false;
    }

    GuideHighlight? NewHighlight()
    {
        if (template is null) return null;
        var h = EngineObject.Instantiate(template, root, false).GetComponent<GuideHighlight>();
        if (!h.Alive()) return null;
        h.isFullScene = false;
        return h;
    }

    void AddUiHighlight(RectTransform target)
    {
        if (NewHighlight() is not { RectTransform: { } rt } h) return;
        h.target = target;
        RectTransformExtension.MakeSameCenterAs(rt, target);
        RectTransformExtension.MakeSameSizeAs(rt, target);
        highlights.Add(h);
    }

    /// <summary>
    /// A world object is highlighted through the click catcher of the active UI-target hint that follows it. A hint
    /// that a <see cref="Clear"/> of this frame is taking away is passed over: a highlight on its catcher would lose
    /// its target at the end of the frame.
    /// </summary>
    void AddWorldHighlight()
    {
        var hint = SceneObject.FindObjectsOfType<GuideHintUiTarget>().FirstOrDefault(h => !Leaving(h.Transform));
        if (!hint.Alive() || hint.handImage.OrNull()?.RectTransform is not { } hand) return;
        if (NewHighlight() is not { RectTransform: { } rt } h) return;
        rt.SizeDelta = hand.SizeDelta;
        h.target = hand;
        rt.Position = hand.Position;
        h.targetIsRender = true;
        highlights.Add(h);
    }
}

/// <summary>
/// A cut-out over one target: when it starts it grows to a square of the screen diagonal and shrinks onto the
/// target (real time), then follows the target each late update. It never catches a tap itself.
/// </summary>
/// <remarks>
/// While the shrink runs, the late-update fit moves the highlight onto the target's centre but leaves its size to
/// the shrink; once the shrink has ended the fit also gives it the target's size. Otherwise the fit, which runs after
/// the tweens each frame, would hide the shrink.
/// </remarks>
public class GuideHighlight : Image
{
    public RectTransform? rt;
    public Image? mask;
    public float scaleDuration = 0.1f;
    public RectTransform? target;
    public bool isFullScene;
    public Tween? AnimaTween;
    public bool targetIsRender;

    protected override void OnEnable() => base.OnEnable();

    protected override void Start()
    {
        base.Start();
        rt = RectTransform;
        if (rt is null) return;
        float d = rt.SizeDelta.Magnitude;
        float diagonal = MathF.Sqrt((float)Screen.Width * Screen.Width + (float)Screen.Height * Screen.Height);
        rt.SizeDelta = new Vector2(diagonal, diagonal);
        mask = Transform.Find("Mask")?.SceneObject.GetComponent<Image>();
        if (isFullScene)
        {
            SwitchMaskOff();
        }
        else
        {
            AnimaTween = rt.TweenSizeDelta(new Vector2(d, d), scaleDuration).SetRealTime().OnComplete(() =>
            {
                AnimaTween = null;
                SwitchMaskOff();
            });
        }

        RaycastTarget = false;
    }

    protected override void LateUpdate()
    {
        if (!rt.Alive() || !target.Alive()) return;
        RectTransformExtension.MakeSameCenterAs(rt, target);
        if (AnimaTween is not { IsActive: true }) RectTransformExtension.MakeSameSizeAs(rt, target);
        if (targetIsRender) rt.Position = target.Position;
    }

    protected override void OnDestroy()
    {
        AnimaTween?.Kill();
        AnimaTween = null;
        base.OnDestroy();
    }

    void SwitchMaskOff()
    {
        if (mask.Alive()) mask.Enabled = false;
    }
}

/// <summary>The full-screen mask: a point inside a highlight of the managed overlay does not hit it.</summary>
public class GuideMask : Image
{
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var overlay = GuideObjectManager.GetInstance().Canvas;
        if (overlay is null)
        {
            Log.Error(GuideObjectManager.NotInitialisedError);
            return base.IsRaycastLocationValid(screenPoint, eventCamera);
        }

        return !overlay.HitTestHighlights(screenPoint, eventCamera) && base.IsRaycastLocationValid(screenPoint, eventCamera);
    }
}

/// <summary>The pointing hand of a hint: a click on it is handed to the first button under it.</summary>
public sealed class GuideTargetHand : SceneComponent, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var eventSystem = EventSystem.Current;
        if (!eventSystem.Alive()) return;
        var hits = new List<RaycastResult>();
        eventSystem.RaycastAll(eventData, hits);
        var self = eventData.PointerCurrentRaycast.SceneObject;
        foreach (var hit in hits)
        {
            var obj = hit.SceneObject;
            if (!obj.Alive() || ReferenceEquals(obj, self)) continue;
            if (!obj.GetComponent<Button>().Alive()) continue;
            ExecuteEvents.Execute(obj, eventData, ExecuteEvents.PointerClickHandler);
            return;
        }
    }
}
