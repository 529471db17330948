/// <summary>
/// Stand-in of the application's own platform class "com.utils.notch.NotchUtils", which tells whether the screen
/// has a camera notch and how tall it is. On the desktop it is ready at once and reports no notch; a test (or a
/// host simulating a phone) can give it a notch and a number of polls before it is ready.
/// </summary>
public static class NotchUtils
{
    /// <summary>The name the application's platform class goes by.</summary>
    public const string ClassName = "com.utils.notch.NotchUtils";

    static bool notch;
    static int notchHeight;
    static int pollsUntilReady;
    static int pollsLeft;

    static NotchUtils() => Engine.ProcessState.RegisterInitialValues(typeof(NotchUtils));

    /// <summary>Number of <see cref="init"/> calls in this run.</summary>
    public static int InitCount { get; private set; }

    /// <summary>Starts the notch detection for <paramref name="activity"/> (the desktop has none).</summary>
    public static void init(object? activity)
    {
        _ = activity;
        InitCount++;
        pollsLeft = pollsUntilReady;
    }

    /// <summary>Whether the detection has finished; answers false for the configured number of polls after init.</summary>
    public static bool isInitDone()
    {
        if (pollsLeft <= 0) return true;
        pollsLeft--;
        return false;
    }

    public static bool hasNotch() => notch;

    /// <summary>The notch's height in pixels.</summary>
    public static int getNotchHeight() => notchHeight;

    /// <summary>Simulates a screen: a notch of <paramref name="height"/> pixels (0 for none), ready after <paramref name="pollsBeforeReady"/> polls.</summary>
    public static void Simulate(int height, int pollsBeforeReady = 0)
    {
        notch = height > 0;
        notchHeight = Math.Max(0, height);
        pollsUntilReady = Math.Max(0, pollsBeforeReady);
    }
}
