/*
 * Tests zip packing and unpacking against archives from two sources. Archive assembles one byte by
 * byte from RawEntry records, which lets a test imitate the flags, attributes and extra fields of
 * other tools or use names that climb out of the target folder. The last test instead packs a real
 * folder with Utility.Zip, inspects the entries through SharpZipLib and unpacks the result again.
 * All output goes into a temporary folder that is deleted with the test instance.
 */
using System.Buffers.Binary;
using System.Text;
using ICSharpCode.SharpZipLib.Zip;

namespace Framework.Tests;

/// <summary>Archives laid out as other tools write them, and the archives this project writes.</summary>
public sealed class ZipTests : IDisposable
{
    readonly TempFolder temporary = new("zip-test-");

    string root => temporary.Path;

    public void Dispose() => temporary.Dispose();

    /// <summary>One entry as a tool lays it out: its name bytes, flags, made-by, external attributes and extra field.</summary>
    public sealed record RawEntry(string Name, string Text, ushort Flags, ushort MadeBy, ushort Needed, uint ExternalAttributes, byte[] Extra);

    /// <summary>
    /// 0x81A4 is octal 100644, a regular file with mode 644. Archives made on Unix keep the mode in
    /// the upper 16 bits of the external attributes, hence the shift.
    /// </summary>
    const uint UnixFile644 = 0x81A4u << 16;

    // A Unix zip tool without folder entries ("zip -D"): names as raw UTF-8 bytes without the UTF-8 flag, made on
    // Unix by version 3.0, an extended-timestamp and a Unix uid/gid extra field.
    static RawEntry ZipToolEntry(string name, string text) =>
        new(name, text, 0, 0x031E, 10, UnixFile644, Convert.FromHexString("55540500035999316b75780b000104000000000400000000"));

    // Python's zipfile: the UTF-8 flag on names that are not ASCII, made on Unix by version 2.0, no extra field;
    // "writestr" gives mode 600.
    static RawEntry PythonWrite(string name, string text) =>
        new(name, text, (ushort)(name.All(char.IsAscii) ? 0 : 0x800), 0x0314, 20, UnixFile644, []);

    /// <summary>
    /// The flags are fixed at 0, so the UTF-8 flag is not set and names given here should be plain
    /// ASCII.
    /// </summary>
    static RawEntry PythonWritestr(string name, string text) => new(name, text, 0, 0x0314, 20, 0x8180u << 16, []);

    /// <summary>
    /// Both cases hold the same three files. In the first, the Chinese name is UTF-8 without the
    /// flag that says so, so the reader has to recognise it by other means.
    /// </summary>
    public static TheoryData<string, RawEntry[]> ForeignArchives => new()
    {
        { "zip tool, no folder entries", [ZipToolEntry("子目录/深/文件.txt", "深处"), ZipToolEntry("a.txt", "a"), ZipToolEntry("b/c/d.txt", "d")] },
        { "python write and writestr", [PythonWrite("子目录/深/文件.txt", "深处"), PythonWritestr("a.txt", "a"), PythonWritestr("b/c/d.txt", "d")] },
    };

    [Theory]
    [MemberData(nameof(ForeignArchives))]
    public void Archives_without_folder_entries_unpack_with_their_names(string layout, RawEntry[] entries)
    {
        // The layout only labels the case in the test results.
        _ = layout;
        string output = Path.Combine(root, "out");
        Assert.True(Utility.Zip.UnzipFile(Archive(entries), output));
        // No entry stands for a folder, so the folders must be created from the file's own path.
        Assert.Equal("深处", File.ReadAllText(Path.Combine(output, "子目录", "深", "文件.txt")));
        Assert.Equal("a", File.ReadAllText(Path.Combine(output, "a.txt")));
        Assert.Equal("d", File.ReadAllText(Path.Combine(output, "b", "c", "d.txt")));
    }

    [Fact]
    public void A_folder_is_made_only_inside_the_output_folder()
    {
        string output = Path.Combine(root, "out");
        // Resolved from "out", the first name leads to "escape" beside it. In the second, "ok/.."
        // returns to "out" and the next ".." leaves it, giving "escape2". Both would land in root,
        // where the checks below look.
        byte[] archive = Archive([PythonWrite("../escape/evil.txt", "e"), PythonWrite("ok/../../escape2/evil.txt", "e"), PythonWrite("ok/fine.txt", "f")]);
        using var log = new Engine.LogCapture();
        // Entries that lead outside are skipped with one warning each. The call still succeeds and
        // the valid file is unpacked.
        Assert.True(Utility.Zip.UnzipFile(archive, output));
        Assert.Equal("f", File.ReadAllText(Path.Combine(output, "ok", "fine.txt")));
        Assert.False(Directory.Exists(Path.Combine(root, "escape")));
        Assert.False(Directory.Exists(Path.Combine(root, "escape2")));
        Assert.Equal(2, log.Messages(Engine.LogType.Warning).Count(m => m.Contains("leads outside the output folder", StringComparison.Ordinal)));
    }

