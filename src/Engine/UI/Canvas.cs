namespace Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels (the root rectangle is the screen).</summary>
    ScreenSpaceOverlay,

    /// <summary>On a plane in front of <see cref="Canvas.WorldCamera"/> that fills its view; without a camera, as overlay.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle placed in the world like any object, seen through a camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI objects. A root canvas in a screen-space mode drives its own rect transform: its
/// rectangle is the screen divided by <see cref="ScaleFactor"/>, so that the children lay out in canvas units.
/// A nested canvas belongs to its parent canvas, unless it overrides the sorting, in which case it draws as a
/// batch of its own with its own <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : SceneComponent
{
    static readonly List<Canvas> EnabledCanvases = [];

    static Canvas() => ProcessState.Register(typeof(Canvas), EnabledCanvases.Clear);

    RenderMode renderMode;
    float scaleFactor = 1f;
    bool warnedNoRect;

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            Refresh();
        }
    }

    /// <summary>The camera of a camera-space canvas, and the event camera of a world-space canvas.</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas that sorts and draws on its own instead of with its parent canvas.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>How far in front of its camera a camera-space canvas lies.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Canvas units per pixel divisor of a screen-space root (a canvas scaler sets it when present).</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            scaleFactor = value > 0f ? value : 1f;
            Refresh();
        }
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest enabled canvas above this one, or null.</summary>
    public Canvas? ParentCanvas => Transform.Parent is { } p ? FindCanvas(p) : null;

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>The render mode in effect: a nested canvas takes its root's.</summary>
    public RenderMode EffectiveRenderMode
    {
        get
        {
            var root = RootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceCamera && !root.WorldCamera.Alive()) return RenderMode.ScreenSpaceOverlay;
            return root.renderMode;
        }
    }

    /// <summary>True when the canvas draws as a batch of its own (a root, or a nested canvas that overrides sorting).</summary>
    public bool IsBatch => IsRootCanvas || OverrideSorting;

    /// <summary>The sorting order in effect: a nested canvas without its own sorting takes its parent's.</summary>
    public int EffectiveSortingOrder => IsBatch ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>The camera through which screen points reach this canvas: none for overlay.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return EffectiveRenderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.WorldCamera,
                _ => root.WorldCamera.Alive() ? root.WorldCamera : Camera.Main,
            };
        }
    }

    /// <summary>Every enabled canvas, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllEnabled => EnabledCanvases;

    /// <summary>The nearest enabled canvas on <paramref name="node"/> or above it.</summary>
    public static Canvas? FindCanvas(Transform? node)
    {
        for (var t = node; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) return c;
        }

        return null;
    }

    protected override void OnEnable()
    {
        EnabledCanvases.Add(this);
        Screen.Resized += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        EnabledCanvases.Remove(this);
        Screen.Resized -= Refresh;
    }

    /// <summary>A camera-space canvas follows its camera.</summary>
    protected override void LateUpdate() => Refresh();

    /// <summary>Applies the scaler and drives the root rectangle from the screen (and the camera, in camera space).</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas || renderMode == RenderMode.WorldSpace) return;
        if (Transform is not RectTransform rt)
        {
            if (!warnedNoRect) Log.Error($"Canvas '{Name}' needs a UI object (a rect transform) and is not laid out.");
            warnedNoRect = true;
            return;
        }

        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled) scaleFactor = scaler.ComputeScaleFactor();
        var size = new Vector2(Screen.Width / scaleFactor, Screen.Height / scaleFactor);
        var half = new Vector2(0.5f, 0.5f);
        var cam = WorldCamera;
        if (renderMode == RenderMode.ScreenSpaceCamera && cam.Alive())
        {
            var pos = cam.Transform.Position + cam.Transform.Forward * PlaneDistance;
            float worldHeight = cam.Orthographic
                ? 2f * cam.OrthographicSize
                : 2f * PlaneDistance * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
            float s = size.y > 0f ? worldHeight / size.y : 1f;
            rt.SetLayout(Vector2.Zero, Vector2.Zero, half, new Vector2(pos.x, pos.y), size);
            if (rt.AnchoredPosition3D.z != pos.z) rt.AnchoredPosition3D = pos;
            SetIfChanged(rt, cam.Transform.Rotation, new Vector3(s, s, s));
        }
        else
        {
            rt.SetLayout(Vector2.Zero, Vector2.Zero, half, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), size);
            if (rt.AnchoredPosition3D.z != 0f) rt.AnchoredPosition3D = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
            SetIfChanged(rt, Quaternion.Identity, new Vector3(scaleFactor, scaleFactor, scaleFactor));
        }
    }

    static void SetIfChanged(Transform t, Quaternion rotation, Vector3 scale)
    {
        if (!t.LocalRotation.Equals(rotation)) t.LocalRotation = rotation;
        if (!t.LocalScale.Equals(scale)) t.LocalScale = scale;
    }
}

/// <summary>How a canvas scaler picks the scale factor.</summary>
public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>
/// Sets the scale factor of the root canvas on its object: constant, or so that a reference resolution fits the
/// screen, blending (logarithmically) between matching the width (0) and the height (1).
/// </summary>
public sealed class CanvasScaler : SceneComponent
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    /// <summary>0 matches the width, 1 the height; values between blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor the canvas uses now.</summary>
    public float ComputeScaleFactor()
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.x <= 0f || ReferenceResolution.y <= 0f)
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        float logW = MathF.Log2(Screen.Width / ReferenceResolution.x);
        float logH = MathF.Log2(Screen.Height / ReferenceResolution.y);
        float match = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected override void OnEnable() => GetComponent<Canvas>()?.Refresh();

    protected override void OnDisable() => GetComponent<Canvas>()?.Refresh();

    /// <summary>Applies a changed setting at once.</summary>
    public void Apply() => GetComponent<Canvas>()?.Refresh();
}

/// <summary>
/// Alpha and input switches for a subtree. The effective alpha multiplies down the tree (a group that ignores
/// parent groups starts again); interactable and raycast blocking are off when any group on the way says so.
/// </summary>
public sealed class CanvasGroup : SceneComponent
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="node"/> and above it.</summary>
    public static float GetGroupAlpha(Transform? node)
    {
        float a = 1f;
        for (var t = node; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            a *= g.alpha;
            if (g.IgnoreParentGroups) break;
        }

        return a;
    }

    /// <summary>False when an enabled group on the node or above it is not interactable.</summary>
    public static bool AllowsInteraction(Transform? node) => Walk(node, static g => g.Interactable);

    /// <summary>False when an enabled group on the node or above it does not block raycasts.</summary>
    public static bool AllowsRaycasts(Transform? node) => Walk(node, static g => g.BlocksRaycasts);

    static bool Walk(Transform? node, Func<CanvasGroup, bool> test)
    {
        for (var t = node; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!test(g)) return false;
            if (g.IgnoreParentGroups) break;
        }

        return true;
    }
}
