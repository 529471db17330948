namespace Engine;

/// <summary>A source of frame time: the real clock in the window, a fixed step in headless runs and tests.</summary>
public interface IClock
{
    /// <summary>Real seconds elapsed since the previous call (the first call answers the first frame's step).</summary>
    double NextFrameSeconds();
}

/// <summary>A clock that advances by the same step every frame; nothing sleeps.</summary>
public sealed class FixedStepClock(double stepSeconds = 1.0 / 60.0) : IClock
{
    public double StepSeconds { get; set; } = stepSeconds;

    public double NextFrameSeconds() => StepSeconds;
}

/// <summary>The wall clock, with each frame's step capped so a stall does not teleport the simulation.</summary>
#pragma warning disable RS0030 // the engine's one real clock: the window's frame steps are measured here and nowhere else
public sealed class RealClock : IClock
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    double last;

    public double MaxStepSeconds { get; set; } = 1.0 / 3.0;

    public double NextFrameSeconds()
    {
        double now = watch.Elapsed.TotalSeconds;
        double step = Math.Min(now - last, MaxStepSeconds);
        last = now;
        return step;
    }
}
#pragma warning restore RS0030

/// <summary>Frame time as game code reads it. The frame loop advances it once per frame.</summary>
public static class Time
{
    static float timeScale = 1f;

    static Time() => ProcessState.Register(typeof(Time), Reset);

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    // Sums are kept in double so long sessions do not lose precision; game code reads single precision.
    static double gameTime, unscaledTime, levelLoadTime, fixedTime;

    /// <summary>Scaled seconds since start-up.</summary>
    public static float GameTime => (float)gameTime;

    /// <summary>Scaled seconds since start-up, in double precision.</summary>
    public static double GameTimeAsDouble => gameTime;

    /// <summary>Real seconds since start-up.</summary>
    public static float UnscaledTime => (float)unscaledTime;

    /// <summary>Real seconds since start-up (advanced by the clock: a test clock advances it too).</summary>
    public static float RealtimeSinceStartup => (float)unscaledTime;

    /// <summary>Real seconds since start-up, in double precision.</summary>
    public static double RealtimeAsDouble => unscaledTime;

    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public static float TimeSinceLevelLoad => (float)(gameTime - levelLoadTime);

    /// <summary>Frames completed since start-up.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>
    /// The physics-step clock: scaled seconds counted in whole physics steps. It advances by <see cref="FixedDeltaTime"/>
    /// as each step begins, so it stays within a step of <see cref="GameTime"/>; a frame that runs no step leaves it.
    /// </summary>
    public static float FixedTime => (float)fixedTime;

    /// <summary>Seconds of one physics step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The scale applied to game time; 0 pauses it. Negative values are treated as 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Advances the time values by one frame of <paramref name="realSeconds"/>.</summary>
    internal static void Advance(double realSeconds)
    {
        float real = (float)realSeconds;
        UnscaledDeltaTime = real;
        DeltaTime = real * timeScale;
        unscaledTime += realSeconds;
        gameTime += realSeconds * timeScale;
        FrameCount++;
    }

    /// <summary>Advances <see cref="FixedTime"/> by one physics step.</summary>
    internal static void AdvanceFixedStep() => fixedTime += FixedDeltaTime;

    internal static void MarkLevelLoaded() => levelLoadTime = gameTime;

    /// <summary>Back to start-up values; used when a host or test starts a new world.</summary>
    public static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0f;
        gameTime = unscaledTime = levelLoadTime = fixedTime = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
    }
}
