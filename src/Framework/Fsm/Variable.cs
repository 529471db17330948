namespace Framework;

/// <summary>
/// A named value a state machine keeps for its states (<see cref="Fsm{TOwner}.SetData"/>). Variables come from the
/// <see cref="ReferencePool"/>: the conversions from a plain value acquire one.
/// </summary>
public abstract class Variable : IReference
{
    /// <summary>The type of the value held.</summary>
    public abstract Type Type { get; }

    public abstract object? GetValue();

    public abstract void SetValue(object? value);

    /// <summary>Resets the value to its type's default.</summary>
    public abstract void Clear();
}

/// <summary>A variable holding one value of type T.</summary>
public abstract class Variable<T> : Variable
{
    public T Value { get; set; } = default!;

    public override Type Type => typeof(T);

    public override object? GetValue() => Value;

    public override void SetValue(object? value) => Value = (T)value!;

    public override void Clear() => Value = default!;

    public override string ToString() => Value?.ToString() ?? "<Null>";

    /// <summary>A variable of type TVariable from the pool, holding <paramref name="value"/>.</summary>
    protected static TVariable Acquire<TVariable>(T value)
        where TVariable : Variable<T>, new()
    {
        var variable = ReferencePool.Acquire<TVariable>();
        variable.Value = value;
        return variable;
    }
}

/// <summary>A pooled bool variable.</summary>
public sealed class VarBoolean : Variable<bool>
{
    public static implicit operator VarBoolean(bool value) => FromBoolean(value);

    /// <summary>The value; false for an absent variable.</summary>
    public static implicit operator bool(VarBoolean? variable) => variable?.Value ?? false;

    public static VarBoolean FromBoolean(bool value) => Acquire<VarBoolean>(value);

    public bool ToBoolean() => Value;
}

/// <summary>A pooled 32-bit integer variable.</summary>
public sealed class VarInt32 : Variable<int>
{
    public static implicit operator VarInt32(int value) => FromInt32(value);

    /// <summary>The value; 0 for an absent variable.</summary>
    public static implicit operator int(VarInt32? variable) => variable?.Value ?? 0;

    public static VarInt32 FromInt32(int value) => Acquire<VarInt32>(value);

    public int ToInt32() => Value;
}

/// <summary>A pooled 64-bit integer variable.</summary>
public sealed class VarInt64 : Variable<long>
{
    public static implicit operator VarInt64(long value) => FromInt64(value);

    /// <summary>The value; 0 for an absent variable.</summary>
    public static implicit operator long(VarInt64? variable) => variable?.Value ?? 0L;

    public static VarInt64 FromInt64(long value) => Acquire<VarInt64>(value);

    public long ToInt64() => Value;
}
