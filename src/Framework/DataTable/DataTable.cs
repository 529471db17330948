using System.Globalization;

namespace Framework;

/// <summary>
/// A named table of rows of one row type. Its content is read as a whole: a read that fails on any row leaves
/// the rows the table had.
/// </summary>
public abstract class DataTableBase
{
    readonly Func<string, Engine.TextAsset?> assetLoader;

    private protected DataTableBase(Type rowType, string name, Func<string, Engine.TextAsset?> assetLoader)
    {
        RowType = rowType;
        Name = name;
        this.assetLoader = assetLoader;
    }

    /// <summary>The table's name; empty for the unnamed table of its row type.</summary>
    public string Name { get; }

    public Type RowType { get; }

    /// <summary>The row type's full name, followed by "." and the table's name when it has one.</summary>
    public string FullName => DataTableService.FullNameOf(RowType, Name);

    public abstract int Count { get; }

    /// <summary>
    /// Reads the table from the asset <paramref name="dataTableAssetName"/>: binary content when the name ends in
    /// ".bytes", text otherwise. Assets are read at once, so <paramref name="priority"/> orders nothing here.
    /// </summary>
    public void ReadData(string dataTableAssetName, int priority, object? userData)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataTableAssetName);
        var asset = assetLoader(dataTableAssetName)
            ?? throw new FrameworkException(Utility.Text.Format("Data table asset '{0}' is missing.", dataTableAssetName));
        if (dataTableAssetName.EndsWith(".bytes", StringComparison.OrdinalIgnoreCase)) ParseData(asset.Bytes, userData);
        else ParseData(asset.Text, userData);
    }

    /// <summary>
    /// Replaces the rows with those of <paramref name="text"/>: one row a line; empty lines and lines that begin
    /// with "#" (headings, comments) are skipped.
    /// </summary>
    public abstract void ParseData(string text, object? userData);

    /// <summary>Replaces the rows with those of binary content: each row is a 7-bit encoded byte count and that many bytes.</summary>
    public abstract void ParseData(byte[] bytes, object? userData);
}

/// <summary>A data table whose rows are of type <typeparamref name="T"/>, looked up by id.</summary>
public sealed class DataTable<T> : DataTableBase
    where T : class, IDataRow, new()
{
    Dictionary<int, T> rows = [];

    internal DataTable(string name, Func<string, Engine.TextAsset?> assetLoader)
        : base(typeof(T), name, assetLoader)
    {
    }

    public override int Count => rows.Count;

    public bool HasDataRow(int id) => rows.ContainsKey(id);

    /// <summary>The row with <paramref name="id"/>, or none.</summary>
    public T? GetDataRow(int id) => rows.GetValueOrDefault(id);

    /// <summary>The rows, in the order they were read.</summary>
    public T[] GetAllDataRows() => [.. rows.Values];

    public override void ParseData(string text, object? userData)
    {
        ArgumentNullException.ThrowIfNull(text);
        var read = new Dictionary<int, T>();
        int lineNumber = 0;
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var row = new T();
            if (!row.ParseDataRow(line, userData))
                throw new FrameworkException(Utility.Text.Format("Data table '{0}' can not parse line {1}.", FullName, lineNumber));
            Add(read, row);
        }

        rows = read;
    }

    public override void ParseData(byte[] bytes, object? userData)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var read = new Dictionary<int, T>();
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream);
        int index = 0;
        while (stream.Position < stream.Length)
        {
            int length;
            try
            {
                length = reader.Read7BitEncodedInt();
            }
            catch (FormatException ex)
            {
                throw new FrameworkException(Utility.Text.Format("Data table '{0}' has a bad row length at row {1}.", FullName, index), ex);
            }
            catch (EndOfStreamException ex)
            {
                throw new FrameworkException(Utility.Text.Format("Data table '{0}' has a bad row length at row {1}.", FullName, index), ex);
            }

            int start = (int)stream.Position;
            if (length < 0 || length > bytes.Length - start)
                throw new FrameworkException(Utility.Text.Format("Data table '{0}' row {1} runs past the end of its content.", FullName, index));
            var row = new T();
            if (!row.ParseDataRow(bytes, start, length, userData))
                throw new FrameworkException(Utility.Text.Format("Data table '{0}' can not parse row {1}.", FullName, index));
            Add(read, row);
            stream.Position = start + length;
            index++;
        }

        rows = read;
    }

    void Add(Dictionary<int, T> read, T row)
    {
        if (!read.TryAdd(row.Id, row))
            throw new FrameworkException(Utility.Text.Format("Data table '{0}' already has a row with id '{1}'.", FullName, row.Id.ToString(CultureInfo.InvariantCulture)));
    }
}
