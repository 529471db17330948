using Scripting;

namespace MyCommon;

/// <summary>Exposes the typed and persistent properties, with their change events, to the scripts.</summary>
public static class ObservablePropertyBindings
{
    /// <summary>Every property class the scripts construct; each one's nested change-event class goes with it.</summary>
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(BoolObservableProperty), typeof(IntObservableProperty), typeof(LongObservableProperty),
        typeof(FloatObservableProperty), typeof(DoubleObservableProperty), typeof(StringObservableProperty),
        typeof(DateTimeObservableProperty), typeof(TimeSpanObservableProperty), typeof(SpriteObservableProperty),
        typeof(Vector2ObservableProperty), typeof(Vector3ObservableProperty), typeof(Vector4ObservableProperty),
        typeof(Vector2IntObservableProperty), typeof(Vector3IntObservableProperty), typeof(QuaternionObservableProperty),
        typeof(ColorObservableProperty), typeof(Color32ObservableProperty), typeof(RectObservableProperty),
        typeof(RectIntObservableProperty), typeof(BoundsObservableProperty), typeof(BoundsIntObservableProperty),
        typeof(RangeIntObservableProperty),
        typeof(BoolPersistentProperty), typeof(IntPersistentProperty), typeof(LongPersistentProperty),
        typeof(FloatPersistentProperty), typeof(DoublePersistentProperty), typeof(StringPersistentProperty),
        typeof(DateTimePersistentProperty), typeof(TimeSpanPersistentProperty),
    ];

    /// <summary>Registers every property class and nested change-event class under its namespace path
    /// ("MyCommon.IntObservableProperty", "MyCommon.IntObservableProperty.IntValueChangeEvent").</summary>
    public static void Register(BindingRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var type in Types)
        {
            registry.Register(type);
            foreach (var nested in type.GetNestedTypes()) registry.Register(nested);
        }
    }
}
