using System.Collections.Concurrent;
using System.Reflection;
using Jint.Runtime.Interop;

namespace Scripting;

/// <summary>One type exposed to scripts: where scripts find it, and which of its members they see.</summary>
public sealed class ExposedType
{
    internal ExposedType(Type type, string scriptPath, IReadOnlySet<string>? memberNames)
    {
        Type = type;
        ScriptPath = scriptPath;
        MemberNames = memberNames;
    }

    public Type Type { get; }

    /// <summary>The dotted path under the <see cref="BindingRegistry.RootName"/> global, such as "MyCommon.TsLoader".</summary>
    public string ScriptPath { get; }

    /// <summary>The member names exposed by an explicit list (".ctor" for constructors); null when the
    /// <see cref="ScriptVisibleAttribute"/> marks decide.</summary>
    public IReadOnlySet<string>? MemberNames { get; }
}

/// <summary>
/// The one list of types exposed to scripts. Every new environment registers every type in it; a type's wrapper
/// is made the first time a script reads it. A member is visible when it carries <see cref="ScriptVisibleAttribute"/>,
/// when its type carries the attribute (public members the type declares), when it is named in the explicit member
/// list of a registration (for types of layers that cannot carry the attribute), or when it is a value of an enum.
/// Everything else reads as undefined, on registered types and on any other object that reaches a script.
/// </summary>
public sealed class BindingRegistry
{
    /// <summary>The global object under which exposed types sit, by namespace: <c>Host.MyCommon.TsLoader</c>.</summary>
    public const string RootName = "Host";

    /// <summary>The constructor entry of an explicit member list.</summary>
    public const string Constructor = ".ctor";

    readonly object gate = new();
    readonly Dictionary<Type, ExposedType> byType = [];
    readonly Dictionary<string, ExposedType> byPath = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<MemberInfo, bool> visibility = new();
    ExposedType[] snapshot = [];
    TypeResolver? resolver;

    /// <summary>The registry the game's layers and the game add their types to.</summary>
    public static BindingRegistry Default { get; } = new();

    /// <summary>Every exposed type, in registration order.</summary>
    public IReadOnlyList<ExposedType> Types => Volatile.Read(ref snapshot);

    /// <summary>Exposes <paramref name="type"/>; its <see cref="ScriptVisibleAttribute"/> marks decide its members.
    /// One form by type serves static classes and instance types alike.</summary>
    public BindingRegistry Register(Type type, string? scriptPath = null) => Add(type, scriptPath, null);

    /// <summary>Exposes <paramref name="type"/> with exactly the named members (<see cref="Constructor"/> for its
    /// constructors), in addition to any it marks itself.</summary>
    public BindingRegistry RegisterMembers(Type type, string? scriptPath, params string[] memberNames)
    {
        ArgumentNullException.ThrowIfNull(memberNames);
        return Add(type, scriptPath, new HashSet<string>(memberNames, StringComparer.Ordinal));
    }

    public bool IsRegistered(Type type)
    {
        lock (gate) return byType.ContainsKey(type);
    }

    /// <summary>Whether scripts see <paramref name="member"/>.</summary>
    public bool IsVisible(MemberInfo member)
    {
        ArgumentNullException.ThrowIfNull(member);
        return visibility.GetOrAdd(member, ComputeVisible);
    }

    /// <summary>The member resolver shared by every environment of this registry: it holds the engine's cache of
    /// compiled member accessors, so each member is looked up once per process, not once per call.</summary>
    internal TypeResolver Resolver
    {
        get
        {
            lock (gate)
            {
                return resolver ??= new TypeResolver
                {
                    MemberFilter = IsVisible,
                    MemberNameComparer = StringComparer.Ordinal,
                };
            }
        }
    }

    BindingRegistry Add(Type type, string? scriptPath, HashSet<string>? members)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsGenericTypeDefinition) throw new ArgumentException($"Open generic type {type} cannot be exposed.", nameof(type));
        string path = scriptPath ?? DefaultPath(type);
        if (path.Length == 0 || path.Split('.').Any(p => p.Length == 0))
            throw new ArgumentException($"Invalid script path '{path}'.", nameof(scriptPath));
        lock (gate)
        {
            if (byPath.TryGetValue(path, out var other) && other.Type != type)
                throw new InvalidOperationException($"Script path '{path}' is already taken by {other.Type}.");
            if (byType.TryGetValue(type, out var existing))
            {
                if (existing.ScriptPath != path)
                    throw new InvalidOperationException($"{type} is already exposed as '{existing.ScriptPath}'.");
                if (members is not null && existing.MemberNames is not null) members.UnionWith(existing.MemberNames);
                members ??= existing.MemberNames as HashSet<string>;
            }
            var exposed = new ExposedType(type, path, members);
            byType[type] = exposed;
            byPath[path] = exposed;
            // A type registered again keeps its place: a nested type registered after it still finds it first.
            snapshot = existing is not null
                ? [.. snapshot.Select(t => t.Type == type ? exposed : t)]
                : [.. snapshot, exposed];
            // Visibility may have changed: later environments get a resolver without stale answers.
            visibility.Clear();
            resolver = null;
        }
        return this;
    }

    static string DefaultPath(Type type)
    {
        var names = new Stack<string>();
        for (var t = type; t is not null; t = t.DeclaringType) names.Push(t.Name.Split('`')[0]);
        string name = string.Join('.', names);
        return string.IsNullOrEmpty(type.Namespace) ? name : type.Namespace + "." + name;
    }

    bool ComputeVisible(MemberInfo member)
    {
        var declaring = member.DeclaringType;
        if (declaring is null || declaring == typeof(object) || declaring == typeof(ValueType) || declaring == typeof(Enum)) return false;
        if (member is MethodBase { IsPublic: false } or FieldInfo { IsPublic: false }) return false;
        if (declaring.IsEnum) return member is FieldInfo { IsStatic: true };
        if (member.IsDefined(typeof(ScriptVisibleAttribute), inherit: true)) return true;
        if (declaring.IsDefined(typeof(ScriptVisibleAttribute), inherit: false)) return true;
        string name = member is ConstructorInfo ? Constructor : member.Name;
        lock (gate)
        {
            if (byType.TryGetValue(declaring, out var exposed) && exposed.MemberNames?.Contains(name) == true) return true;
            var reflected = member.ReflectedType;
            return reflected is not null && reflected != declaring
                && byType.TryGetValue(reflected, out exposed) && exposed.MemberNames?.Contains(name) == true;
        }
    }
}