    [Fact]
    public void Archives_written_here_are_made_on_unix_with_utf8_names_and_unpack_again()
    {
        string source = Path.Combine(root, "资源");
        Directory.CreateDirectory(Path.Combine(source, "子目录"));
        File.WriteAllText(Path.Combine(source, "子目录", "文件.txt"), "内容");
        string archive = Path.Combine(root, "a.zip");
        Assert.True(Utility.Zip.ZipFile([source], archive));

        using (var zip = new ZipFile(archive))
        {
            var entries = zip.Cast<ZipEntry>().ToArray();
            // Names start with the packed folder's own name, and folder entries end in a slash.
            // Sorting keeps the test independent of the order in which entries were written.
            Assert.Equal(["资源/", "资源/子目录/", "资源/子目录/文件.txt"], entries.Select(e => e.Name).Order(StringComparer.Ordinal));
            Assert.All(entries, e => Assert.Equal((int)HostSystemID.Unix, e.HostSystem));
            Assert.All(entries, e => Assert.True(e.IsUnicodeText, e.Name));
            // The attributes are a signed int and 0x81A4 sets its top bit, so the unsigned shift
            // is needed to get the mode back as a positive number. 0x41ED is octal 40755, a folder
            // with mode 755.
            Assert.All(entries, e => Assert.Equal(e.IsDirectory ? 0x41ED : 0x81A4, e.ExternalFileAttributes >>> 16));
        }

        string output = Path.Combine(root, "out");
        Assert.True(Utility.Zip.UnzipFile(archive, output));
        Assert.Equal("内容", File.ReadAllText(Path.Combine(output, "资源", "子目录", "文件.txt")));
    }

    /// <summary>A whole archive of stored entries, local headers then the central directory, byte by byte.</summary>
    static byte[] Archive(IEnumerable<RawEntry> entries)
    {
        // Local entries and the central directory grow side by side, because each central record
        // repeats its entry's data and adds the offset of its local header.
        using var local = new MemoryStream();
        using var central = new MemoryStream();
        int count = 0;
        foreach (var entry in entries)
        {
            byte[] name = Encoding.UTF8.GetBytes(entry.Name), data = Encoding.UTF8.GetBytes(entry.Text);
            var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
            crc.Update(data);
            // Must be read before the header is written. The first entry is at 0; if it is "a.txt"
            // with the text "a" and no extra field, the next is at 30 + 5 + 1 = 36.
            uint offset = (uint)local.Length;
            // A fixed time and date keep the archive's bytes the same on each run.
            const ushort time = 0x6000, date = 0x5A21;

            Put32(local, 0x04034B50);
            // The 0 after the flags is the method "stored", which is why the compressed and
            // uncompressed sizes below are both the data length.
            Put16(local, entry.Needed, entry.Flags, 0, time, date);
            Put32(local, (uint)crc.Value, (uint)data.Length, (uint)data.Length);
            // Lengths count encoded bytes, not characters: "深" takes three.
            Put16(local, (ushort)name.Length, (ushort)entry.Extra.Length);
            local.Write(name);
            local.Write(entry.Extra);
            local.Write(data);

            Put32(central, 0x02014B50);
            Put16(central, entry.MadeBy, entry.Needed, entry.Flags, 0, time, date);
            Put32(central, (uint)crc.Value, (uint)data.Length, (uint)data.Length);
            Put16(central, (ushort)name.Length, (ushort)entry.Extra.Length, 0, 0, 0);
            Put32(central, entry.ExternalAttributes, offset);
            central.Write(name);
            central.Write(entry.Extra);
            count++;
        }

        var archive = new MemoryStream();
        // The local part must come first, as the recorded offsets count from the start of the
        // archive.
        local.WriteTo(archive);
        central.WriteTo(archive);
        Put32(archive, 0x06054B50);
        // Two zero disk numbers, then the entry count twice: for this disk and for the whole
        // archive.
        Put16(archive, 0, 0, (ushort)count, (ushort)count);
        // The size of the central directory, then its offset, which equals the length of the local
        // part it follows.
        Put32(archive, (uint)central.Length, (uint)local.Length);
        Put16(archive, 0);
        return archive.ToArray();
    }

    /// <summary>
    /// Zip fields are little-endian on every machine, so the byte order is set explicitly. The
    /// buffer can be reused because Write has taken its bytes before the next value overwrites
    /// them.
    /// </summary>
    static void Put16(Stream s, params ushort[] values)
    {
        Span<byte> b = stackalloc byte[2];
        foreach (ushort v in values)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(b, v);
            s.Write(b);
        }
    }

    static void Put32(Stream s, params uint[] values)
    {
        Span<byte> b = stackalloc byte[4];
        foreach (uint v in values)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(b, v);
            s.Write(b);
        }
    }
}
