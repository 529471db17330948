/*
 * Checks how CSVLoader cuts text into records and fields, and how its lookups and their errors
 * behave. Read writes the text to a temporary UTF-8 file and loads it, since the loader is given
 * paths, and Rows turns the loaded table back into lists for comparison. Cells are addressed
 * column first, then row, and the width of the first row limits which cells of later rows can be
 * reached.
 */
using System.Text;
using MyCommon;

namespace Game.Tests.Shell;

public sealed class CSVLoaderTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    CSVLoader Read(string text)
    {
        var loader = new CSVLoader();
        loader.ReadUTF8File(folder.Write("t.csv", Encoding.UTF8.GetBytes(text)));
        return loader;
    }

    static List<List<string>> Rows(CSVLoader loader)
    {
        var rows = new List<List<string>>();
        for (int r = 0; r < loader.GetRows(); r++)
        {
            var row = new List<string>();
            for (int c = 0; ; c++)
            {
                // The column loop has no bound of its own: GetValueAt throws once c passes the
                // row's own cells or the first row's width, and that ends the row. For a,b, under
                // a first row of four cells, c = 2 throws and two cells are kept; an empty row
                // throws at c = 0 and gives an empty list.
                try
                {
                    row.Add(loader.GetValueAt(c, r));
                }
                catch (Exception)
                {
                    break;
                }
            }

            rows.Add(row);
        }

        return rows;
    }

    // Each case: file text, then the records it gives with "|" between fields and "/" between records.
    // The first row is made wide so that GetValueAt reaches every field of the rows after it.
    public static TheoryData<string, string, string> Cases => new()
    {
        { "three words", "a,b,c", "a|b|c" },
        { "empty field between commas", "a,,c", "a||c" },
        { "trailing comma adds no field", "1,2,3,4\na,b,", "1|2|3|4/a|b" },
        { "lone comma is one empty field", "1,2,3,4\n,", "1|2|3|4/" + "\u0000" },
        { "empty line is a row without fields", "1,2\n\nx", "1|2/\u0001/x" },
        { "quoted comma", "\"a,b\",c", "a,b|c" },
        { "doubled quotes", "\"say \"\"hi\"\"\",x", "say \"hi\"|x" },
        { "four quotes are empty", "\"\"\"\",b", "|b" },
        { "quoted line break skips # line", "\"one\n#skip\ntwo\",z", "one\r\ntwo|z" },
        { "comma before closing quote joins next line", "\"a,\",b\nc,\"d\"", "a,|b\r\nc|d" },
        { "inch mark joins lines until complete", "12\" pipe\nnext\nend\"", "12\" pipe\r\nnext\r\nend\"" },
        { "CR, LF and CR LF end lines", "a,b\rc,d\ne,f\r\ng,h", "a|b/c|d/e|f/g|h" },
        { "# line outside a record", "#head\na,b", "a|b" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Records_follow_the_reader_rules(string name, string text, string expected)
    {
        _ = name;
        var loader = Read(text);
        var want = expected.Split('/').Select(r => r switch
        {
            "\u0000" => new List<string> { "" },
            "\u0001" => [],
            _ => r.Split('|').ToList(),
        }).ToList();
        Assert.Equal(want, Rows(loader));
    }

    [Fact]
    public void Record_left_open_at_the_end_is_dropped()
    {
        // The lone quote after 12 keeps the record open, so the next line is joined to it, and the
        // text ends before a second quote closes it. Just x,y is counted.
        var loader = Read("x,y\n12\" pipe\nmore");
        Assert.Equal(1, loader.GetRows());
        Assert.Null(loader.getLineContentVector());
    }

    [Fact]
    public void Field_whose_quote_never_closes_takes_the_rest_of_the_text()
    {
        // The pair is the field, then the text still to be read. An open quote at the start
        // swallows the comma and keeps its quote mark; with x in front, the cut falls at the first
        // comma and the rest is returned untouched.
        Assert.Equal(("\"y,z", ""), CSVLoader.readAtomString("\"y,z"));
        Assert.Equal(("x", "\"y,z"), CSVLoader.readAtomString("x,\"y,z"));
    }

    [Fact]
    public void Reads_GBK_and_a_byte_order_mark_wins()
    {
        // Code page 936 is not among the encodings .NET offers by default, so GetEncoding(936)
        // would throw without this provider.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var loader = new CSVLoader();
        loader.ReadGBKFile(folder.Write("gbk.csv", Encoding.GetEncoding(936).GetBytes("名字,数量\r\n鹿,3")));
        Assert.Equal("鹿", loader.GetValueAt(0, 1));
        Assert.Equal(1, loader.GetFirstIndexAtRow("数量", 0));

        // The UTF-8 preamble comes before the text, so ReadGBKFile has to decode as UTF-8 for 狗 to
        // come back intact.
        loader.ReadGBKFile(folder.Write("bom.csv", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("猎人,狗")]));
        Assert.Equal("狗", loader.GetValueAt(1, 0));
    }

    [Fact]
    public void Lookups_compare_exactly_within_the_first_rows_width()
    {
        // Column 1 reads name, Deer, deer, Deer from top to bottom. An exact comparison therefore
        // finds rows 1 and 3, and neither the lower-case cell nor a search text with a trailing
        // space matches.
        var loader = Read("id,name\n1,Deer\n2,deer,Deer\n3,Deer");
        Assert.Equal(2, loader.GetCols());
        Assert.Equal(1, loader.GetFirstIndexAtCol("Deer", 1));
        Assert.Equal([1, 3], loader.GetIndexsAtCol("Deer", 1));
        Assert.Equal(-1, loader.GetFirstIndexAtCol("deer ", 1));
        Assert.Empty(loader.GetIndexsAtCol("Fox", 1));

        // Row 2 is wider than the first row: its third cell is never looked at.
        Assert.Equal(-1, loader.GetFirstIndexAtRow("Deer", 2));
        Assert.Equal([1], loader.GetIndexsAtRow("deer", 2));
    }

    [Fact]
    public void Lookup_errors_carry_their_messages()
    {
        var none = new CSVLoader();
        // Assert.Throws accepts the exact type alone, so a derived exception would fail here even
        // with the right message.
        foreach (Action call in new Action[] { () => none.GetRows(), () => none.GetCols(), () => none.GetValueAt(0, 0), () => none.GetIndexsAtRow("a", 0) })
            Assert.Equal("table尚未初始化,请检查是否成功读取", Assert.Throws<Exception>(call).Message);

        // Reading an empty text does create a table: GetRows answers 0 instead of throwing, and
        // the other calls report empty content rather than a missing table.
        var empty = Read("");
        Assert.Equal(0, empty.GetRows());
        foreach (Action call in new Action[] { () => empty.GetCols(), () => empty.GetFirstIndexAtCol("a", 0), () => empty.GetValueAt(0, 0) })
            Assert.Equal("table内容为空", Assert.Throws<Exception>(call).Message);

        // Three rows and two columns, so column 2 and row 3 are the first indexes past the end,
        // which catches an off-by-one in the range checks.
        var loader = Read("a,b\nc\nd,e");
        Assert.Equal("参数错误：col大于最大行", Assert.Throws<Exception>(() => loader.GetFirstIndexAtCol("a", 2)).Message);
        Assert.Equal("参数错误：col大于最大行", Assert.Throws<Exception>(() => loader.GetIndexsAtCol("a", 2)).Message);
        Assert.Equal("参数错误：col大于最大行", Assert.Throws<Exception>(() => loader.GetValueAt(2, 0)).Message);
        Assert.Equal("参数错误：cow大于最大列", Assert.Throws<Exception>(() => loader.GetFirstIndexAtRow("a", 3)).Message);
        Assert.Equal("参数错误：cow大于最大列", Assert.Throws<Exception>(() => loader.GetIndexsAtRow("a", 3)).Message);

        // The row is checked before the column.
        Assert.Equal("参数错误：row大于最大列", Assert.Throws<Exception>(() => loader.GetValueAt(9, 3)).Message);

        // Negative indexes and rows shorter than the column asked for are out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.GetValueAt(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.GetValueAt(1, 1));
        // Row 0 has b in column 1, which does not match x, so the search goes on to row 1, whose
        // only cell is c, and fails there.
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.GetFirstIndexAtCol("x", 1));
    }

    [Fact]
    public void Missing_file_leaves_the_table_and_a_second_read_starts_a_new_one()
    {
        var loader = Read("a,b");
        Assert.Throws<FileNotFoundException>(() => loader.ReadUTF8File(Path.Combine(folder.Path, "missing.csv")));
        Assert.Equal("b", loader.GetValueAt(1, 0));

        // The count is 2 and not 3: the row of the first file is gone, not added to.
        loader.ReadUTF8File(folder.Write("second.csv", Encoding.UTF8.GetBytes("x\ny")));
        Assert.Equal(2, loader.GetRows());
        Assert.Equal("y", loader.GetValueAt(0, 1));
    }
}
