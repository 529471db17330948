using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// Every static that a run can change must go back to its start-up value with one reset: the type registers its
/// reset with <see cref="ProcessState"/>, or the field says why it may live for the process.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class StaticStateTests
{
    static readonly Assembly[] SourceAssemblies =
    [
        typeof(World).Assembly,
        typeof(Framework.FrameworkComponents).Assembly,
        typeof(Scripting.ScriptEnvironment).Assembly,
        typeof(BehaviourTrees.TaskRegistry).Assembly,
        typeof(Motion.Tweens).Assembly,
        typeof(Sdk.SdkCallbacks).Assembly,
        typeof(MyCommon.GameEntry).Assembly,
        typeof(Program).Assembly,
    ];

    [Fact]
    public void Every_static_that_holds_state_is_reset_or_marked_process_lifetime()
    {
        var unowned = new List<string>();
        foreach (var type in SourceAssemblies.SelectMany(a => a.GetTypes()))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<', StringComparison.Ordinal)) continue;
            var fields = StateFields(type).Where(f => !ProcessState.IsProcessLifetime(f)).ToList();
            if (fields.Count == 0) continue;

            // A type registers in its static constructor, which runs when the type is first used.
            var runnable = type.IsGenericTypeDefinition ? Construct(type) : type;
            if (runnable is not null)
            {
                RuntimeHelpers.RunClassConstructor(runnable.TypeHandle);
                if (ProcessState.IsRegistered(runnable)) continue;
            }

            unowned.AddRange(fields.Select(f => $"{type.FullName}.{Name(f)}"));
        }

        Assert.True(unowned.Count == 0,
            "These statics hold state, but their type registers no reset with ProcessState and they are not marked [ProcessLifetime]:\n  "
            + string.Join("\n  ", unowned));

        // With every type used, every registered reset runs once without failing.
        ProcessState.ResetAll();
    }

    [Fact]
    public void Every_process_lifetime_mark_gives_its_reason()
    {
        var unexplained = SourceAssemblies.SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetMembers(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Append(t))
            .Where(m => m.GetCustomAttribute<ProcessLifetimeAttribute>() is { } mark && string.IsNullOrWhiteSpace(mark.Reason))
            .Select(m => $"{m.DeclaringType?.FullName ?? string.Empty}.{m.Name}")
            .ToList();

        Assert.Empty(unexplained);
    }

    /// <summary>Writable statics (auto-property backing fields and event fields among them) and read-only collections that a run fills.</summary>
    static IEnumerable<FieldInfo> StateFields(Type type) =>
        ProcessState.WritableStatics(type).Concat(
            type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => f.IsInitOnly && IsMutableCollection(f.FieldType)));

    static bool IsMutableCollection(Type t)
    {
        if (t.IsArray || t.Name.StartsWith("ReadOnly", StringComparison.Ordinal)) return false;
        if (typeof(ICollection).IsAssignableFrom(t)) return true;
        return t.GetInterfaces().Any(i => i.IsGenericType
            && (i.GetGenericTypeDefinition() == typeof(ICollection<>) || i.GetGenericTypeDefinition() == typeof(IProducerConsumerCollection<>)));
    }

    static string Name(FieldInfo f) => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;

    /// <summary>A construction of a generic type whose arguments meet its constraints, to run its static constructor.</summary>
    static Type? Construct(Type definition)
    {
        var candidates = new[] { typeof(object), typeof(int), typeof(string) }
            .Concat(SourceAssemblies.SelectMany(a => a.GetTypes()).Where(t => !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute))));
        var arity = definition.GetGenericArguments().Length;
        foreach (var candidate in candidates)
        {
            try
            {
                return definition.MakeGenericType(Enumerable.Repeat(candidate, arity).ToArray());
            }
            catch (ArgumentException)
            {
            }
        }

        return null;
    }
}
