namespace Framework;

/// <summary>
/// An explicit table of helper factories by configured type name. A name from content is only ever looked up
/// here; no type is loaded from a name. Safe from any thread.
/// </summary>
public sealed class HelperTypes<T>
    where T : class
{
    readonly Dictionary<string, Func<T>> factories = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="create"/> the helper for <paramref name="typeName"/> (replacing an earlier one).</summary>
    public void Register(string typeName, Func<T> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(create);
        lock (factories) factories[typeName] = create;
    }

    /// <summary>A new helper of the type registered under <paramref name="typeName"/>, or nothing.</summary>
    public T? Create(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        Func<T>? create;
        lock (factories) factories.TryGetValue(typeName, out create);
        return create?.Invoke();
    }
}
