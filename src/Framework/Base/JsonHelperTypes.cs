namespace Framework;

/// <summary>
/// The explicit table of JSON helpers that the base component may install by their configured type name. A name
/// from content is only ever looked up here; no type is loaded from a name.
/// </summary>
public static class JsonHelperTypes
{
    static readonly Dictionary<string, Func<Utility.Json.IJsonHelper>> Factories = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="create"/> the helper for <paramref name="typeName"/> (replacing an earlier one).</summary>
    public static void Register(string typeName, Func<Utility.Json.IJsonHelper> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(create);
        lock (Factories) Factories[typeName] = create;
    }

    /// <summary>A new helper of the type registered under <paramref name="typeName"/>, or nothing.</summary>
    public static Utility.Json.IJsonHelper? Create(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        Func<Utility.Json.IJsonHelper>? create;
        lock (Factories) Factories.TryGetValue(typeName, out create);
        return create?.Invoke();
    }
}
