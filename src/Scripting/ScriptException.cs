using Jint;
using Jint.Runtime;

namespace Scripting;

/// <summary>
/// A script failed: it threw, did not parse, ran too deep, too long or allocated too much.
/// <see cref="Exception.Message"/> reads "file:line:column: engine text" whenever the engine knows where.
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException()
    {
    }

    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    ScriptException(string message, string engineMessage, string? file, int line, int column, string? scriptStack, Exception inner)
        : base(message, inner)
    {
        EngineMessage = engineMessage;
        File = file;
        Line = line;
        Column = column;
        ScriptStack = scriptStack;
    }

    /// <summary>The engine's own text of the error, without the location.</summary>
    public string EngineMessage { get; } = string.Empty;

    /// <summary>The script file (its debug path or chunk name), when known.</summary>
    public string? File { get; }

    /// <summary>1-based line, 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>1-based column, 0 when unknown.</summary>
    public int Column { get; }

    /// <summary>The script call stack at the throw, when the engine kept one.</summary>
    public string? ScriptStack { get; }

    /// <summary>"file:line:column", or an empty text when the location is unknown.</summary>
    public string Location => File is null ? string.Empty : $"{File}:{Line}:{Column}";

    // Set on errors raised by the host on behalf of a script place (a module that does not parse).
    internal const string FileProperty = "fileName";
    internal const string LineProperty = "lineNumber";
    internal const string ColumnProperty = "columnNumber";

    /// <summary>Wraps an exception raised while running script into a <see cref="ScriptException"/>.</summary>
    internal static ScriptException From(Exception exception)
    {
        if (exception is ScriptException script) return script;
        string engineMessage;
        string? stack = null;
        if (exception is JavaScriptException js)
        {
            engineMessage = js.Error is Jint.Native.Object.ObjectInstance error && error.Get("name").IsString()
                ? $"{error.Get("name").AsString()}: {js.Message}"
                : js.Message;
            stack = js.JavaScriptStackTrace;
        }
        else
        {
            engineMessage = $"{exception.GetType().Name}: {exception.Message}";
        }
        string? file = null;
        int line = 0, column = 0;
        if (exception is JavaScriptException { Error: Jint.Native.Object.ObjectInstance located } && located.Get(FileProperty).IsString())
        {
            file = located.Get(FileProperty).AsString();
            line = (int)Jint.Runtime.TypeConverter.ToNumber(located.Get(LineProperty));
            column = (int)Jint.Runtime.TypeConverter.ToNumber(located.Get(ColumnProperty));
            return new ScriptException(engineMessage, engineMessage, file, line, column, stack, exception);
        }
        if (JintException.TryGetJavaScriptLocation(exception, out var location) && location.SourceFile is { Length: > 0 } source)
        {
            file = source;
            line = location.Start.Line;
            column = location.Start.Column + 1;
        }
        string message = file is null ? engineMessage : $"{file}:{line}:{column}: {engineMessage}";
        return new ScriptException(message, engineMessage, file, line, column, stack, exception);
    }

    /// <summary>The log text of a script failure: the located message and the script stack.</summary>
    internal string ToLogText(string what) =>
        string.IsNullOrEmpty(ScriptStack) ? $"{what}: {Message}" : $"{what}: {Message}\n{ScriptStack}";
}
