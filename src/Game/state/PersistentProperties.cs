using Engine;
using Scripting;

namespace MyCommon;

// A persistent property is an observable property bound to one key of the save store: the name is the key, the
// store is read once at construction (nothing is written then) and every real change is written back. An empty
// name neither reads nor writes. Bool shares the store's integers with Int; String, DateTime and TimeSpan share its
// texts.

/// <summary>A <see cref="BoolObservableProperty"/> kept in the save store under its name.</summary>
[Serializable]
public class BoolPersistentProperty : BoolObservableProperty
{
    [ScriptVisible]
    public BoolPersistentProperty(string name, bool defaultValue = false, bool global = false)
        : base(defaultValue, name, global)
    {
    }

    protected override bool GetInitValue(bool initialValue) =>
        string.IsNullOrEmpty(Name) ? initialValue : VxPrefs.GetBool(Name, initialValue);

    protected override void SetValue(bool value)
    {
        base.SetValue(value);
        if (!string.IsNullOrEmpty(Name)) VxPrefs.SaveBool(Name, value);
    }
}

/// <summary>A <see cref="IntObservableProperty"/> kept in the save store under its name.</summary>
[Serializable]
public class IntPersistentProperty : IntObservableProperty
{
    [ScriptVisible]
    public IntPersistentProperty(string name, int defaultValue = 0, bool global = false)
        : base(defaultValue, name, global)
    {
    }

    protected override int GetInitValue(int initialValue) =>
        string.IsNullOrEmpty(Name) ? initialValue : VxPrefs.GetInt(Name, initialValue);

    protected override void SetValue(int value)
    {
        base.SetValue(value);
        if (!string.IsNullOrEmpty(Name)) VxPrefs.SaveInt(Name, value);
    }
}

/// <summary>A <see cref="LongObservableProperty"/> kept in the save store under its name.</summary>
[Serializable]
public class LongPersistentProperty : LongObservableProperty
{
    [ScriptVisible]
    public LongPersistentProperty(string name, long defaultValue = 0, bool global = false)
        : base(defaultValue, name, global)
    {
    }

    protected override long GetInitValue(long initialValue) =>
        string.IsNullOrEmpty(Name) ? initialValue : VxPrefs.GetLong(Name, initialValue);

    protected override void SetValue(long value)
    {
        base.SetValue(value);
        if (!string.IsNullOrEmpty(Name)) VxPrefs.SaveLong(Name, value);
    }
}

/// <summary>A <see cref="FloatObservableProperty"/> kept in the save store under its name.</summary>
[Serializable]
public class FloatPersistentProperty : FloatObservableProperty
{
    [ScriptVisible]
    public FloatPersistentProperty(string name, float defaultValue = 0f, bool global = false)
        : base(defaultValue, name, global)
    {
    }

    protected override float GetInitValue(float initialValue) =>
        string.IsNullOrEmpty(Name) ? initialValue : VxPrefs.GetFloat(Name, initialValue);

    protected override void SetValue(float value)
    {
        base.SetValue(value);
        if (!string.IsNullOrEmpty(Name)) VxPrefs.SaveFloat(Name, value);
    }
}

/// <summary>A <see cref="DoubleObservableProperty"/> kept in the save store under its name.</summary>
[Serializable]
public class DoublePersistentProperty : DoubleObservableProperty
{
    [ScriptVisible]
    public DoublePersistentProperty(string name, double defaultValue = 0d, bool global = false)
        : base(defaultValue, name, global)
    {
    }

    protected override double GetInitValue(double initialValue) =>
        string.IsNullOrEmpty(Name) ? initialValue : VxPrefs.GetDouble(Name, initialValue);

    protected override void SetValue(double value)
    {
        base.SetValue(value);
        if (!string.IsNullOrEmpty(Name)) VxPrefs.SaveDouble(Name, value);
    }
}

/// <summary>A <see cref="StringObservableProperty"/> kept in the save store under its name.</summary>
[Serializable]
public class StringPersistentProperty : StringObservableProperty
{
    [ScriptVisible]
    public StringPersistentProperty(string name, string? defaultValue = "", bool global = false)
        : base(defaultValue, name, global)
    {
    }

    protected override string? GetInitValue(string? initialValue) =>
        string.IsNullOrEmpty(Name) ? initialValue : VxPrefs.GetString(Name, initialValue!);

    protected override void SetValue(string? value)
    {
        base.SetValue(value);
        if (!string.IsNullOrEmpty(Name)) VxPrefs.SaveString(Name, value);
    }
}

/// <summary>A <see cref="DateTimeObservableProperty"/> kept in the save store under its name.</summary>
[Serializable]
public class DateTimePersistentProperty : DateTimeObservableProperty
{
    [ScriptVisible]
    public DateTimePersistentProperty(string name, DateTime defaultValue = default, bool global = false)
        : base(defaultValue, name, global)
    {
    }

    /// <summary>The zero default, not global: the form scripts reach with the name alone.</summary>
    [ScriptVisible]
    public DateTimePersistentProperty(string name)
        : this(name, default, false)
    {
    }

    protected override DateTime GetInitValue(DateTime initialValue) =>
        string.IsNullOrEmpty(Name) ? initialValue : PersistentText.Read(Name, initialValue, VxPrefs.GetDateTime);

    protected override void SetValue(DateTime value)
    {
        base.SetValue(value);
        if (!string.IsNullOrEmpty(Name)) VxPrefs.SaveDateTime(Name, value);
    }
}

/// <summary>A <see cref="TimeSpanObservableProperty"/> kept in the save store under its name.</summary>
[Serializable]
public class TimeSpanPersistentProperty : TimeSpanObservableProperty
{
    [ScriptVisible]
    public TimeSpanPersistentProperty(string name, TimeSpan defaultValue = default, bool global = false)
        : base(defaultValue, name, global)
    {
    }

    /// <summary>The zero default, not global: the form scripts reach with the name alone.</summary>
    [ScriptVisible]
    public TimeSpanPersistentProperty(string name)
        : this(name, default, false)
    {
    }

    protected override TimeSpan GetInitValue(TimeSpan initialValue) =>
        string.IsNullOrEmpty(Name) ? initialValue : PersistentText.Read(Name, initialValue, VxPrefs.GetTimeSpan);

    protected override void SetValue(TimeSpan value)
    {
        base.SetValue(value);
        if (!string.IsNullOrEmpty(Name)) VxPrefs.SaveTimeSpan(Name, value);
    }
}

/// <summary>Reads a date-time or time span stored as text for a persistent property.</summary>
static class PersistentText
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> with an error log when the stored text does not
    /// parse, so a damaged item never stops the property from being made.</summary>
    public static T Read<T>(string name, T defaultValue, Func<string, T, T> read)
    {
        try
        {
            return read(name, defaultValue);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            Log.Error("Stored value of \"" + name + "\" cannot be read as " + typeof(T).Name + ", using the default: " + ex.Message);
            return defaultValue;
        }
    }
}
