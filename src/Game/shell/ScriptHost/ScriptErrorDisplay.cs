namespace MyCommon;

/// <summary>
/// The last script error of the script host (a bundle that failed to load or to evaluate, a debug launch that
/// failed), with its file and line. It is logged when reported; the window shows <see cref="Message"/> while set.
/// </summary>
public static class ScriptErrorDisplay
{
    static volatile string? message;

    static ScriptErrorDisplay() => Engine.ProcessState.RegisterInitialValues(typeof(ScriptErrorDisplay));

    /// <summary>The error text, or nothing while the scripts run without one.</summary>
    public static string? Message => message;

    public static bool HasError => message is not null;

    /// <summary>Logs <paramref name="text"/> as an error and keeps it for the window.</summary>
    public static void Report(string text)
    {
        message = text;
        Engine.Log.Error(text);
    }

    /// <summary>Clears the error; a new launch of the script host starts clean.</summary>
    public static void Clear() => message = null;
}
