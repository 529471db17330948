using System.Text;

namespace MyCommon;

/// <summary>
/// Reads a comma-separated text file into a table of strings and answers lookups by value and by cell.
/// The parser is line oriented: quoted fields may hold commas, doubled quotes and line breaks, lines that begin
/// with "#" are skipped (also inside a record), and whether a record is complete is decided by counting quotes.
/// The rules are this reader's own and differ from the usual comma-separated convention in places; the content
/// it reads was written against them, so they are kept exactly.
/// </summary>
public class CSVLoader : IDisposable
{
    const string NotReadMessage = "table尚未初始化,请检查是否成功读取";
    const string EmptyMessage = "table内容为空";
    const string ColumnMessage = "参数错误：col大于最大行";
    const string RowLookupMessage = "参数错误：cow大于最大列";
    const string RowValueMessage = "参数错误：row大于最大列";

    static CSVLoader() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>The text being read; after <see cref="ReadFile"/> it stands at its end.</summary>
    protected TextReader? inStream;

    /// <summary>The fields of the record last read; none after the end of the text.</summary>
    protected List<string>? vContent;

    /// <summary>The records in file order; none before the first read.</summary>
    protected List<List<string>>? table;

    /// <summary>Reads <paramref name="fileName"/> in <paramref name="encoding"/> (a byte-order mark wins) into a new table.</summary>
    public void ReadFile(string fileName, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(encoding);

        // The whole file is read first, so a missing file fails before the table changes and no handle stays open.
        string text = File.ReadAllText(fileName, encoding);
        inStream?.Dispose();
        inStream = new StringReader(text);
        table = [];
        while (readCSVNextRecord())
            table.Add([.. vContent!]);
    }

    public void ReadUTF8File(string fileName) => ReadFile(fileName, Encoding.UTF8);

    /// <summary>Reads a file in GBK (code page 936).</summary>
    public void ReadGBKFile(string fileName) => ReadFile(fileName, Encoding.GetEncoding("GBK"));

