/*
 * Checks that data tables turn text and binary assets into rows, find them by id, and exist once
 * per row type and name. NewService hands the service a loader backed by the in-memory Assets
 * dictionary, so a name that is not in it loads as null. ItemRow parses both formats, and
 * BinaryRows writes the layout that its binary overload reads back.
 */
using System.Text;
using Engine;

namespace Framework.Tests;

public sealed class DataTableServiceTests
{
    sealed class ItemRow : IDataRow
    {
        public int Id { get; private set; }

        public string Name { get; private set; } = "";

        public bool ParseDataRow(string dataRowString, object? userData)
        {
            // "1\tTrap" gives id 1 and name "Trap". A line with fewer than two cells or a
            // non-numeric first cell returns false before either property changes.
            string[] cells = dataRowString.Split('\t');
            if (cells.Length < 2 || !int.TryParse(cells[0], out int id)) return false;
            Id = id;
            Name = cells[1];
            return true;
        }

        public bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        {
            // The first four bytes hold the id and the rest the UTF-8 name, so a length of exactly
            // 4 is valid and gives an empty name.
            if (length < 4) return false;
            Id = BitConverter.ToInt32(dataRowBytes, startIndex);
            Name = Encoding.UTF8.GetString(dataRowBytes, startIndex + 4, length - 4);
            return true;
        }
    }

    /// <summary>
    /// "Items" carries a # header line and a blank line that must not become rows. "Short.bytes"
    /// announces a 20-byte row but holds only two bytes after the prefix.
    /// </summary>
    static readonly Dictionary<string, TextAsset> Assets = new()
    {
        ["Items"] = new TextAsset("Items", Encoding.UTF8.GetBytes("#\tId\tName\n1\tTrap\n\n2\tBait\n")),
        ["Broken"] = new TextAsset("Broken", Encoding.UTF8.GetBytes("3\tNet\nnot a row\n")),
        ["Twice"] = new TextAsset("Twice", Encoding.UTF8.GetBytes("3\tNet\n3\tRope\n")),
        ["Items.bytes"] = new TextAsset("Items.bytes", BinaryRows((7, "Rifle"), (8, "Scope"))),
        ["Short.bytes"] = new TextAsset("Short.bytes", [20, 1, 2]),
    };

    static byte[] BinaryRows(params (int Id, string Name)[] rows)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        foreach (var (id, name) in rows)
        {
            byte[] text = Encoding.UTF8.GetBytes(name);
            // The length prefix counts the id and the name but not itself: "Rifle" gives 4 + 5 =
            // 9.
            writer.Write7BitEncodedInt(4 + text.Length);
            writer.Write(id);
            writer.Write(text);
        }

        writer.Flush();
        return stream.ToArray();
    }

    static DataTableService NewService() => new(name => Assets.GetValueOrDefault(name));

    [Fact]
    public void Reads_text_and_binary_rows_and_looks_them_up_by_id()
    {
        var service = NewService();
        var table = service.CreateDataTable<ItemRow>();
        table.ReadData("Items", 100, null);
        Assert.Equal(2, table.Count);
        Assert.Equal("Bait", table.GetDataRow(2)?.Name);
        Assert.Null(table.GetDataRow(3));

        // The same row type under another name is a separate table, which is why the service count
        // below is 2.
        var named = (DataTable<ItemRow>)service.CreateDataTable(typeof(ItemRow), "Guns");
        named.ReadData("Items.bytes", 0, null);
        Assert.Equal(["Rifle", "Scope"], named.GetAllDataRows().Select(r => r.Name));
        Assert.Same(named, service.GetDataTable<ItemRow>("Guns"));
        Assert.Equal(2, service.Count);
        Assert.EndsWith("ItemRow.Guns", named.FullName, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Broken")]
    [InlineData("Twice")]
    [InlineData("Short.bytes")]
    [InlineData("Missing")]
    public void Bad_content_raises_and_keeps_the_rows_read_before(string asset)
    {
        var table = NewService().CreateDataTable<ItemRow>();
        table.ReadData("Items", 100, null);
        // "Broken" and "Twice" both start with a valid row 3, so a count still at 2 shows that a
        // failed read adds none of its rows.
        Assert.Throws<FrameworkException>(() => table.ReadData(asset, 100, null));
        Assert.Equal(2, table.Count);
        Assert.Equal("Trap", table.GetDataRow(1)?.Name);
    }

    [Fact]
    public void A_table_of_a_type_and_name_exists_once_and_row_types_must_be_rows()
    {
        var service = NewService();
        service.CreateDataTable<ItemRow>("A");
        Assert.Throws<FrameworkException>(() => service.CreateDataTable(typeof(ItemRow), "A"));
        Assert.Throws<FrameworkException>(() => service.CreateDataTable(typeof(string)));
        Assert.True(service.HasDataTable<ItemRow>("A"));
        // The name is part of the key, so the unnamed lookup does not find table "A".
        Assert.False(service.HasDataTable<ItemRow>());
        Assert.True(service.DestroyDataTable(typeof(ItemRow), "A"));
        Assert.Equal(0, service.Count);
    }
}
