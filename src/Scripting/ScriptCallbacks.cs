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
/// A call fills one argument array kept by the callback (a nested call of the same callback gets its own), so a
/// call from the host allocates nothing of its own for numbers, booleans and results of the common types.
/// </summary>
internal sealed class ScriptCallback
{
    readonly ScriptEnvironment environment;
    readonly JsValue function;
    JsValue[]? arguments;
    bool argumentsInUse;

    internal ScriptCallback(ScriptEnvironment environment, JsValue function)
    {
        this.environment = environment;
        this.function = function;
    }

    public JsValue Wrap(object? value) => JsValue.FromObject(environment.Engine, value);

    // Numbers and booleans convert as JsValue.FromObject converts them, without boxing.
    public static JsValue WrapInt(int value) => JsNumber.Create(value);

    public static JsValue WrapFloat(float value) => JsNumber.Create((double)value);

    public static JsValue WrapDouble(double value) => JsNumber.Create(value);

    public static JsValue WrapBool(bool value) => value ? JsBoolean.True : JsBoolean.False;

    /// <summary>An argument array of <paramref name="length"/> for one call: the kept one unless a call of this
    /// callback is under way already.</summary>
    public JsValue[] Arguments(int length)
    {
        if (length == 0) return [];
        if (argumentsInUse) return new JsValue[length];
        argumentsInUse = true;
        return arguments ??= new JsValue[length];
    }

    public void Invoke(JsValue[] arguments)
    {
        try
        {
            environment.CallSafely(function, arguments, out _);
        }
        finally
        {
            Release(arguments);
        }
    }

    public T? InvokeResult<T>(JsValue[] arguments)
    {
        JsValue result;
        try
        {
            if (!environment.CallSafely(function, arguments, out result)) return default;
        }
        finally
        {
            Release(arguments);
        }

        try
        {
            if (typeof(T) == typeof(JsValue)) return (T)(object)result;
            // The common results, converted as the general road below converts them but without boxing.
            if (result is JsNumber number)
            {
                if (typeof(T) == typeof(double)) return (T)(object)number.AsNumber();
                if (typeof(T) == typeof(float)) return (T)(object)(float)number.AsNumber();
                if (typeof(T) == typeof(int)) return (T)(object)Convert.ToInt32(number.AsNumber(), CultureInfo.InvariantCulture);
            }
            else if (typeof(T) == typeof(bool) && result is JsBoolean flag)
            {
                return (T)(object)flag.AsBoolean();
            }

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

    void Release(JsValue[] used)
    {
        if (!ReferenceEquals(used, arguments)) return;
        Array.Clear(used);
        argumentsInUse = false;
    }
}

/// <summary>Builds, once per delegate type, the code that turns a script function into that delegate.</summary>
internal static class CallbackFactory
{
    [global::Engine.ProcessLifetime("a cache of the conversion of each delegate type")]
    static readonly ConcurrentDictionary<Type, Func<ScriptCallback, Delegate>?> Factories = new();
    static readonly MethodInfo WrapMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Wrap))!;
    static readonly MethodInfo ArgumentsMethod = typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.Arguments))!;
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
        var jsArgs = Expression.Variable(typeof(JsValue[]), "jsArgs");
        var steps = new List<Expression> { Expression.Assign(jsArgs, Expression.Call(callback, ArgumentsMethod, Expression.Constant(args.Length))) };
        for (int i = 0; i < args.Length; i++) steps.Add(Expression.Assign(Expression.ArrayAccess(jsArgs, Expression.Constant(i)), Wrapped(callback, args[i])));
        steps.Add(invoke.ReturnType == typeof(void)
            ? Expression.Call(callback, InvokeMethod, jsArgs)
            : Expression.Call(callback, InvokeResultMethod.MakeGenericMethod(invoke.ReturnType), jsArgs));
        Expression body = Expression.Block(invoke.ReturnType, [jsArgs], steps);
        var inner = Expression.Lambda(delegateType, body, args);
        var outer = Expression.Lambda<Func<ScriptCallback, Delegate>>(inner, callback);
        return outer.Compile();
    }

    /// <summary>The script value of <paramref name="argument"/>: numbers and booleans directly, the rest through the engine's conversion.</summary>
    static MethodCallExpression Wrapped(ParameterExpression callback, ParameterExpression argument) => argument.Type switch
    {
        var t when t == typeof(int) => Expression.Call(typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.WrapInt))!, argument),
        var t when t == typeof(float) => Expression.Call(typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.WrapFloat))!, argument),
        var t when t == typeof(double) => Expression.Call(typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.WrapDouble))!, argument),
        var t when t == typeof(bool) => Expression.Call(typeof(ScriptCallback).GetMethod(nameof(ScriptCallback.WrapBool))!, argument),
        _ => Expression.Call(callback, WrapMethod, Expression.Convert(argument, typeof(object))),
    };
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
