using System.Diagnostics;

namespace Engine;

/// <summary>Severity of an engine log message.</summary>
public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>Receives every engine log message, from whichever thread logged it.</summary>
public delegate void LogMessageHandler(string message, string stackTrace, LogType type);

/// <summary>
/// The engine log. Any thread may log; <see cref="MessageReceivedThreaded"/> fires on the logging thread.
/// The host decides where messages go (standard error, a file, a test capture) by subscribing.
/// </summary>
public static class Log
{
    static readonly object HandlersLock = new();
    [ProcessLifetime("the host's log sinks; a part that subscribes a handler of its own takes it off in its own reset")]
    static LogMessageHandler[] handlers = [];

    static Log() => ProcessState.RegisterInitialValues(typeof(Log));

    /// <summary>Raised for every log message, on the thread that logged it. A throwing handler is ignored.</summary>
    public static event LogMessageHandler MessageReceivedThreaded
    {
        add
        {
            lock (HandlersLock) handlers = [.. handlers, value];
        }
        remove
        {
            lock (HandlersLock)
            {
                int i = Array.IndexOf(handlers, value);
                if (i < 0) return;
                var copy = new List<LogMessageHandler>(handlers);
                copy.RemoveAt(i);
                handlers = [.. copy];
            }
        }
    }

    /// <summary>Whether stack traces are captured for errors and exceptions (off by default: they are slow).</summary>
    public static bool CaptureStackTraces { get; set; }

    public static void Info(object? message) => Write(LogType.Log, message);

    public static void Warning(object? message) => Write(LogType.Warning, message);

    public static void Error(object? message) => Write(LogType.Error, message);

    public static void Assert(bool condition, object? message)
    {
        if (!condition) Write(LogType.Assert, message);
    }

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Dispatch($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    public static void InfoFormat(string format, params object?[] args) => Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void WarningFormat(string format, params object?[] args) => Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void ErrorFormat(string format, params object?[] args) => Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    static void Write(LogType type, object? message)
    {
        string text = message?.ToString() ?? "Null";
        string stack = CaptureStackTraces && type is LogType.Error or LogType.Assert ? new StackTrace(2, false).ToString() : string.Empty;
        Dispatch(text, stack, type);
    }

    static void Dispatch(string message, string stackTrace, LogType type)
    {
        var current = Volatile.Read(ref handlers);
        foreach (var handler in current)
        {
            try
            {
                handler(message, stackTrace, type);
            }
            // A log sink must never take down the code that logs.
            catch
            {
            }
        }
    }
}

/// <summary>Collects log messages in memory; tests and tools use it to read what was logged.</summary>
public sealed class LogCapture : IDisposable
{
    readonly object gate = new();
    readonly List<(LogType Type, string Message)> entries = [];

    public LogCapture() => Log.MessageReceivedThreaded += OnMessage;

    public IReadOnlyList<(LogType Type, string Message)> Entries
    {
        get { lock (gate) return [.. entries]; }
    }

    public IEnumerable<string> Messages(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    public void Dispose() => Log.MessageReceivedThreaded -= OnMessage;

    void OnMessage(string message, string stackTrace, LogType type)
    {
        lock (gate) entries.Add((type, message));
    }
}
