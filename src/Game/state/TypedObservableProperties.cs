using Engine;
using Scripting;

namespace MyCommon;

/// <summary>An observable property holding a true/false value.</summary>
[Serializable]
public class BoolObservableProperty : ObservableProperty<bool>
{
    readonly BoolValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public BoolObservableProperty(bool value = false, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    protected override EngineEvent<bool> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="BoolObservableProperty"/>.</summary>
    [Serializable]
    public class BoolValueChangeEvent : EngineEvent<bool>
    {
        [ScriptVisible]
        public BoolValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a 32-bit signed integer.</summary>
[Serializable]
public class IntObservableProperty : ObservableProperty<int>
{
    readonly IntValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public IntObservableProperty(int value = 0, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    protected override EngineEvent<int> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="IntObservableProperty"/>.</summary>
    [Serializable]
    public class IntValueChangeEvent : EngineEvent<int>
    {
        [ScriptVisible]
        public IntValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a 64-bit signed integer.</summary>
[Serializable]
public class LongObservableProperty : ObservableProperty<long>
{
    readonly LongValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public LongObservableProperty(long value = 0, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    protected override EngineEvent<long> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="LongObservableProperty"/>.</summary>
    [Serializable]
    public class LongValueChangeEvent : EngineEvent<long>
    {
        [ScriptVisible]
        public LongValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a 32-bit float (NaN equals NaN, -0 equals 0).</summary>
[Serializable]
public class FloatObservableProperty : ObservableProperty<float>
{
    readonly FloatValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public FloatObservableProperty(float value = 0f, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    protected override EngineEvent<float> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="FloatObservableProperty"/>.</summary>
    [Serializable]
    public class FloatValueChangeEvent : EngineEvent<float>
    {
        [ScriptVisible]
        public FloatValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a 64-bit float (NaN equals NaN, -0 equals 0).</summary>
[Serializable]
public class DoubleObservableProperty : ObservableProperty<double>
{
    readonly DoubleValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public DoubleObservableProperty(double value = 0d, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    [ScriptVisible]
    public DoubleObservableProperty()
        : this(0d, "", false)
    {
    }

    protected override EngineEvent<double> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="DoubleObservableProperty"/>.</summary>
    [Serializable]
    public class DoubleValueChangeEvent : EngineEvent<double>
    {
        [ScriptVisible]
        public DoubleValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a text, compared ordinally; null and the empty text differ.</summary>
[Serializable]
public class StringObservableProperty : ObservableProperty<string?>
{
    readonly StringValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public StringObservableProperty(string? value = "", string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    protected override EngineEvent<string?> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="StringObservableProperty"/>.</summary>
    [Serializable]
    public class StringValueChangeEvent : EngineEvent<string?>
    {
        [ScriptVisible]
        public StringValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a date-time, compared by tick count (the kind is not compared).</summary>
[Serializable]
public class DateTimeObservableProperty : ObservableProperty<DateTime>
{
    readonly DateTimeValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public DateTimeObservableProperty(DateTime value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a DateTime.</summary>
    [ScriptVisible]
    public DateTimeObservableProperty()
        : this(default, "", false)
    {
    }

    protected override EngineEvent<DateTime> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="DateTimeObservableProperty"/>.</summary>
    [Serializable]
    public class DateTimeValueChangeEvent : EngineEvent<DateTime>
    {
        [ScriptVisible]
        public DateTimeValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a time span.</summary>
[Serializable]
public class TimeSpanObservableProperty : ObservableProperty<TimeSpan>
{
    readonly TimeSpanValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public TimeSpanObservableProperty(TimeSpan value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a TimeSpan.</summary>
    [ScriptVisible]
    public TimeSpanObservableProperty()
        : this(default, "", false)
    {
    }

    protected override EngineEvent<TimeSpan> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="TimeSpanObservableProperty"/>.</summary>
    [Serializable]
    public class TimeSpanValueChangeEvent : EngineEvent<TimeSpan>
    {
        [ScriptVisible]
        public TimeSpanValueChangeEvent()
        {
        }
    }
}
