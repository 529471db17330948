/*
 * Covers loading data tables by name, parsing vectors, colours and the like from text, and reading
 * them from binary. DRAnimal is declared in the MyCommon namespace because LoadDataTable builds
 * the class name from MyCommon.DR and the first part of the table name. NewService supplies a
 * single two-row asset, from which a registered row type can be filled.
 */
using System.Text;
using Engine;
using Framework;
using MyCommon;

namespace MyCommon
{
    /// <summary>A row type for the tests, named the way table names find row types.</summary>
    public sealed class DRAnimal : IDataRow
    {
        public int Id { get; private set; }

        public string Name { get; private set; } = "";

        public bool ParseDataRow(string dataRowString, object? userData)
        {
            // The tab splits the first test row into 1 and a quoted Deer, and the trim takes off
            // the quotes, giving Id 1 and Name Deer. A row without a second cell throws on
            // cells[1], and a non-numeric id throws in int.Parse.
            string[] cells = dataRowString.Split(DataTableExtension.DataSplitSeparators);
            Id = int.Parse(cells[0], System.Globalization.CultureInfo.InvariantCulture);
            Name = cells[1].Trim(DataTableExtension.DataTrimSeparators);
            return true;
        }

        /// <summary>
        /// Returning false turns down binary rows, so this type can be filled from text alone.
        /// </summary>
        public bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData) => false;
    }
}

namespace Game.Tests.Shell
{
    public sealed class DataTableExtensionTests : ProcessTest
    {
        static DataTableService NewService() =>
            new(name => name == "Animals" ? new TextAsset(name, Encoding.UTF8.GetBytes("1\t\"Deer\"\n2\tBoar\n")) : null);

        [Theory]
        [InlineData("", "Data table name is invalid.")]
        [InlineData("Animal_Forest_Night", "Data table name is invalid.")]
        [InlineData("Item", "Can not get data row type with class name 'MyCommon.DRItem'.")]
        [InlineData("Item_Forest", "Can not get data row type with class name 'MyCommon.DRItem'.")]
        public void Bad_or_unknown_names_warn_and_create_nothing(string name, string warning)
        {
            // The Animals asset exists in each case, so the warning can come from the table name
            // alone. Three parts are invalid, and with two the first alone picks the class:
            // Item_Forest still looks for DRItem.
            var service = NewService();
            using var log = new LogCapture();
            DataTableExtension.LoadDataTable(service, name, "Animals", null);
            Assert.Contains(warning, log.Messages(LogType.Warning));
            Assert.Equal(0, service.Count);
        }

        [Fact]
        public void Type_names_resolve_only_through_the_registry()
        {
            // This load has to come before RegisterDataRowType: it shows that a public class with
            // exactly the right name is not found until it is registered.
            var service = NewService();
            using (var log = new LogCapture())
            {
                // "System.String" style names from outside never reach a type: only registered row types do.
                DataTableExtension.LoadDataTable(service, "Animal", "Animals", null);
                Assert.Contains("Can not get data row type with class name 'MyCommon.DRAnimal'.", log.Messages(LogType.Warning));
            }

            DataTableExtension.RegisterDataRowType<DRAnimal>();
            // Animal picks the row type and Forest becomes the name under which the table is
            // fetched below.
            DataTableExtension.LoadDataTable(service, "Animal_Forest", "Animals", "user");
            var table = service.GetDataTable<DRAnimal>("Forest");
            Assert.NotNull(table);
            Assert.Equal("Deer", table.GetDataRow(1)?.Name);
            Assert.Equal(2, table.Count);
        }

        [Fact]
        public void Parsers_take_the_first_pieces()
        {
            // The fourth piece is ignored, whereas too few pieces, as in 1,2 below, run past the
            // end of the split array.
            Assert.Equal(new Vector3(1f, 2.5f, -3f), DataTableExtension.ParseVector3("1,2.5,-3,4"));
            Assert.Equal(new Vector2(0.5f, 7f), DataTableExtension.ParseVector2("0.5,7"));
            Assert.Equal(new Vector4(1f, 2f, 3f, 4f), DataTableExtension.ParseVector4("1,2,3,4"));
            Assert.Equal(new Color32(0, 128, 255, 9), DataTableExtension.ParseColor32("0,128,255,9"));
            Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), DataTableExtension.ParseColor("0.1,0.2,0.3,1"));
            Assert.Equal(new Quaternion(0f, 0f, 0f, 1f), DataTableExtension.ParseQuaternion("0,0,0,1"));
            Assert.Equal(new Rect(1f, 2f, 30f, 40f), DataTableExtension.ParseRect("1,2,30,40"));

            Assert.Throws<IndexOutOfRangeException>(() => DataTableExtension.ParseVector3("1,2"));
            Assert.Throws<FormatException>(() => DataTableExtension.ParseVector2("1,x"));
            // Color32 channels are bytes, so 256 is one above the largest value that fits.
            Assert.Throws<OverflowException>(() => DataTableExtension.ParseColor32("0,0,256,0"));
        }

        [Fact]
        public void Binary_reader_reads_little_endian_values_in_order()
        {
            using var stream = new MemoryStream();
            // leaveOpen keeps the stream usable after the writer is disposed, which also flushes
            // it.
            using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
            {
                writer.Write([(byte)1, (byte)2, (byte)3, (byte)4]);
                foreach (float f in new[] { 0.25f, 0.5f, 0.75f, 1f, 1f, 2f, 3f }) writer.Write(f);
                // Ticks carry no DateTimeKind. The comparison below still holds, since DateTime
                // equality looks at ticks and not at the kind.
                writer.Write(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).Ticks);
            }

            stream.Position = 0;
            using var reader = new BinaryReader(stream);
            Assert.Equal(new Color32(1, 2, 3, 4), reader.ReadColor32());
            Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), reader.ReadColor());
            Assert.Equal(new Vector3(1f, 2f, 3f), reader.ReadVector3());
            Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 9), reader.ReadDateTime());
            // The reads before this one use up all 40 bytes: 4 for Color32, 28 for seven floats
            // and 8 for the ticks.
            Assert.Throws<EndOfStreamException>(() => reader.ReadVector2());
        }
    }
}
