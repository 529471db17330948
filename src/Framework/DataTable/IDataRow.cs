namespace Framework;

/// <summary>One row of a data table: an id unique in its table and the parsers that fill the row.</summary>
public interface IDataRow
{
    /// <summary>The row's id, unique in its table.</summary>
    int Id { get; }

    /// <summary>Fills the row from one line of data-table text; false when the line is not a row of this type.</summary>
    bool ParseDataRow(string dataRowString, object? userData);

    /// <summary>Fills the row from <paramref name="length"/> bytes of binary data-table content starting at <paramref name="startIndex"/>.</summary>
    bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
}
