using System.Data;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace MyCommon;

/// <summary>
/// Content tool: turns the first sheet of a spreadsheet, given as a table set, into a typed JSON array. Row 0
/// holds the column names, row 1 the column types; rows whose first cell holds "//" are left out, and so are
/// columns whose name holds "**".
/// </summary>
public static class CSV2Json
{
    /// <summary>The records of the last conversion, each a map from column name to cell, in column order.</summary>
    public static readonly List<OrderedDictionary<string, string>> textListData = [];

    static CSV2Json() => Engine.ProcessState.Register(typeof(CSV2Json), textListData.Clear);

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static string OUTPUT_TXT_FILE_PATH => Engine.Application.DataPath + "/_GameAssets/Resources/JsonData/";

    /// <summary>Spreadsheet reading lies outside the running game: does nothing.</summary>
    public static void ReadData(string path)
    {
    }

    /// <summary>Does nothing in the running game.</summary>
    public static void ReadDataForDefaultConfig(string path)
    {
    }

    /// <summary>Does nothing in the running game.</summary>
    public static void LoadDataForCrosswise(DataSet dataSet, string fileName)
    {
    }

    /// <summary>Converts the first table of <paramref name="dataSet"/> and writes it as "<paramref name="fileName"/> without ".xlsx" + .json".</summary>
    public static void LoadData(DataSet dataSet, string fileName)
    {
        ArgumentNullException.ThrowIfNull(dataSet);
        ArgumentNullException.ThrowIfNull(fileName);
        var sheet = dataSet.Tables[0];
        int columns = sheet.Columns.Count;
        var names = new string[columns];
        var types = new string[columns];
        for (int c = 0; c < columns; c++)
        {
            names[c] = Cell(sheet.Rows[0], c);
            types[c] = Cell(sheet.Rows[1], c).Replace("//", "", StringComparison.Ordinal);
        }

        textListData.Clear();
        for (int r = 1; r < sheet.Rows.Count; r++)
        {
            var row = sheet.Rows[r];
            if (Cell(row, 0).Contains("//", StringComparison.Ordinal)) continue;
            var record = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            for (int c = 0; c < columns; c++) record[names[c]] = Cell(row, c);
            textListData.Add(record);
        }

        var dataTypeDict = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int c = 0; c < columns; c++)
        {
            if (!dataTypeDict.TryAdd(names[c], types[c]))
                throw new InvalidOperationException("Column name '" + names[c] + "' appears more than once.");
        }

        ToJson(textListData, fileName.Replace(".xlsx", "", StringComparison.Ordinal), dataTypeDict);
    }

    /// <summary>Writes <paramref name="textListData"/> as one JSON array, each cell converted by its column's type.</summary>
    public static void ToJson(List<OrderedDictionary<string, string>> textListData, string fileName, Dictionary<string, string> dataTypeDict)
    {
        ArgumentNullException.ThrowIfNull(textListData);
        ArgumentNullException.ThrowIfNull(dataTypeDict);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            writer.WriteStartArray();
            foreach (var record in textListData)
            {
                writer.WriteStartObject();
                foreach (var (name, cell) in record)
                {
                    if (name.Contains("**", StringComparison.Ordinal)) continue;
                    writer.WritePropertyName(name);

                    // A column of an unknown type gets its name alone, which the writer rejects at the next step.
                    WriteValue(writer, dataTypeDict.GetValueOrDefault(name) ?? "", cell);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
        }

        JsonToFile(fileName, Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>Stores <paramref name="json"/> at <see cref="GetWinSavePath"/> of <paramref name="fileName"/>, creating the folder and replacing the file.</summary>
    public static void JsonToFile(string fileName, string json)
    {
        string path = GetWinSavePath(fileName);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(path, json, new UTF8Encoding(false));
        Engine.Log.Error("转化完成");
    }

    public static string GetWinSavePath(string fileName) => OUTPUT_TXT_FILE_PATH + fileName + ".json";

    static void WriteValue(Utf8JsonWriter writer, string type, string cell)
    {
        switch (type)
        {
            case "string":
                writer.WriteStringValue(cell);
                break;
            case "int":
                writer.WriteNumberValue(Convert.ToInt32(cell, CultureInfo.InvariantCulture));
                break;
            case "double":
                writer.WriteNumberValue(double.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            case "bool":
                writer.WriteBooleanValue(bool.Parse(cell));
                break;
            case "string[]":
                writer.WriteStartArray();
                foreach (string piece in Pieces(cell)) writer.WriteStringValue(piece);
                writer.WriteEndArray();
                break;
            case "int[]":
                writer.WriteStartArray();
                foreach (string piece in Pieces(cell)) writer.WriteNumberValue(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
                writer.WriteEndArray();
                break;
            case "double[]":
                writer.WriteStartArray();
                foreach (string piece in Pieces(cell)) writer.WriteNumberValue(double.Parse(piece, NumberStyles.Float, CultureInfo.InvariantCulture));
                writer.WriteEndArray();
                break;
        }
    }

    static string[] Pieces(string cell)
    {
        string text = cell.Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal);
        return text.Length == 0 ? [] : text.Split(',');
    }

    static string Cell(DataRow row, int column) => row[column] is { } value and not DBNull ? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "" : "";

    /// <summary>Record of the tool's trials; nothing uses it.</summary>
    public sealed class TestJson
    {
        public List<double> level { get; set; } = [];
        public List<double> count { get; set; } = [];
        public List<double> aaa { get; set; } = [];
        public List<double> bbb { get; set; } = [];
        public List<double> ccc { get; set; } = [];
        public List<double> ddd { get; set; } = [];
        public List<double> eee { get; set; } = [];
        public List<double> fff { get; set; } = [];
        public List<double> ggg { get; set; } = [];
    }
}
