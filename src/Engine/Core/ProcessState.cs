using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>When a registered reset runs within <see cref="ProcessState.ResetAll"/>; earlier stages first.</summary>
public enum ResetStage
{
    /// <summary>Ends what still runs game code (script environments, the world's objects with their destroy hooks) while the rest of the state is as it was.</summary>
    EndRun,

    /// <summary>Closes what the run used: stores, connections, files being written.</summary>
    Close,

    /// <summary>Puts values back to their start-up values.</summary>
    Values,
}

/// <summary>
/// Marks a static field (or the property or event behind it, or a whole type) as state that is the same for every run
/// of the process, so <see cref="ProcessState.ResetAll"/> keeps it: caches of what code or content defines, locks,
/// worker threads that serve every run. The reason says why keeping it is safe.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event | AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ProcessLifetimeAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}

/// <summary>
/// The one registry of process-wide state. A type that keeps state in static fields registers, in its static
/// constructor next to those fields, how that state goes back to its start-up values; <see cref="ResetAll"/> runs
/// every registered reset, so a host or a test starts a new run with one call. A static constructor runs when its
/// type is first used: a type that was never used has not registered, and still holds its start-up values.
/// </summary>
public static class ProcessState
{
    static readonly Lock Gate = new();
    [ProcessLifetime("the registrations themselves: every type registers once, when its static constructor runs")]
    static readonly List<Registration> Registrations = [];
    [ProcessLifetime("the registrations themselves")]
    static readonly HashSet<Type> Owners = [];

    sealed record Registration(Type Owner, Action Reset, ResetStage Stage);

    /// <summary>Registers how <paramref name="owner"/>'s static state goes back to its start-up values.</summary>
    public static void Register(Type owner, Action reset, ResetStage stage = ResetStage.Values)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Registrations.Add(new Registration(owner, reset, stage));
            Owners.Add(owner);
        }
    }

    /// <summary>
    /// Registers a reset that puts every writable static field of <paramref name="owner"/> back to the value it holds
    /// now; call it from the static constructor, where the fields hold their initial values. For tables of slots.
    /// Fields marked <see cref="ProcessLifetimeAttribute"/> are left alone. An array of values gets a fresh copy of
    /// its start-up contents. A field that holds another mutable object (a list, a component) is refused: putting
    /// the same object back would keep what was added to it.
    /// </summary>
    public static void RegisterInitialValues(Type owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var fields = WritableStatics(owner).Where(f => !IsProcessLifetime(f)).ToArray();
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            object? value = fields[i].GetValue(null);
            values[i] = value is Array array ? array.Clone() : value;
            if (!IsValue(values[i]))
            {
                throw new InvalidOperationException(
                    $"{owner.FullName}.{fields[i].Name} holds a {values[i]!.GetType().Name}, which a snapshot cannot put back; register a reset that makes a new one.");
            }
        }

        Register(owner, () =>
        {
            for (int i = 0; i < fields.Length; i++) fields[i].SetValue(null, values[i] is Array array ? array.Clone() : values[i]);
        });
    }

    /// <summary>Whether <paramref name="owner"/> (or, for a generic type, any construction of it) registered a reset.</summary>
    public static bool IsRegistered(Type owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        lock (Gate)
        {
            if (Owners.Contains(owner)) return true;
            return owner.IsGenericTypeDefinition && Owners.Any(o => o.IsGenericType && o.GetGenericTypeDefinition() == owner);
        }
    }

    /// <summary>
    /// Runs every registered reset, stage by stage, each stage in registration order. A type first used during the
    /// reset (by a destroy hook, say) is reset after the others, so it too ends at its start-up values. Every reset
    /// runs even when one fails; the failures are thrown together at the end.
    /// </summary>
    public static void ResetAll()
    {
        List<Exception>? failures = null;
        int done = 0;
        while (true)
        {
            Registration[] batch;
            lock (Gate) batch = Registrations.Skip(done).ToArray();
            if (batch.Length == 0) break;
            done += batch.Length;
            foreach (var stage in Enum.GetValues<ResetStage>())
            {
                foreach (var r in batch)
                {
                    if (r.Stage != stage) continue;
                    try
                    {
                        r.Reset();
                    }
#pragma warning disable CA1031 // every other reset still runs; the failures are thrown together below
                    catch (Exception ex)
#pragma warning restore CA1031
                    {
                        (failures ??= []).Add(new InvalidOperationException($"Resetting {r.Owner.FullName} failed: {ex.Message}", ex));
                    }
                }
            }
        }

        if (failures is not null) throw new AggregateException("Process state could not be reset.", failures);
    }

    /// <summary>The static fields of <paramref name="type"/> a run can change: not constants, not read-only, not compiler caches.</summary>
    public static IEnumerable<FieldInfo> WritableStatics(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.IsInitOnly && (!f.IsDefined(typeof(CompilerGeneratedAttribute)) || IsBackingField(f)));
    }

    /// <summary>Whether the field, the property or event it backs, or its type is marked <see cref="ProcessLifetimeAttribute"/>.</summary>
    public static bool IsProcessLifetime(FieldInfo field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.IsDefined(typeof(ProcessLifetimeAttribute))) return true;
        var owner = field.DeclaringType!;
        if (owner.IsDefined(typeof(ProcessLifetimeAttribute))) return true;
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (IsBackingField(field))
        {
            string property = field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)];
            return owner.GetProperty(property, all)?.IsDefined(typeof(ProcessLifetimeAttribute)) == true;
        }

        return owner.GetEvent(field.Name, all)?.IsDefined(typeof(ProcessLifetimeAttribute)) == true;
    }

    static bool IsBackingField(FieldInfo f) => f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    // Values a snapshot can put back: nothing, numbers and other structs, texts, types, delegates, and arrays of those.
    static bool IsValue(object? value) => value switch
    {
        null or ValueType or string or Type or Delegate => true,
        Array array => array.GetType().GetElementType() is { } e && (e.IsValueType || e == typeof(string) || typeof(Delegate).IsAssignableFrom(e)),
        _ => false,
    };
}
