using Scripting;

/// <summary>How <see cref="CheckTimeAction"/> compares the clock with its time.</summary>
[ScriptVisible]
public enum ECheckType
{
    /// <summary>Holds when the clock is at or past the time.</summary>
    MoreEqThan = 0,

    /// <summary>Holds when the clock is at or before the time.</summary>
    LessEqThan = 1,
}
