using Jint;
using Jint.Native;
using Jint.Native.Function;
using Jint.Native.Object;
using Jint.Runtime;
using Jint.Runtime.Descriptors;
using Jint.Runtime.Interop;
using JsEngine = Jint.Engine;

namespace Scripting;

/// <summary>
/// The global <c>console</c> of an environment: <c>log</c>, <c>info</c> and <c>debug</c> write to the engine log as
/// information, <c>warn</c> as a warning and <c>error</c> as an error. The arguments are joined with spaces: texts as
/// they are, errors as their name, message and stack, functions by name, other objects as JSON where they have one.
/// </summary>
internal static class ScriptConsole
{
    public static void Install(JsEngine engine)
    {
        var console = new JsObject(engine);
        Add(engine, console, "log", global::Engine.Log.Info);
        Add(engine, console, "info", global::Engine.Log.Info);
        Add(engine, console, "debug", global::Engine.Log.Info);
        Add(engine, console, "warn", global::Engine.Log.Warning);
        Add(engine, console, "error", global::Engine.Log.Error);
        engine.SetValue("console", console);
    }

    static void Add(JsEngine engine, JsObject console, string name, Action<object?> write)
    {
        var function = new ClrFunction(engine, name, (_, args) =>
        {
            write(Format(engine, args));
            return JsValue.Undefined;
        });
        console.FastSetProperty(name, new PropertyDescriptor(function, PropertyFlag.ConfigurableEnumerableWritable));
    }

    internal static string Format(JsEngine engine, JsValue[] args) => string.Join(' ', args.Select(a => Text(engine, a)));

    static string Text(JsEngine engine, JsValue value)
    {
        switch (value)
        {
            case JsString:
                return value.AsString();
            case IObjectWrapper wrapper:
                return wrapper.Target?.ToString() ?? "null";
            case Function function:
                string name = TypeConverter.ToString(function.Get("name"));
                return name.Length == 0 ? "[Function (anonymous)]" : $"[Function: {name}]";
            case ObjectInstance error when error.HasProperty("stack") && error.Get("stack") is JsString stack:
                // "Name: message" and the stack below it, as node prints an error.
                string head = TypeConverter.ToString(error), trace = stack.ToString();
                return trace.StartsWith(head, StringComparison.Ordinal) ? trace : head + "\n" + trace;
            case ObjectInstance:
                try
                {
                    var json = new Jint.Native.Json.JsonSerializer(engine).Serialize(value);
                    if (json.IsString()) return json.AsString();
                }
                catch (JavaScriptException)
                {
                    // A cycle or a throwing toJSON: the plain text form below.
                }

                return TypeConverter.ToString(value);
            default:
                return TypeConverter.ToString(value);
        }
    }
}
