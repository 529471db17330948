namespace Framework;

/// <summary>The dictionary readers that the localization component may install by their configured type name.</summary>
public static class LocalizationHelperTypes
{
    static readonly HelperTypes<ILocalizationHelper> Table = CreateTable();

    static HelperTypes<ILocalizationHelper> CreateTable()
    {
        var table = new HelperTypes<ILocalizationHelper>();
        table.Register(DefaultLocalizationHelper.TypeName, static () => new DefaultLocalizationHelper());
        return table;
    }

    /// <summary>Makes <paramref name="create"/> the helper for <paramref name="typeName"/> (replacing an earlier one).</summary>
    public static void Register(string typeName, Func<ILocalizationHelper> create) => Table.Register(typeName, create);

    /// <summary>A new helper of the type registered under <paramref name="typeName"/>, or nothing.</summary>
    public static ILocalizationHelper? Create(string? typeName) => Table.Create(typeName);
}
