/*
 * Holds two independent helpers for data tables. Row types are put into a shared dictionary by
 * RegisterDataRowType, and LoadDataTable later looks one up to create and fill a table, so
 * registration has to come first. The dictionary is locked on each access. LoadDataTable answers a
 * bad table name or an unknown row type with a warning and returns, whereas the Parse methods,
 * which turn one comma-separated cell into an engine value, throw on malformed text.
 */
using System.Globalization;
using Engine;
using Framework;

namespace MyCommon;

/// <summary>
/// Creates data tables from a table name and parses comma-separated engine values for data rows.
/// Row types are known only through <see cref="RegisterDataRowType{T}"/>: a table name picks one of them by its
/// class name, and never names an arbitrary type.
/// </summary>
public static class DataTableExtension
{
    /// <summary>
    /// Contains the namespace because the dictionary is keyed by full type name. A row class
    /// outside MyCommon, or one whose name doesn't begin with DR, can be registered but no table
    /// name leads to it.
    /// </summary>
    public const string DataRowClassPrefixName = "MyCommon.DR";

    internal static readonly char[] DataSplitSeparators = ['\t'];

    internal static readonly char[] DataTrimSeparators = ['"'];

    const int LoadPriority = 100;

    /// <summary>
    /// Ordinal keys make table names case-sensitive: "item" does not find MyCommon.DRItem.
    /// </summary>
    [ProcessLifetime("row types are registered from code: every run registers the same")]
    static readonly Dictionary<string, Type> DataRowTypes = new(StringComparer.Ordinal);

    /// <summary>Makes <typeparamref name="T"/> available to <see cref="LoadDataTable"/> under its full type name.</summary>
    public static void RegisterDataRowType<T>()
        where T : class, IDataRow, new()
    {
        var type = typeof(T);
        // The indexer overwrites, so registering a type again is harmless where Add would throw.
        lock (DataRowTypes) DataRowTypes[type.FullName ?? type.Name] = type;
    }

    /// <summary>
    /// Creates the data table that <paramref name="dataTableName"/> names ("RowName" or "RowName_TableName"; the
    /// row type is "MyCommon.DR" + RowName) and reads it from <paramref name="dataTableAssetName"/>.
    /// </summary>
    public static void LoadDataTable(DataTableService dataTableComponent, string dataTableName, string dataTableAssetName, object? userData)
    {
        ArgumentNullException.ThrowIfNull(dataTableComponent);
        if (string.IsNullOrEmpty(dataTableName))
        {
            FrameworkLog.Warning("Data table name is invalid.");
            return;
        }

        // "Item" gives one part and "Item_Shop" two; "Item_Shop_2" gives three and is refused, so
        // neither half may contain an underscore.
        string[] splitedNames = dataTableName.Split('_');
        if (splitedNames.Length > 2)
        {
            FrameworkLog.Warning("Data table name is invalid.");
            return;
        }

        string dataRowClassName = DataRowClassPrefixName + splitedNames[0];
        Type? dataRowType;
        // The lock covers the lookup alone; the table is created and read after it is released.
        lock (DataRowTypes) DataRowTypes.TryGetValue(dataRowClassName, out dataRowType);
        if (dataRowType is null)
        {
            FrameworkLog.Warning("Can not get data row type with class name '{0}'.", dataRowClassName);
            return;
        }

        // "Item" and "Item_" both end up with the empty table name, and so ask for the same table.
        string name = splitedNames.Length > 1 ? splitedNames[1] : "";
        var dataTable = dataTableComponent.CreateDataTable(dataRowType, name);
        dataTable.ReadData(dataTableAssetName, LoadPriority, userData);
    }

    /// <summary>
    /// Each piece must be a whole number from 0 to 255: "256" throws OverflowException and "0.5"
    /// FormatException. As in the other Parse methods, too few pieces throw
    /// IndexOutOfRangeException and surplus ones are ignored.
    /// </summary>
    public static Color32 ParseColor32(string value)
    {
        string[] splitedValue = Split(value);
        return new Color32(byte.Parse(splitedValue[0], CultureInfo.InvariantCulture), byte.Parse(splitedValue[1], CultureInfo.InvariantCulture),
            byte.Parse(splitedValue[2], CultureInfo.InvariantCulture), byte.Parse(splitedValue[3], CultureInfo.InvariantCulture));
    }

    public static Color ParseColor(string value)
    {
        string[] splitedValue = Split(value);
        return new Color(Float(splitedValue[0]), Float(splitedValue[1]), Float(splitedValue[2]), Float(splitedValue[3]));
    }

    public static Quaternion ParseQuaternion(string value)
    {
        string[] splitedValue = Split(value);
        return new Quaternion(Float(splitedValue[0]), Float(splitedValue[1]), Float(splitedValue[2]), Float(splitedValue[3]));
    }

    public static Rect ParseRect(string value)
    {
        string[] splitedValue = Split(value);
        return new Rect(Float(splitedValue[0]), Float(splitedValue[1]), Float(splitedValue[2]), Float(splitedValue[3]));
    }

    public static Vector2 ParseVector2(string value)
    {
        string[] splitedValue = Split(value);
        return new Vector2(Float(splitedValue[0]), Float(splitedValue[1]));
    }

    /// <summary>
    /// "1, 2.5,-3" gives (1, 2.5, -3), since the float parser accepts the space after a comma.
    /// </summary>
    public static Vector3 ParseVector3(string value)
    {
        string[] splitedValue = Split(value);
        return new Vector3(Float(splitedValue[0]), Float(splitedValue[1]), Float(splitedValue[2]));
    }

    public static Vector4 ParseVector4(string value)
    {
        string[] splitedValue = Split(value);
        return new Vector4(Float(splitedValue[0]), Float(splitedValue[1]), Float(splitedValue[2]), Float(splitedValue[3]));
    }

    /// <summary>
    /// An empty string yields one empty piece rather than none, so the callers fail with
    /// FormatException while parsing the first component.
    /// </summary>
    static string[] Split(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Split(',');
    }

    /// <summary>
    /// The invariant culture keeps "0.5" the same on machines that use a decimal comma. Exponents
    /// are accepted, so "1e3" is 1000.
    /// </summary>
    static float Float(string piece) => float.Parse(piece, NumberStyles.Float, CultureInfo.InvariantCulture);
}
