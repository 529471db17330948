using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the receivers of an animation event: on a component type, the public instance method with exactly the
/// event's name that takes no argument or one string, float or int, declared by the component's own classes (never
/// by the engine's base classes). The answer is cached per type and name on first use.
/// </summary>
internal static class AnimationEventReceivers
{
    sealed class Methods
    {
        public MethodInfo? NoArgument;
        public MethodInfo? WithString;
        public MethodInfo? WithFloat;
        public MethodInfo? WithInt;

        public bool Any => NoArgument is not null || WithString is not null || WithFloat is not null || WithInt is not null;
    }

    [ProcessLifetime("a cache of the event methods each component type has")]
    static readonly ConcurrentDictionary<(Type, string), Methods?> Table = new();

    /// <summary>Calls the event's method on <paramref name="component"/> when it has one; answers whether it had.</summary>
    public static bool Deliver(SceneComponent component, AnimationEvent e)
    {
        var methods = Table.GetOrAdd((component.GetType(), e.FunctionName), static key => Find(key.Item1, key.Item2));
        if (methods is null) return false;

        // An argument the event carries picks the method that takes it; otherwise the one without arguments.
        (MethodInfo Method, object? Argument) call =
            e.StringParameter is not null && methods.WithString is not null ? (methods.WithString, e.StringParameter)
            : e.FloatParameter is float f && methods.WithFloat is not null ? (methods.WithFloat, f)
            : e.IntParameter is int i && methods.WithInt is not null ? (methods.WithInt, i)
            : methods.NoArgument is not null ? (methods.NoArgument, null)
            : methods.WithString is not null ? (methods.WithString, e.StringParameter ?? string.Empty)
            : methods.WithFloat is not null ? (methods.WithFloat, e.FloatParameter ?? 0f)
            : (methods.WithInt!, e.IntParameter ?? 0);
        try
        {
            call.Method.Invoke(component, call.Argument is null ? null : [call.Argument]);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex);
        }

        return true;
    }

    static Methods? Find(Type type, string name)
    {
        var found = new Methods();
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsSpecialName || m.IsGenericMethodDefinition || !IsOwnMethod(m)) continue;
            var parameters = m.GetParameters();
            if (parameters.Length == 0) found.NoArgument ??= m;
            else if (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef)
            {
                var p = parameters[0].ParameterType;
                if (p == typeof(string)) found.WithString ??= m;
                else if (p == typeof(float)) found.WithFloat ??= m;
                else if (p == typeof(int)) found.WithInt ??= m;
            }
        }

        return found.Any ? found : null;
    }

    /// <summary>Declared below <see cref="SceneComponent"/>: content cannot reach the engine's own members this way.</summary>
    static bool IsOwnMethod(MethodInfo m)
    {
        var declaring = m.GetBaseDefinition().DeclaringType;
        return declaring is not null && declaring != typeof(object) && declaring != typeof(EngineObject) && declaring != typeof(SceneComponent)
            && declaring.Assembly != typeof(SceneComponent).Assembly;
    }
}
