namespace Framework;

/// <summary>
/// The framework's log facade. Every level goes to the engine log, so whatever captures the engine log
/// (a test's <see cref="Engine.LogCapture"/>, the crash-report hook, the console) sees these messages too.
/// Debug and info go out at the engine's info level, warning and error at theirs, and fatal at the error level
/// with <see cref="FatalPrefix"/> in front. Messages are passed through unchanged otherwise.
/// The single-text overloads never format, so a message that holds braces is logged as it is.
/// </summary>
public static class FrameworkLog
{
    /// <summary>Put in front of fatal messages, which the engine log carries at its error level.</summary>
    public const string FatalPrefix = "[Fatal] ";

    public static void Debug(object? message) => Engine.Log.Info(message);

    public static void Debug(string message) => Engine.Log.Info(message);

    public static void Debug(string format, object? arg0) => Engine.Log.Info(Utility.Text.Format(format, arg0));

    public static void Debug(string format, object? arg0, object? arg1) => Engine.Log.Info(Utility.Text.Format(format, arg0, arg1));

    public static void Debug(string format, object? arg0, object? arg1, object? arg2) => Engine.Log.Info(Utility.Text.Format(format, arg0, arg1, arg2));

    public static void Debug(string format, params object?[] args) => Engine.Log.Info(Utility.Text.Format(format, args));

    public static void Info(object? message) => Engine.Log.Info(message);

    public static void Info(string message) => Engine.Log.Info(message);

    public static void Info(string format, object? arg0) => Engine.Log.Info(Utility.Text.Format(format, arg0));

    public static void Info(string format, object? arg0, object? arg1) => Engine.Log.Info(Utility.Text.Format(format, arg0, arg1));

    public static void Info(string format, object? arg0, object? arg1, object? arg2) => Engine.Log.Info(Utility.Text.Format(format, arg0, arg1, arg2));

    public static void Info(string format, params object?[] args) => Engine.Log.Info(Utility.Text.Format(format, args));

    public static void Warning(object? message) => Engine.Log.Warning(message);

    public static void Warning(string message) => Engine.Log.Warning(message);

    public static void Warning(string format, object? arg0) => Engine.Log.Warning(Utility.Text.Format(format, arg0));

    public static void Warning(string format, object? arg0, object? arg1) => Engine.Log.Warning(Utility.Text.Format(format, arg0, arg1));

    public static void Warning(string format, object? arg0, object? arg1, object? arg2) => Engine.Log.Warning(Utility.Text.Format(format, arg0, arg1, arg2));

    public static void Warning(string format, params object?[] args) => Engine.Log.Warning(Utility.Text.Format(format, args));

    public static void Error(object? message) => Engine.Log.Error(message);

    public static void Error(string message) => Engine.Log.Error(message);

    public static void Error(string format, object? arg0) => Engine.Log.Error(Utility.Text.Format(format, arg0));

    public static void Error(string format, object? arg0, object? arg1) => Engine.Log.Error(Utility.Text.Format(format, arg0, arg1));

    public static void Error(string format, object? arg0, object? arg1, object? arg2) => Engine.Log.Error(Utility.Text.Format(format, arg0, arg1, arg2));

    public static void Error(string format, params object?[] args) => Engine.Log.Error(Utility.Text.Format(format, args));

    public static void Fatal(object? message) => Engine.Log.Error(FatalPrefix + (message?.ToString() ?? "Null"));

    public static void Fatal(string message) => Engine.Log.Error(FatalPrefix + message);

    public static void Fatal(string format, object? arg0) => Fatal(Utility.Text.Format(format, arg0));

    public static void Fatal(string format, object? arg0, object? arg1) => Fatal(Utility.Text.Format(format, arg0, arg1));

    public static void Fatal(string format, object? arg0, object? arg1, object? arg2) => Fatal(Utility.Text.Format(format, arg0, arg1, arg2));

    public static void Fatal(string format, params object?[] args) => Fatal(Utility.Text.Format(format, args));
}
