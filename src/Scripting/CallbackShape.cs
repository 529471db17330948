using System.Linq.Expressions;

namespace Scripting;

/// <summary>
/// The shape of a callback that scripts hand to the system: an action (no result) or a function with a result,
/// by argument types. Its <see cref="DelegateType"/> is the delegate a script function is converted to.
/// </summary>
public sealed class CallbackShape : IEquatable<CallbackShape>
{
    CallbackShape(Type[] argumentTypes, Type? resultType)
    {
        foreach (var type in argumentTypes) ArgumentNullException.ThrowIfNull(type, nameof(argumentTypes));
        if (resultType == typeof(void)) resultType = null;
        ArgumentTypes = argumentTypes;
        ResultType = resultType;
        DelegateType = resultType is null
            ? Expression.GetActionType(argumentTypes)
            : Expression.GetFuncType([.. argumentTypes, resultType]);
    }

    /// <summary>The argument types, in order.</summary>
    public IReadOnlyList<Type> ArgumentTypes { get; }

    /// <summary>The result type of a function; null for an action.</summary>
    public Type? ResultType { get; }

    public bool IsAction => ResultType is null;

    /// <summary>The <see cref="Action"/> or <see cref="Func{TResult}"/> type of this shape.</summary>
    public Type DelegateType { get; }

    public static CallbackShape Action(params Type[] argumentTypes) => new([.. argumentTypes], null);

    public static CallbackShape Function(Type resultType, params Type[] argumentTypes)
    {
        ArgumentNullException.ThrowIfNull(resultType);
        if (resultType == typeof(void)) throw new ArgumentException("A function shape needs a result type.", nameof(resultType));
        return new([.. argumentTypes], resultType);
    }

    /// <summary>The shape of an <see cref="System.Action"/> or <see cref="Func{TResult}"/> delegate type.</summary>
    public static CallbackShape Of(Type delegateType)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        var invoke = delegateType.IsSubclassOf(typeof(Delegate)) ? delegateType.GetMethod("Invoke") : null;
        if (invoke is null) throw new ArgumentException($"{delegateType} is not a delegate type.", nameof(delegateType));
        var args = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        if (args.Any(a => a.IsByRef)) throw new ArgumentException($"{delegateType} has by-reference parameters.", nameof(delegateType));
        return new(args, invoke.ReturnType);
    }

    public bool Equals(CallbackShape? other) => other is not null && DelegateType == other.DelegateType;

    public override bool Equals(object? obj) => Equals(obj as CallbackShape);

    public override int GetHashCode() => DelegateType.GetHashCode();

    public override string ToString()
    {
        string args = string.Join(", ", ArgumentTypes.Select(t => t.Name));
        return IsAction ? $"action({args})" : $"function({args}) -> {ResultType!.Name}";
    }
}
