using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// The screen adapter: works out the safe area of the screen (the part below a camera notch) and publishes it as
/// normalized anchors, which each UI form applies to its front panel when it is set up. One instance, made by the
/// launch procedure and kept across scene loads. The anchors are read, not pushed.
/// </summary>
public sealed class UIAdapter : SceneComponent
{
    /// <summary>The single adapter; set when the component wakes.</summary>
    public static UIAdapter? Instance;

    static UIAdapter() => ProcessState.RegisterInitialValues(typeof(UIAdapter));

    /// <summary>The safe area as last measured, in pixels; all zero until the adapter is first enabled.</summary>
    public Rect safeAreaRect;

    /// <summary>Normalized lower-left corner of the applied safe area; (0, 0) until one is applied.</summary>
    public Vector2 anchorMin;

    /// <summary>Normalized upper-right corner of the applied safe area; (0, 0) until one is applied.</summary>
    public Vector2 anchorMax;

    /// <summary>The safe area last applied; all zero at first, so the first measurement is always applied.</summary>
    public Rect LastSafeArea;

    /// <summary>(anchorMin.x, anchorMin.y, anchorMax.x, anchorMax.y).</summary>
    public Vector4 GetAnchor() => new(anchorMin.x, anchorMin.y, anchorMax.x, anchorMax.y);

    public Rect GetSafeAreaRect() => safeAreaRect;

    /// <summary>Applies the measured safe area when it differs from the one last applied.</summary>
    public void Refresh()
    {
        if (safeAreaRect != LastSafeArea) ApplySafeArea(safeAreaRect);
    }

    /// <summary>Keeps <paramref name="rect"/> as the applied safe area and recomputes the anchors from it.</summary>
    public void ApplySafeArea(Rect rect)
    {
        LastSafeArea = rect;
        float w = Screen.Width;
        float h = Screen.Height;
        anchorMin = new Vector2(rect.x / w, rect.y / h);
        anchorMax = new Vector2((rect.x + rect.width) / w, (rect.y + rect.height) / h);
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            Name,
            rect.x,
            rect.y,
            rect.width,
            rect.height,
            Screen.Width,
            Screen.Height));
    }

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnEnable()
    {
        safeAreaRect = new Rect(0, 0, Screen.Width, Screen.Height);
        StartRoutine(Adapt());
    }

    protected override void OnApplicationFocus(bool hasFocus) => StartRoutine(Adapt());

    protected override void OnApplicationPause(bool paused) => StartRoutine(Adapt());

    IEnumerator Adapt()
    {
        yield return QueryNotch();
        Refresh();
    }

    /// <summary>Asks the platform's notch class, polling once per frame until it is ready; there is no time limit.</summary>
    IEnumerator QueryNotch()
    {
        NotchUtils.init(null);
        bool done = NotchUtils.isInitDone();
        yield return null;
        while (!done)
        {
            done = NotchUtils.isInitDone();
            yield return null;
        }

        if (NotchUtils.hasNotch()) safeAreaRect = new Rect(0, 0, Screen.Width, Screen.Height - NotchUtils.getNotchHeight());
        yield return null;
    }
}
