using System.Collections;
using System.Globalization;
using Engine;

namespace BehaviourTrees;

/// <summary>
/// A value that tasks share through their tree. A variable with a name is bound: it is the tree's variable of that
/// name, and every task field bound to that name holds this same object. A variable without a name is a constant
/// of its task.
/// </summary>
public abstract class SharedVariable
{
    string name = string.Empty;

    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True when the variable is bound to a named variable of the tree.</summary>
    public bool IsShared => name.Length > 0;

    public abstract Type ValueType { get; }

    /// <summary>True when the variable holds something: not null, and for scene objects and components not destroyed.</summary>
    public abstract bool IsSet { get; }

    /// <summary>The value, untyped (for tooling and scripts).</summary>
    public abstract object? GetValue();

    /// <summary>Sets the value from an untyped one; numbers convert between number types. A value of another type throws.</summary>
    public abstract void SetValue(object? value);

    public override string ToString() => IsShared ? $"{Name} = {GetValue()}" : $"{GetValue()}";
}

/// <summary>A shared variable of values of <typeparamref name="T"/>. Concrete kinds add the implicit conversion from a value.</summary>
public abstract class SharedVariable<T> : SharedVariable
{
    public T? Value { get; set; }

    public override Type ValueType => typeof(T);

    public override bool IsSet => Value is EngineObject o ? EngineObject.IsAlive(o) : Value is not null;

    public override object? GetValue() => Value;

    public override void SetValue(object? value)
    {
        if (value is null)
        {
            Value = default;
            return;
        }

        if (value is T typed)
        {
            Value = typed;
            return;
        }

        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (IsNumber(value.GetType()) && IsNumber(target))
        {
            Value = (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            return;
        }

        throw new InvalidCastException($"Shared variable '{Name}' holds {typeof(T).Name}, not {value.GetType().Name}.");
    }

    static bool IsNumber(Type t) => t != typeof(bool) && t != typeof(char) && (t.IsPrimitive || t == typeof(decimal));
}

public sealed class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool value) => new() { Value = value };
}

public sealed class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int value) => new() { Value = value };
}

public sealed class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float value) => new() { Value = value };
}

public sealed class SharedString : SharedVariable<string>
{
    public SharedString() => Value = string.Empty;

    public static implicit operator SharedString(string value) => new() { Value = value };
}

public sealed class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 value) => new() { Value = value };
}

/// <summary>A rotation; identity until set.</summary>
public sealed class SharedQuaternion : SharedVariable<Quaternion>
{
    public SharedQuaternion() => Value = Quaternion.Identity;

    public static implicit operator SharedQuaternion(Quaternion value) => new() { Value = value };
}

/// <summary>A scene object (a live one, or one that serves as a template to copy).</summary>
public sealed class SharedSceneObject : SharedVariable<SceneObject>
{
    public static implicit operator SharedSceneObject(SceneObject value) => new() { Value = value };
}

public sealed class SharedTransform : SharedVariable<Transform>
{
    public static implicit operator SharedTransform(Transform value) => new() { Value = value };
}

/// <summary>A list of texts; empty until set.</summary>
public sealed class SharedStringList : SharedVariable<List<string>>
{
    public SharedStringList() => Value = [];

    public static implicit operator SharedStringList(List<string> value) => new() { Value = value };
}

/// <summary>The named variables of one tree component, in declaration order.</summary>
public sealed class VariableTable : IEnumerable<SharedVariable>
{
    readonly Dictionary<string, SharedVariable> byName = new(StringComparer.Ordinal);
    readonly List<SharedVariable> ordered = [];

    public int Count => ordered.Count;

    /// <summary>The variable of that name, or null.</summary>
    public SharedVariable? Get(string name) => byName.GetValueOrDefault(name);

    /// <summary>The variable of that name when it is of kind <typeparamref name="TVariable"/>, or null.</summary>
    public TVariable? Get<TVariable>(string name)
        where TVariable : SharedVariable => Get(name) as TVariable;

    /// <summary>The value of the variable of that name, or null when there is none.</summary>
    public object? GetValue(string name) => Get(name)?.GetValue();

    /// <summary>Sets the value of the variable of that name; false when there is none.</summary>
    public bool SetValue(string name, object? value)
    {
        var v = Get(name);
        if (v is null) return false;
        v.SetValue(value);
        return true;
    }

    /// <summary>Adds a named variable; a variable already of that name is replaced for later lookups.</summary>
    public void Add(SharedVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (!variable.IsShared) throw new ArgumentException("A tree variable needs a name.", nameof(variable));
        if (byName.TryGetValue(variable.Name, out var old)) ordered.Remove(old);
        byName[variable.Name] = variable;
        ordered.Add(variable);
    }

    public IEnumerator<SharedVariable> GetEnumerator() => ordered.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
