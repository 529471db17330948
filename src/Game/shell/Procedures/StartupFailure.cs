namespace MyCommon;

/// <summary>
/// The start-up's stop state: set when the launch can't go on (no usable build information, a save file that can't be opened). The window shows
/// <see cref="Message"/> while it is set; the chain stays where it stopped instead of failing further on.
/// </summary>
public static class StartupFailure
{
    static volatile string? message;

    static StartupFailure() => Engine.ProcessState.RegisterInitialValues(typeof(StartupFailure));

    /// <summary>Why the start-up stopped, or nothing while it runs normally.</summary>
    public static string? Message => message;

    public static bool IsFailed => message is not null;

    /// <summary>Stops the start-up with <paramref name="text"/>, logged as an error.</summary>
    public static void Report(string text)
    {
        message = text;
        Engine.Log.Error(text);
    }

    /// <summary>Clears the state; a new launch (a restart) starts clean.</summary>
    public static void Clear() => message = null;
}
