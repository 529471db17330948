/*
 * Feeds small hand-built sheets to CSV2Json.LoadData and checks the JSON file that comes out, or
 * that none does. The constructor sets a temporary folder as the application's data path, so
 * GetWinSavePath resolves inside it. In a sheet, row 0 holds the field names, row 1 their types,
 * and the rows below are records.
 */
using System.Data;
using System.Text.Json;
using Engine;
using MyCommon;

namespace Game.Tests.Shell;

public sealed class CSV2JsonTests : ProcessTest
{
    readonly TempFolder folder = new();

    public CSV2JsonTests() => Application.Configure(data: folder.Path);

    protected override void Dispose(bool disposing)
    {
        // The base class is torn down first, while the data folder still exists.
        base.Dispose(disposing);
        folder.Dispose();
    }

    static DataSet Sheet(params string[][] rows)
    {
        var table = new DataTable();
        // The first row fixes the width: a longer row later makes Rows.Add throw, and a shorter
        // one leaves DBNull in its missing cells.
        for (int c = 0; c < rows[0].Length; c++) table.Columns.Add("c" + c);
        foreach (var row in rows) table.Rows.Add(row);
        var set = new DataSet();
        set.Tables.Add(table);
        return set;
    }

    [Fact]
    public void Converts_typed_columns_and_leaves_out_marked_rows_and_columns()
    {
        ExpectLog("转化完成");
        // A leading // on the type cell still gives id the number 1, but on a record's first cell
        // it drops that record, and ** drops the note column. Three data rows therefore give two
        // records.
        var set = Sheet(
            ["id", "name", "ok", "rate", "tags", "levels", "weights", "**note"],
            ["//int", "string", "bool", "double", "string[]", "int[]", "double[]", "string"],
            ["1", "鹿", "true", "0.5", "[a,b]", "[1,2]", "", "hidden"],
            ["//2", "skip", "false", "1", "", "", "", ""],
            ["3", "Boar", "False", "2", "", "7", "1.5,2", "x"]);
        using var log = new LogCapture();
        CSV2Json.LoadData(set, "Animals.xlsx");

        string path = CSV2Json.GetWinSavePath("Animals");
        Assert.Equal(Path.Combine(folder.Path, "_GameAssets/Resources/JsonData/Animals.json").Replace('\\', '/'), path.Replace('\\', '/'));
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var records = json.RootElement.EnumerateArray().ToArray();
        Assert.Equal(2, records.Length);
        // The relaxed encoder keeps 鹿 as it is; the default one would write it as an escape and
        // the texts would differ.
        Assert.Equal(
            """{"id":1,"name":"鹿","ok":true,"rate":0.5,"tags":["a","b"],"levels":[1,2],"weights":[]}""",
            JsonSerializer.Serialize(records[0], new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        Assert.False(records[1].GetProperty("ok").GetBoolean());
        Assert.Equal([1.5, 2.0], records[1].GetProperty("weights").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Contains(("转化完成"), log.Messages(LogType.Error));
    }

    [Fact]
    public void Repeated_names_and_unknown_types_fail_before_writing()
    {
        Assert.ThrowsAny<Exception>(() => CSV2Json.LoadData(Sheet(["a", "a"], ["//int", "int"], ["1", "2"]), "Twice"));
        Assert.ThrowsAny<InvalidOperationException>(() => CSV2Json.LoadData(Sheet(["a", "b"], ["//int", "date"], ["1", "x"]), "Odd"));
        Assert.False(File.Exists(CSV2Json.GetWinSavePath("Twice")));
        Assert.False(File.Exists(CSV2Json.GetWinSavePath("Odd")));
    }
}
