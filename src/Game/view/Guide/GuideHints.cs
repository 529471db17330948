using Engine;
using Engine.UI;
using Motion;
using MyCommon;
using Scripting;

namespace Vx;

/// <summary>
/// Geometry of a UI rectangle in world space, offered by both kinds of hint: its world size W (lossy scale times
/// rectangle size), viewport points relative to its position along its right and up axes, and its edge midpoints.
/// </summary>
public abstract class GuideHintGeometry : SceneComponent
{
    public Vector3 GetRectTransformWorldSize(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var s = rect.LossyScale;
        var size = rect.Rect.Size;
        return new Vector3(s.x * size.x, s.y * size.y, 0f);
    }

    public Vector3 TransformVectorFormWorldToSpace(Vector3 v, Vector3 x, Vector3 y, Vector3 z) =>
        new(Vector3.Dot(v, x), Vector3.Dot(v, y), Vector3.Dot(v, z));

    public Vector3 WorldPointToRectTransformViewportPoint(Vector3 point, RectTransform rect)
    {
        var w = GetRectTransformWorldSize(rect);
        var d = point - rect.Position;
        return new Vector3(Vector3.Dot(d, rect.Right) / w.x, Vector3.Dot(d, rect.Up) / w.y, 0f);
    }

    public Vector3 ViewportPointToRectTransformPos(Vector3 viewportPoint, RectTransform rect)
    {
        var w = GetRectTransformWorldSize(rect);
        return rect.Position + (rect.Right * (w.x * viewportPoint.x)) + (rect.Up * (w.y * viewportPoint.y)) + (rect.Forward * (w.z * viewportPoint.z));
    }

    public Vector3 GetRectTransformTop(RectTransform rect) => rect.Position + (rect.Up * (GetRectTransformWorldSize(rect).y / 2f));

    public Vector3 GetRectTransformBottom(RectTransform rect) => rect.Position - (rect.Up * (GetRectTransformWorldSize(rect).y / 2f));

    public Vector3 GetRectTransformRight(RectTransform rect) => rect.Position + (rect.Right * (GetRectTransformWorldSize(rect).x / 2f));

    public Vector3 GetRectTransformLeft(RectTransform rect) => rect.Position - (rect.Right * (GetRectTransformWorldSize(rect).x / 2f));

    /// <summary>Top, bottom, right and left, in that order.</summary>
    public Vector3[] GetRectTransformTBRL(RectTransform rect) =>
        [GetRectTransformTop(rect), GetRectTransformBottom(rect), GetRectTransformRight(rect), GetRectTransformLeft(rect)];

    /// <summary>The live object at <paramref name="path"/> (active objects only), or nothing.</summary>
    private protected static SceneObject? FindTarget(string? path) =>
        string.IsNullOrEmpty(path) ? null : SceneObject.Find(path).OrNull();

    /// <summary>Gives the click catcher's object a pointer-click entry that calls <paramref name="onClick"/>.</summary>
    private protected static void BindClick(Image? handImage, Action onClick)
    {
        if (!handImage.Alive()) return;
        var trigger = handImage.GetComponent<EventTrigger>().OrNull() ?? handImage.SceneObject.AddComponent<EventTrigger>();
        trigger.BindEvent(EventTriggerType.PointerClick, _ => onClick());
    }

    private protected static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Alive()) obj.SetActive(shown);
    }
}

/// <summary>
/// A hint on a UI target: lays a click catcher of the target's size over it at once and shows a marker on it once
/// <see cref="putDelay"/> seconds of real time have passed since the hint was enabled.
/// </summary>
public sealed class GuideHintUiTarget : GuideHintGeometry
{
    [ScriptVisible]
    public string? targetPath;
    public SceneObject? target;
    public SceneObject? put;
    [ScriptVisible]
    public Image? handImage;
    public float putDelay = 0.3f;
    [ScriptVisible]
    public Action? clickAction;
    public float putTime;

    [ScriptVisible]
    public void SetClickAction(Action? act) => clickAction = act;

    protected override void Awake()
    {
        SetShown(put, false);
        BindClick(handImage, () => clickAction?.Invoke());
        SetShown(handImage.OrNull()?.SceneObject, false);
        SetShown(put, false);
    }

