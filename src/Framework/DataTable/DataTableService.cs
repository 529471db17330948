namespace Framework;

/// <summary>
/// Keeps the data tables of the game, each identified by its row type and an optional name. Tables read their
/// content from assets through the loader given here (the built-in resources unless told otherwise).
/// </summary>
public sealed class DataTableService
{
    readonly Dictionary<string, DataTableBase> tables = new(StringComparer.Ordinal);
    readonly Func<string, Engine.TextAsset?> assetLoader;

    public DataTableService(Func<string, Engine.TextAsset?>? assetLoader = null) =>
        this.assetLoader = assetLoader ?? Engine.BuiltinResources.LoadText;

    /// <summary>Number of data tables.</summary>
    public int Count => tables.Count;

    public bool HasDataTable<T>(string name = "")
        where T : class, IDataRow, new() => HasDataTable(typeof(T), name);

    public bool HasDataTable(Type dataRowType, string name = "")
    {
        ArgumentNullException.ThrowIfNull(dataRowType);
        return tables.ContainsKey(FullNameOf(dataRowType, name));
    }

    /// <summary>The table of <typeparamref name="T"/> named <paramref name="name"/>, or none.</summary>
    public DataTable<T>? GetDataTable<T>(string name = "")
        where T : class, IDataRow, new() => GetDataTable(typeof(T), name) as DataTable<T>;

    public DataTableBase? GetDataTable(Type dataRowType, string name = "")
    {
        ArgumentNullException.ThrowIfNull(dataRowType);
        return tables.GetValueOrDefault(FullNameOf(dataRowType, name));
    }

    /// <summary>Creates an empty table of <typeparamref name="T"/>; a table of that type and name may exist once.</summary>
    public DataTable<T> CreateDataTable<T>(string name = "")
        where T : class, IDataRow, new()
    {
        name ??= "";
        string fullName = FullNameOf(typeof(T), name);
        if (tables.ContainsKey(fullName))
            throw new FrameworkException(Utility.Text.Format("Already exist data table '{0}'.", fullName));
        var table = new DataTable<T>(name, assetLoader);
        tables.Add(fullName, table);
        return table;
    }

    /// <summary>Creates an empty table of a row type known at run time, which must be a class with a parameterless constructor that implements <see cref="IDataRow"/>.</summary>
    public DataTableBase CreateDataTable(Type dataRowType, string name = "")
    {
        ArgumentNullException.ThrowIfNull(dataRowType);
        if (!dataRowType.IsClass || dataRowType.IsAbstract || !typeof(IDataRow).IsAssignableFrom(dataRowType) || dataRowType.GetConstructor(Type.EmptyTypes) is null)
            throw new FrameworkException(Utility.Text.Format("Data row type '{0}' is not a concrete data row class.", dataRowType.FullName));
        var create = typeof(DataTableService).GetMethod(nameof(CreateDataTable), 1, [typeof(string)])!.MakeGenericMethod(dataRowType);
        try
        {
            return (DataTableBase)create.Invoke(this, [name])!;
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is FrameworkException inner)
        {
            throw inner;
        }
    }

    /// <summary>Removes the table; false when there is none.</summary>
    public bool DestroyDataTable(Type dataRowType, string name = "")
    {
        ArgumentNullException.ThrowIfNull(dataRowType);
        return tables.Remove(FullNameOf(dataRowType, name));
    }

    public DataTableBase[] GetAllDataTables() => [.. tables.Values];

    internal static string FullNameOf(Type dataRowType, string? name) =>
        string.IsNullOrEmpty(name) ? dataRowType.FullName ?? dataRowType.Name : (dataRowType.FullName ?? dataRowType.Name) + "." + name;
}
