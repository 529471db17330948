using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Jint;
using Jint.Native;
using Jint.Runtime.Interop;

namespace Scripting;

/// <summary>
/// A script function held by the host. Calls run as an entry into the environment (limits reset), and a
/// throwing function is logged with its file and line instead of reaching the caller, which gets the default result.
/// </summary>
internal sealed class ScriptCallback
{
    readonly ScriptEnvironment environment;
    readonly JsValue function;

    internal ScriptCallback(ScriptEnvironment environment, JsValue function)
    {
        this.environment = environment;
        this.function = function;
    }

    public JsValue Wrap(object? value) => JsValue.FromObject(environment.Engine, value);

    public void Invoke(JsValue[] arguments) => environment.CallSafely(function, arguments, out _);

    public T? InvokeResult<T>(JsValue[] arguments)
    {
        if (!environment.CallSafely(function, arguments, out var result)) return default;
        try
        {
            if (typeof(T) == typeof(JsValue)) return (T)(object)result;
            object? value = result.ToObject();
            if (value is T typed) return typed;
            if (value is null) return default;
            return (T?)environment.Converter.Convert(value, typeof(T), CultureInfo.InvariantCulture);
        }
        // A bad result is the script's fault: report it, keep the frame running.
        catch (Exception ex)
        {
            Engine.Log.Error($"Script callback returned {result.Type} where {typeof(T).Name} was expected: {ex.Message}");
            return default;
        }
    }
}

/// <summary>Builds, once per delegate type, the code that turns a script function into that delegate.</summary>
internal static class CallbackFactory
{
    [global::Engine.ProcessLifetime("a cache of the conversion of each delegate type")]
    static readonly ConcurrentDictionary<Type, Func<ScriptCallback, Delegate>?> Factories = new();
    static readonly MethodInfo WrapMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Wrap))!;
    static readonly MethodInfo InvokeMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Invoke))!;
    static readonly MethodInfo InvokeResultMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.InvokeResult))!;

    /// <summary>The factory for <paramref name="delegateType"/>, or null when the type cannot take a script function
    /// (not a delegate, or with by-reference parameters).</summary>
    public static Func<ScriptCallback, Delegate>? For(Type delegateType) => Factories.GetOrAdd(delegateType, Build);

    static Func<ScriptCallback, Delegate>? Build(Type delegateType)
    {
        if (!delegateType.IsSubclassOf(typeof(Delegate)) || delegateType.IsAbstract) return null;
        var invoke = delegateType.GetMethod("Invoke");
        if (invoke is null) return null;
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer) || invoke.ReturnType.IsByRef) return null;

        var callback = Expression.Parameter(typeof(ScriptCallback), "callback");
        var args = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var jsArgs = Expression.NewArrayInit(
            typeof(JsValue),
            args.Select(a => Expression.Call(callback, WrapMethod, Expression.Convert(a, typeof(object)))));
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Call(callback, InvokeMethod, jsArgs)
            : Expression.Call(callback, InvokeResultMethod.MakeGenericMethod(invoke.ReturnType), jsArgs);
        var inner = Expression.Lambda(delegateType, body, args);
        var outer = Expression.Lambda<Func<ScriptCallback, Delegate>>(inner, callback);
        return outer.Compile();
    }
}

/// <summary>
/// The environment's value converter: script functions become safe callbacks for any delegate parameter,
/// property or field; everything else converts as the engine does by default.
/// </summary>
internal sealed class ScriptTypeConverter(Jint.Engine engine, ScriptEnvironment environment) : DefaultTypeConverter(engine)
{
    public override bool TryConvert(object? value, Type type, IFormatProvider? formatProvider, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? converted)
    {
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            JsValue? function = value switch
            {
                JsValue js when js.IsCallable() => js,
                Func<JsValue, JsValue[], JsValue> bare => new ClrFunction(environment.Engine, "callback", bare),
                _ => null,
            };
            if (function is not null && CallbackFactory.For(type) is { } factory)
            {
                converted = factory(new ScriptCallback(environment, function));
                return true;
            }
        }
        return base.TryConvert(value, type, formatProvider ?? CultureInfo.InvariantCulture, out converted);
    }
}