    protected override void OnEnable() => putTime = Time.RealtimeSinceStartup + putDelay;

    protected override void Update()
    {
        if (!target.Alive())
        {
            target = FindTarget(targetPath);
            if (target is null) return;
        }

        if (target.Transform is not RectTransform targetRect) return;
        if (handImage.Alive())
        {
            SetShown(handImage.SceneObject, true);
            if (handImage.RectTransform is { } hand)
            {
                RectTransformExtension.MakeSameAnchorAs(hand, targetRect);
                hand.SizeDelta = targetRect.SizeDelta;
            }
        }

        if (put.Alive() && put.Transform is RectTransform putRect) RectTransformExtension.MakeSameCenterAs(putRect, targetRect);
        if (Time.RealtimeSinceStartup >= putTime) SetShown(put, true);
    }

    protected override void OnDestroy() => clickAction = null;
}

/// <summary>
/// A hint on a UI target or a world object: keeps a marker and a ring mask on the target, and the first time the
/// target is found shows marker and pointing hand and shrinks the ring mask from scale 7 onto it (game time).
/// </summary>
public sealed class GuideHintUITargetAnimat : GuideHintGeometry
{
    [ScriptVisible]
    public string? targetPath;
    public SceneObject? target;
    public SceneObject? put;
    public SceneObject? hand;
    [ScriptVisible]
    public Image? handImage;
    [ScriptVisible]
    public SceneObject? mask;
    [ScriptVisible]
    public Action? clickAction;
    public bool _init;
    [ScriptVisible]
    public bool showHint;
    [ScriptVisible]
    public bool showMask;
    [ScriptVisible]
    public float maskSize = 1f;
    Canvas? _canvas;
    Camera? _uiCamera;
    Vector3 _screenPos3;
    Vector2 _screenPos;
    Vector2 _uiPos;

    [ScriptVisible]
    public void SetClickAction(Action? act) => clickAction = act;

    protected override void Awake()
    {
        HideAll();
        BindClick(handImage, () => clickAction?.Invoke());
    }

    /// <summary>Hides marker, hand and ring mask; a hint shown once stays hidden (its first-find flag is kept).</summary>
    protected override void OnEnable() => HideAll();

    protected override void Update()
    {
        if (!target.Alive())
        {
            target = FindTarget(targetPath);
            if (target is null) return;
        }

        Follow(put);
        Follow(mask);
        if (_init) return;
        _init = true;
        if (showHint)
        {
            SetShown(put, true);
            SetShown(hand, true);
        }

        if (showMask && mask.Alive())
        {
            mask.SetActive(true);
            mask.Transform.LocalScale = new Vector3(7f, 7f, 7f);
            mask.Transform.TweenLocalScale(maskSize, 0.5f).SetEase(Ease.Linear);
        }
    }

    protected override void OnDestroy() => clickAction = null;

    void HideAll()
    {
        SetShown(put, false);
        SetShown(hand, false);
        SetShown(mask, false);
    }

    void Follow(SceneObject? follower)
    {
        if (!follower.Alive() || follower.Transform is not RectTransform f || !target.Alive()) return;
        if (!_canvas.Alive())
        {
            _canvas = Canvas.FindCanvas(Transform);
            _uiCamera = _canvas?.EventCamera;
        }

        if (target.Transform is RectTransform targetRect)
        {
            RectTransformExtension.MakeSameCenterAs(f, targetRect);
            return;
        }

        // A world object: its screen point through the main camera (used as it is, also behind the camera), made
        // local to the follower's parent through the canvas's camera.
        if (Camera.Main is not { } main || f.ParentRect is not { } parent) return;
        _screenPos3 = main.WorldToScreenPoint(target.Transform.Position);
        _screenPos = new Vector2(_screenPos3.x, _screenPos3.y);
        RectConversions.ScreenPointToLocalPointInRectangle(parent, _screenPos, _uiCamera, out _uiPos);
        f.LocalPosition = new Vector3(_uiPos.x, _uiPos.y, 0f);
    }
}
