using Engine;

namespace MyCommon;

/// <summary>
/// A named value of one type that tells its observers when the value really changes; the equality comparer decides
/// what a change is. A global property also stands in a registry kept per value type (an int and a long property
/// have separate registries), where code that does not hold the object finds it by name. Main thread only.
/// </summary>
/// <remarks>
/// Construction order: the subclass's own change event (a field initializer, so it exists before this constructor
/// runs), then <see cref="Name"/>, then the value through the most derived <see cref="GetInitValue"/>, then the
/// registration. Construction raises no event and never calls <see cref="SetValue(T)"/>.
/// </remarks>
public class ObservableProperty<T> : IEquatable<T>
{
    /// <summary>The property's own change event. A typed subclass raises its own event instead, so this one then
    /// never has observers.</summary>
    public class ValueChangeEvent : EngineEvent<T>
    {
    }

    static readonly IEqualityComparer<T> defaultEqualityComparer = EqualityComparer<T>.Default;

    static Dictionary<string, ObservableProperty<T>>? globalProperties;

    static ObservableProperty() => ProcessState.RegisterInitialValues(typeof(ObservableProperty<T>));

    [NonSerialized]
    T value;

    /// <summary>The registry key of a global property and the save key of a persistent one; may be empty.</summary>
    [NonSerialized]
    public readonly string? Name;

    [NonSerialized]
    readonly ValueChangeEvent defaultValueChangeEvent;

    // The most derived GetInitValue is meant to decide (a persistent property reads the save store here).
    public ObservableProperty(T initialValue, string? name, bool global)
    {
        defaultValueChangeEvent = new ValueChangeEvent();
        Name = name;
        value = GetInitValue(initialValue);
        if (global) Register(name, this);
    }

    /// <summary>The current value. Writing a value the comparer finds equal does nothing; otherwise the value is
    /// stored through <see cref="SetValue(T)"/> and the observers are called with it before the write returns.</summary>
    public T Value
    {
        get => value;
        set
        {
            if (equalityComparer.Equals(this.value, value)) return;
            SetValue(value);
            OnValueChanged(value);
        }
    }

    /// <summary>Decides whether a written value is a change, and gives the property's hash.</summary>
    public virtual IEqualityComparer<T> equalityComparer => defaultEqualityComparer;

    /// <summary>The event that observers are added to and that a change raises.</summary>
    protected virtual EngineEvent<T> valueChangeEvent => defaultValueChangeEvent;

    /// <summary>The value a new property starts with; called once, during construction.</summary>
    protected virtual T GetInitValue(T initialValue) => initialValue;

    /// <summary>Stores a value that the comparer found different from the current one.</summary>
    protected virtual void SetValue(T value) => this.value = value;

    protected void OnValueChanged(T value) => valueChangeEvent.Invoke(value);

    public static implicit operator T(ObservableProperty<T> property)
    {
        ArgumentNullException.ThrowIfNull(property);
        return property.Value;
    }

    /// <summary>The current value (the implicit conversion).</summary>
    public T AsValue() => Value;

    public static bool operator ==(ObservableProperty<T>? property, T value) => property is not null && property.Equals(value);

    public static bool operator !=(ObservableProperty<T>? property, T value) => !(property == value);

    public bool Equals(T? other) => equalityComparer.Equals(value, other!);

    /// <summary>True only for a property of the same value type whose current value this property's comparer finds equal.</summary>
    public override bool Equals(object? obj) => obj is ObservableProperty<T> other && equalityComparer.Equals(value, other.value);

    /// <summary>The comparer's hash of the current value; it changes with the value.</summary>
    public override int GetHashCode() => value is null ? 0 : equalityComparer.GetHashCode(value);

    public void AddObserver(Action<T> observer) => valueChangeEvent.AddListener(observer);

    public void RemoveObserver(Action<T> observer) => valueChangeEvent.RemoveListener(observer);

    public void RemoveAllObservers() => valueChangeEvent.RemoveAllListeners();

    /// <summary>Whether the name stands in the registry; never for an empty or missing name.</summary>
    public static bool IsRegistered(string? name) =>
        !string.IsNullOrEmpty(name) && globalProperties is not null && globalProperties.ContainsKey(name);

    /// <summary>Adds the property under the name (which need not be its own). A taken name logs a warning and
    /// keeps the property registered first; an empty name or a missing property is refused silently.</summary>
    public static bool Register(string? name, ObservableProperty<T>? property)
    {
        if (string.IsNullOrEmpty(name) || property is null) return false;
        if (IsRegistered(name))
        {
            Log.Warning("Duplicated global observable property: " + name);
            return false;
        }

        globalProperties ??= new Dictionary<string, ObservableProperty<T>>(StringComparer.Ordinal);
        globalProperties.Add(name, property);
        return true;
    }

    public static bool Unregister(string? name) => IsRegistered(name) && globalProperties!.Remove(name!);

    /// <summary>Empties the registry; the former global properties keep their values and observers.</summary>
    public static void UnregisterAll() => globalProperties?.Clear();

    public static ObservableProperty<T>? GetGlobal(string? name) => IsRegistered(name) ? globalProperties![name!] : null;

    /// <summary>The registered property's value, or the value type's default when the name is not registered.</summary>
    public static T GetValue(string? name) => GetGlobal(name) is { } property ? property.Value : default!;

    /// <summary>Sets the registered property's value under the change rule; false when the name is not registered.</summary>
    public static bool SetValue(string? name, T value)
    {
        if (GetGlobal(name) is not { } property) return false;
        property.Value = value;
        return true;
    }

    public static bool AddObserver(string? name, Action<T> observer) => WithGlobal(name, p => p.AddObserver(observer));

    public static bool RemoveObserver(string? name, Action<T> observer) => WithGlobal(name, p => p.RemoveObserver(observer));

    public static bool RemoveAllObservers(string? name) => WithGlobal(name, p => p.RemoveAllObservers());

    static bool WithGlobal(string? name, Action<ObservableProperty<T>> action)
    {
        if (GetGlobal(name) is not { } property) return false;
        action(property);
        return true;
    }
}
