using Engine;
using Engine.UI;

/// <summary>
/// Chooses once, when it starts, how the UI canvas scales: by width on screens as tall as 9:16 or taller, by height
/// on screens as square as 3:4 or squarer, blended in between; from <see cref="ipadThreshold"/> on it scales by height
/// alone and the screen counts as a tablet. Later screen changes are not followed.
/// </summary>
public sealed class CanvasScalerAutoMatch : SceneComponent
{
    CanvasScaler? scaler;

    /// <summary>Width and height of the tallest reference screen.</summary>
    public Vector2 minWH = new(1080f, 1920f);

    /// <summary>Width and height of the squarest reference screen.</summary>
    public Vector2 maxWH = new(1536f, 2048f);

    /// <summary>Match value from which a screen counts as a tablet.</summary>
    public float ipadThreshold = 0.9f;

    /// <summary>The last instance that has started.</summary>
    public static CanvasScalerAutoMatch? Instance { get; set; }

    static CanvasScalerAutoMatch() => ProcessState.RegisterInitialValues(typeof(CanvasScalerAutoMatch));

    /// <summary>The canvas scaler on the same object, looked up again while the cached one is missing.</summary>
    public CanvasScaler? Scaler
    {
        get
        {
            if (!scaler.Alive()) scaler = GetComponent<CanvasScaler>();
            return scaler.OrNull();
        }
    }

    /// <summary>True when the scaler's current match value is at or above the tablet threshold.</summary>
    public bool isIPad => Scaler is { } s && s.MatchWidthOrHeight >= ipadThreshold;

    public static float Ratio(Vector2 v) => v.x / v.y;

    /// <summary>Maps <paramref name="x"/>, limited to the input range, linearly onto the output range.</summary>
    public static float Remap(float x, float inputMin, float inputMax, float outPutMin, float outPutMax) =>
        outPutMin + (outPutMax - outPutMin) / (inputMax - inputMin) * (Math.Clamp(x, inputMin, Math.Max(inputMin, inputMax)) - inputMin);

    protected override void Start()
    {
        float aspect = (float)Screen.Width / Screen.Height;
        float match = Remap(aspect, Ratio(minWH), Ratio(maxWH), 0f, 1f);
        if (Scaler is { } s)
        {
            s.MatchWidthOrHeight = match >= ipadThreshold ? 1f : match;
            s.Apply();
        }

        Instance = this;
    }
}