    /// <summary>Releases the reader of the text last read; the table stays.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        inStream?.Dispose();
        inStream = null;
    }

    /// <summary>Assembles the next record into <see cref="vContent"/>; false at the end of the text.</summary>
    internal bool readCSVNextRecord()
    {
        if (inStream is null) return false;
        vContent ??= [];
        vContent.Clear();
        var buffer = new StringBuilder();
        while (true)
        {
            string? line = inStream.ReadLine();
            if (line is null)
            {
                // A record still being assembled at the end of the text is dropped.
                vContent = null;
                return false;
            }

            if (line.StartsWith('#')) continue;
            if (buffer.Length > 0) buffer.Append("\r\n");
            buffer.Append(line);
            string record = buffer.ToString();
            if (!IsCompleteRecord(record)) continue;

            string rest = record;
            while (rest.Length > 0)
            {
                (string value, rest) = readAtomString(rest);
                vContent.Add(value);
            }

            return true;
        }
    }

    /// <summary>The next record's fields, or none at the end of the text.</summary>
    internal List<string>? getLineContentVector() => readCSVNextRecord() ? vContent : null;

    internal List<string>? getVContent() => vContent;

    internal static bool IsCompleteRecord(string buffer)
    {
        if (buffer.Contains(',', StringComparison.Ordinal))
        {
            string t = RemoveDoubledQuotes(buffer);
            int last = t.LastIndexOf('"');
            if (last < 0) return true;
            if (last == 0) return false;
            string t2 = t.Replace("\",\"", "", StringComparison.Ordinal);
            last = t2.LastIndexOf('"');
            if (last < 0) return true;
            if (last == 0) return false;
            return t2[last - 1] != ',';
        }

        if (CountQuotes(buffer) % 2 == 0) return true;
        bool readOn = !buffer.StartsWith('"') || buffer == "\"" || !RemoveDoubledQuotes(buffer[1..]).Contains('"', StringComparison.Ordinal);
        return !readOn;
    }

    /// <summary>Takes one field off the front of <paramref name="text"/>: its value and what remains after it.</summary>
    internal static (string Value, string Remainder) readAtomString(string text)
    {
        string[] parts = text.Split(',');
        string accumulator = "";
        string value;
        int index = 0;
        while (true)
        {
            accumulator = accumulator.Length == 0 ? parts[index] : accumulator + "," + parts[index];
            if (!accumulator.StartsWith('"'))
            {
                value = accumulator;
                break;
            }

            if (CountQuotes(accumulator) % 2 == 1)
            {
                bool open = accumulator == "\"" || !RemoveDoubledQuotes(accumulator[1..]).Contains('"', StringComparison.Ordinal);
                if (open)
                {
                    index++;
                    if (index < parts.Length) continue;

                    // No later part closes the quote: the rest of the text is the field's value.
                    value = accumulator;
                    break;
                }

                value = WithoutOpeningQuotes(accumulator);
                break;
            }

            if (!accumulator.EndsWith('"'))
            {
                value = WithoutOpeningQuotes(accumulator);
                break;
            }

            string t = RemoveDoubledQuotes(accumulator);
            if (t.Length == 0)
            {
                value = "";
                break;
            }

            int lastQuote = t.LastIndexOf('"');
            bool quotesOnlyAtEnds = lastQuote <= 1 || !t.AsSpan(1, lastQuote - 1).Contains('"');
            value = quotesOnlyAtEnds
                ? accumulator[1..^1].Replace("\"\"", "\"", StringComparison.Ordinal)
                : WithoutOpeningQuotes(accumulator);
            break;
        }

        string rest = accumulator.Length >= text.Length ? "" : text[accumulator.Length..];
        if (rest.StartsWith(',')) rest = rest[1..];
        return (value, rest);
    }

    public int GetRows()
    {
        if (table is null) throw new Exception(NotReadMessage);
        return table.Count;
    }

    public int GetCols() => CheckedTable()[0].Count;

    /// <summary>The index of the first row whose cell in column <paramref name="col"/> equals <paramref name="str"/>, or -1.</summary>
    public int GetFirstIndexAtCol(string str, int col)
    {
        var rows = CheckedColumn(col);
        for (int i = 0; i < rows.Count; i++)
            if (string.Equals(rows[i][col], str, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The index of the first cell of row <paramref name="row"/>, below the first row's length, that equals <paramref name="str"/>, or -1.</summary>
    public int GetFirstIndexAtRow(string str, int row)
    {
        var rows = CheckedRow(row, RowLookupMessage);
        int cols = rows[0].Count;
        for (int i = 0; i < cols; i++)
            if (string.Equals(rows[row][i], str, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int[] GetIndexsAtCol(string str, int col)
    {
        var rows = CheckedColumn(col);
        var found = new List<int>();
        for (int i = 0; i < rows.Count; i++)
            if (string.Equals(rows[i][col], str, StringComparison.Ordinal)) found.Add(i);
        return [.. found];
    }

    public int[] GetIndexsAtRow(string str, int row)
    {
        var rows = CheckedRow(row, RowLookupMessage);
        int cols = rows[0].Count;
        var found = new List<int>();
        for (int i = 0; i < cols; i++)
            if (string.Equals(rows[row][i], str, StringComparison.Ordinal)) found.Add(i);
        return [.. found];
    }

    /// <summary>The cell of row <paramref name="row"/>, column <paramref name="col"/>; the row is checked first.</summary>
    public string GetValueAt(int col, int row)
    {
        var rows = CheckedRow(row, RowValueMessage);
        if (col >= rows[0].Count) throw new Exception(ColumnMessage);
        return rows[row][col];
    }

    List<List<string>> CheckedTable()
    {
        if (table is null) throw new Exception(NotReadMessage);
        if (table.Count == 0) throw new Exception(EmptyMessage);
        return table;
    }

    List<List<string>> CheckedColumn(int col)
    {
        var rows = CheckedTable();
        if (col >= rows[0].Count) throw new Exception(ColumnMessage);
        return rows;
    }

    List<List<string>> CheckedRow(int row, string message)
    {
        var rows = CheckedTable();
        if (row >= rows.Count) throw new Exception(message);
        return rows;
    }

    static int CountQuotes(string text) => text.AsSpan().Count('"');

    /// <summary>The text after removing every pair of adjacent quotes, scanning from the left.</summary>
    static string RemoveDoubledQuotes(string text) => text.Replace("\"\"", "", StringComparison.Ordinal);

    /// <summary>The text without its first character and without the first quote after it.</summary>
    static string WithoutOpeningQuotes(string text)
    {
        string s = text[1..];
        int quote = s.IndexOf('"', StringComparison.Ordinal);
        return quote < 0 ? s : s.Remove(quote, 1);
    }
}
