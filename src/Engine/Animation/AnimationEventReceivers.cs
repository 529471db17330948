using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the receivers of an animation event: on a component type, the public instance method with exactly the
/// event's name that takes no argument or one string, float or int, declared by the component's own classes (never
/// by the engine's base classes). The answer is cached per type and name on first use, as delegates, so a delivery
/// neither reflects nor allocates.
/// </summary>
internal static class AnimationEventReceivers
{
    sealed class Methods
    {
        public Action<SceneComponent>? NoArgument;
        public Action<SceneComponent, string>? WithString;
        public Action<SceneComponent, float>? WithFloat;
        public Action<SceneComponent, int>? WithInt;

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
        try
        {
            if (e.StringParameter is not null && methods.WithString is not null) methods.WithString(component, e.StringParameter);
            else if (e.FloatParameter is float f && methods.WithFloat is not null) methods.WithFloat(component, f);
            else if (e.IntParameter is int i && methods.WithInt is not null) methods.WithInt(component, i);
            else if (methods.NoArgument is not null) methods.NoArgument(component);
            else if (methods.WithString is not null) methods.WithString(component, e.StringParameter ?? string.Empty);
            else if (methods.WithFloat is not null) methods.WithFloat(component, e.FloatParameter ?? 0f);
            else methods.WithInt!(component, e.IntParameter ?? 0);
        }
#pragma warning disable CA1031 // a receiver's fault is logged and the other receivers still run
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
#pragma warning restore CA1031

        return true;
    }

    static Methods? Find(Type type, string name)
    {
        var found = new Methods();
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsSpecialName || m.IsGenericMethodDefinition || !IsOwnMethod(m)) continue;
            var parameters = m.GetParameters();
            if (parameters.Length == 0) found.NoArgument ??= Bind<Action<SceneComponent>>(m);
            else if (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef)
            {
                var p = parameters[0].ParameterType;
                if (p == typeof(string)) found.WithString ??= Bind<Action<SceneComponent, string>>(m);
                else if (p == typeof(float)) found.WithFloat ??= Bind<Action<SceneComponent, float>>(m);
                else if (p == typeof(int)) found.WithInt ??= Bind<Action<SceneComponent, int>>(m);
            }
        }

        return found.Any ? found : null;
    }

    /// <summary>A delegate that calls <paramref name="m"/> on a component (of its class) with the delegate's argument, if any; a returned value is dropped.</summary>
    static TDelegate Bind<TDelegate>(MethodInfo m)
        where TDelegate : Delegate
    {
        var component = Expression.Parameter(typeof(SceneComponent), "component");
        var arguments = m.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var call = Expression.Call(Expression.Convert(component, m.DeclaringType!), m, arguments);
        return Expression.Lambda<TDelegate>(call, [component, .. arguments]).Compile();
    }

    /// <summary>Declared below <see cref="SceneComponent"/>: content cannot reach the engine's own members this way.</summary>
    static bool IsOwnMethod(MethodInfo m)
    {
        var declaring = m.GetBaseDefinition().DeclaringType;
        return declaring is not null && declaring != typeof(object) && declaring != typeof(EngineObject) && declaring != typeof(SceneComponent)
            && declaring.Assembly != typeof(SceneComponent).Assembly;
    }
}
