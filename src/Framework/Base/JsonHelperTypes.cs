namespace Framework;

/// <summary>The JSON helpers that the base component may install by their configured type name.</summary>
public static class JsonHelperTypes
{
    static readonly HelperTypes<Utility.Json.IJsonHelper> Table = new();

    /// <summary>Makes <paramref name="create"/> the helper for <paramref name="typeName"/> (replacing an earlier one).</summary>
    public static void Register(string typeName, Func<Utility.Json.IJsonHelper> create) => Table.Register(typeName, create);

    /// <summary>A new helper of the type registered under <paramref name="typeName"/>, or nothing.</summary>
    public static Utility.Json.IJsonHelper? Create(string? typeName) => Table.Create(typeName);
}
