using Engine;
using Scripting;

namespace MyCommon;

/// <summary>An observable property holding a 2D vector.</summary>
[Serializable]
public class Vector2ObservableProperty : ObservableProperty<Vector2>
{
    static readonly Vector2EqualityComparer vector2EqualityComparer = new();

    readonly Vector2ValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public Vector2ObservableProperty(Vector2 value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Vector2.</summary>
    [ScriptVisible]
    public Vector2ObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Vector2> equalityComparer => vector2EqualityComparer;

    protected override EngineEvent<Vector2> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="Vector2ObservableProperty"/>.</summary>
    [Serializable]
    public class Vector2ValueChangeEvent : EngineEvent<Vector2>
    {
        [ScriptVisible]
        public Vector2ValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a 3D vector.</summary>
[Serializable]
public class Vector3ObservableProperty : ObservableProperty<Vector3>
{
    static readonly Vector3EqualityComparer vector3EqualityComparer = new();

    readonly Vector3ValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public Vector3ObservableProperty(Vector3 value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Vector3.</summary>
    [ScriptVisible]
    public Vector3ObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Vector3> equalityComparer => vector3EqualityComparer;

    protected override EngineEvent<Vector3> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="Vector3ObservableProperty"/>.</summary>
    [Serializable]
    public class Vector3ValueChangeEvent : EngineEvent<Vector3>
    {
        [ScriptVisible]
        public Vector3ValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a 4D vector.</summary>
[Serializable]
public class Vector4ObservableProperty : ObservableProperty<Vector4>
{
    static readonly Vector4EqualityComparer vector4EqualityComparer = new();

    readonly Vector4ValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public Vector4ObservableProperty(Vector4 value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Vector4.</summary>
    [ScriptVisible]
    public Vector4ObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Vector4> equalityComparer => vector4EqualityComparer;

    protected override EngineEvent<Vector4> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="Vector4ObservableProperty"/>.</summary>
    [Serializable]
    public class Vector4ValueChangeEvent : EngineEvent<Vector4>
    {
        [ScriptVisible]
        public Vector4ValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a 2D integer vector.</summary>
[Serializable]
public class Vector2IntObservableProperty : ObservableProperty<Vector2Int>
{
    static readonly Vector2IntEqualityComparer vector2IntEqualityComparer = new();

    readonly Vector2IntValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public Vector2IntObservableProperty(Vector2Int value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Vector2Int.</summary>
    [ScriptVisible]
    public Vector2IntObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Vector2Int> equalityComparer => vector2IntEqualityComparer;

    protected override EngineEvent<Vector2Int> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="Vector2IntObservableProperty"/>.</summary>
    [Serializable]
    public class Vector2IntValueChangeEvent : EngineEvent<Vector2Int>
    {
        [ScriptVisible]
        public Vector2IntValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a 3D integer vector.</summary>
[Serializable]
public class Vector3IntObservableProperty : ObservableProperty<Vector3Int>
{
    static readonly Vector3IntEqualityComparer vector3IntEqualityComparer = new();

    readonly Vector3IntValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public Vector3IntObservableProperty(Vector3Int value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Vector3Int.</summary>
    [ScriptVisible]
    public Vector3IntObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Vector3Int> equalityComparer => vector3IntEqualityComparer;

    protected override EngineEvent<Vector3Int> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="Vector3IntObservableProperty"/>.</summary>
    [Serializable]
    public class Vector3IntValueChangeEvent : EngineEvent<Vector3Int>
    {
        [ScriptVisible]
        public Vector3IntValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a rotation.</summary>
[Serializable]
public class QuaternionObservableProperty : ObservableProperty<Quaternion>
{
    static readonly QuaternionEqualityComparer quaternionEqualityComparer = new();

    readonly QuaternionValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public QuaternionObservableProperty(Quaternion value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Quaternion.</summary>
    [ScriptVisible]
    public QuaternionObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Quaternion> equalityComparer => quaternionEqualityComparer;

    protected override EngineEvent<Quaternion> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="QuaternionObservableProperty"/>.</summary>
    [Serializable]
    public class QuaternionValueChangeEvent : EngineEvent<Quaternion>
    {
        [ScriptVisible]
        public QuaternionValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a float colour.</summary>
[Serializable]
public class ColorObservableProperty : ObservableProperty<Color>
{
    static readonly ColorEqualityComparer colorEqualityComparer = new();

    readonly ColorValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public ColorObservableProperty(Color value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Color.</summary>
    [ScriptVisible]
    public ColorObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Color> equalityComparer => colorEqualityComparer;

    protected override EngineEvent<Color> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="ColorObservableProperty"/>.</summary>
    [Serializable]
    public class ColorValueChangeEvent : EngineEvent<Color>
    {
        [ScriptVisible]
        public ColorValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a byte colour.</summary>
[Serializable]
public class Color32ObservableProperty : ObservableProperty<Color32>
{
    static readonly Color32EqualityComparer color32EqualityComparer = new();

    readonly Color32ValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public Color32ObservableProperty(Color32 value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Color32.</summary>
    [ScriptVisible]
    public Color32ObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Color32> equalityComparer => color32EqualityComparer;

    protected override EngineEvent<Color32> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="Color32ObservableProperty"/>.</summary>
    [Serializable]
    public class Color32ValueChangeEvent : EngineEvent<Color32>
    {
        [ScriptVisible]
        public Color32ValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a float rectangle.</summary>
[Serializable]
public class RectObservableProperty : ObservableProperty<Rect>
{
    static readonly RectEqualityComparer rectEqualityComparer = new();

    readonly RectValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public RectObservableProperty(Rect value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Rect.</summary>
    [ScriptVisible]
    public RectObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Rect> equalityComparer => rectEqualityComparer;

    protected override EngineEvent<Rect> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="RectObservableProperty"/>.</summary>
    [Serializable]
    public class RectValueChangeEvent : EngineEvent<Rect>
    {
        [ScriptVisible]
        public RectValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding an integer rectangle.</summary>
[Serializable]
public class RectIntObservableProperty : ObservableProperty<RectInt>
{
    static readonly RectIntEqualityComparer rectIntEqualityComparer = new();

    readonly RectIntValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public RectIntObservableProperty(RectInt value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a RectInt.</summary>
    [ScriptVisible]
    public RectIntObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<RectInt> equalityComparer => rectIntEqualityComparer;

    protected override EngineEvent<RectInt> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="RectIntObservableProperty"/>.</summary>
    [Serializable]
    public class RectIntValueChangeEvent : EngineEvent<RectInt>
    {
        [ScriptVisible]
        public RectIntValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding a float box.</summary>
[Serializable]
public class BoundsObservableProperty : ObservableProperty<Bounds>
{
    static readonly BoundsEqualityComparer boundsEqualityComparer = new();

    readonly BoundsValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public BoundsObservableProperty(Bounds value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a Bounds.</summary>
    [ScriptVisible]
    public BoundsObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<Bounds> equalityComparer => boundsEqualityComparer;

    protected override EngineEvent<Bounds> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="BoundsObservableProperty"/>.</summary>
    [Serializable]
    public class BoundsValueChangeEvent : EngineEvent<Bounds>
    {
        [ScriptVisible]
        public BoundsValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding an integer box.</summary>
[Serializable]
public class BoundsIntObservableProperty : ObservableProperty<BoundsInt>
{
    static readonly BoundsIntEqualityComparer boundsIntEqualityComparer = new();

    readonly BoundsIntValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public BoundsIntObservableProperty(BoundsInt value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a BoundsInt.</summary>
    [ScriptVisible]
    public BoundsIntObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<BoundsInt> equalityComparer => boundsIntEqualityComparer;

    protected override EngineEvent<BoundsInt> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="BoundsIntObservableProperty"/>.</summary>
    [Serializable]
    public class BoundsIntValueChangeEvent : EngineEvent<BoundsInt>
    {
        [ScriptVisible]
        public BoundsIntValueChangeEvent()
        {
        }
    }
}

/// <summary>An observable property holding an integer range.</summary>
[Serializable]
public class RangeIntObservableProperty : ObservableProperty<RangeInt>
{
    static readonly RangeIntEqualityComparer rangeIntEqualityComparer = new();

    readonly RangeIntValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public RangeIntObservableProperty(RangeInt value = default, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    /// <summary>The default value, no name, not global. Scripts reach this form with no argument: the optional value of
    /// the other constructor has no constant that the binding can pass for a RangeInt.</summary>
    [ScriptVisible]
    public RangeIntObservableProperty()
        : this(default, "", false)
    {
    }

    [ScriptVisible]
    public override IEqualityComparer<RangeInt> equalityComparer => rangeIntEqualityComparer;

    protected override EngineEvent<RangeInt> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="RangeIntObservableProperty"/>.</summary>
    [Serializable]
    public class RangeIntValueChangeEvent : EngineEvent<RangeInt>
    {
        [ScriptVisible]
        public RangeIntValueChangeEvent()
        {
        }
    }
}
