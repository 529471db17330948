namespace Scripting;

/// <summary>
/// Guards of an environment, applied to every entry into script (an evaluation, a callback, a timer, a tick's
/// promise jobs): how deep calls may nest, how much one entry may allocate, how long it may run.
/// </summary>
public sealed record ScriptLimits
{
    /// <summary>Deepest script call nesting; deeper recursion fails with an error instead of ending the process.</summary>
    public int MaxRecursionDepth { get; init; } = 1000;

    /// <summary>Bytes one entry may allocate; 0 for no limit.</summary>
    public long MemoryLimitBytes { get; init; } = 2L * 1024 * 1024 * 1024;

    /// <summary>Longest one entry may run; <see cref="TimeSpan.Zero"/> for no limit.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
}

/// <summary>What an environment is created with, beyond its loader and debugger port.</summary>
public sealed record ScriptEnvironmentOptions
{
    /// <summary>The exposed types; <see cref="BindingRegistry.Default"/> when not given.</summary>
    public BindingRegistry? Registry { get; init; }

    /// <summary>Seconds on the clock that drives timers; the engine's real time since start-up when not given.</summary>
    public Func<double>? Clock { get; init; }

    public ScriptLimits Limits { get; init; } = new();
}
