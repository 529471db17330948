using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace BehaviourTrees;

/// <summary>
/// The explicit table of task classes and shared-variable kinds that tree assets may name. An asset that names a
/// type the table does not hold is refused; no type is ever looked up from asset text.
/// </summary>
public static class TaskRegistry
{
    [ProcessLifetime("task types are registered from code: every run registers the same")]
    static readonly ConcurrentDictionary<string, TaskEntry> Tasks = new(StringComparer.Ordinal);
    [ProcessLifetime("variable kinds are registered from code: every run registers the same")]
    static readonly ConcurrentDictionary<string, VariableEntry> Variables = new(StringComparer.Ordinal);

    static TaskRegistry()
    {
        Register<Sequence>();
        Register<Selector>();
        Register<Parallel>();
        Register<ParallelSelector>();
        Register<ParallelComplete>();
        Register<Inverter>();
        Register<Repeater>();
        Register<UntilSuccess>();
        Register<UntilFailure>();
        Register<ReturnSuccess>();
        Register<ReturnFailure>();
        Register<Interrupt>();

        RegisterVariable<SharedBool>("Bool");
        RegisterVariable<SharedInt>("Int");
        RegisterVariable<SharedFloat>("Float");
        RegisterVariable<SharedString>("String");
        RegisterVariable<SharedVector3>("Vector3");
        RegisterVariable<SharedQuaternion>("Quaternion");
        RegisterVariable<SharedSceneObject>("SceneObject");
        RegisterVariable<SharedTransform>("Transform");
        RegisterVariable<SharedStringList>("StringList");
    }

    internal sealed record TaskEntry(string Name, Type Type, Func<BehaviourTask> Create, IReadOnlyDictionary<string, FieldMember> Members);

    internal sealed record VariableEntry(string Name, Type Type, Func<SharedVariable> Create);

    /// <summary>A settable member of a task or record that asset fields address by its exact name.</summary>
    internal sealed record FieldMember(string Name, Type Type, Action<object, object?> Set);

    /// <summary>Registers task class <typeparamref name="T"/> under <paramref name="name"/> (its class name when omitted).</summary>
    public static void Register<T>(string? name = null)
        where T : BehaviourTask, new() => Register(typeof(T), static () => new T(), name);

    public static void Register(Type type, Func<BehaviourTask> create, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(create);
        if (!typeof(BehaviourTask).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a task.", nameof(type));
        var entry = new TaskEntry(name ?? type.Name, type, create, FindMembers(type));
        Tasks[entry.Name] = entry;
    }

    /// <summary>Registers a shared-variable kind that tree assets name in their variable declarations.</summary>
    public static void RegisterVariable<T>(string name)
        where T : SharedVariable, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Variables[name] = new VariableEntry(name, typeof(T), static () => new T());
    }

    public static bool IsRegistered(string taskName) => Tasks.ContainsKey(taskName);

    public static bool IsVariableRegistered(string variableKind) => Variables.ContainsKey(variableKind);

    internal static TaskEntry? FindTask(string name) => Tasks.GetValueOrDefault(name);

    internal static VariableEntry? FindVariable(string name) => Variables.GetValueOrDefault(name);

    [ProcessLifetime("a cache of the members of each record type")]
    static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldMember>> RecordMembers = new();

    /// <summary>The public settable fields and properties of a record type that asset values fill by name.</summary>
    internal static IReadOnlyDictionary<string, FieldMember> MembersOf(Type type) => RecordMembers.GetOrAdd(type, FindMembers);

    /// <summary>Public, settable instance fields and properties below <see cref="BehaviourTask"/> itself (its id, names and state come from the tree).</summary>
    static Dictionary<string, FieldMember> FindMembers(Type type)
    {
        var members = new Dictionary<string, FieldMember>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(BehaviourTask) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (!f.IsInitOnly) members.TryAdd(f.Name, new FieldMember(f.Name, f.FieldType, f.SetValue));
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length == 0 && p.GetSetMethod() is not null) members.TryAdd(p.Name, new FieldMember(p.Name, p.PropertyType, p.SetValue));
            }
        }

        return members;
    }
}
