using Engine;
using Scripting;

/// <summary>Which clock a time task reads.</summary>
[ScriptVisible]
public enum ETimeType
{
    /// <summary>Game time (scaled).</summary>
    Time = 0,

    /// <summary>The physics-step clock.</summary>
    FixedTime = 1,

    /// <summary>Real time since start-up.</summary>
    RealTimeSinceStartup = 2,
}

/// <summary>The clocks behind <see cref="ETimeType"/>.</summary>
static class TimeTypeClock
{
    /// <summary>The current reading of the clock <paramref name="type"/> names, in seconds.</summary>
    public static float Now(this ETimeType type) => type switch
    {
        ETimeType.FixedTime => Time.FixedTime,
        ETimeType.RealTimeSinceStartup => Time.RealtimeSinceStartup,
        _ => Time.GameTime,
    };
}
