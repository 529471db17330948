/*
 * Tests the small parts of the update road one at a time, without a launch or a server: size text,
 * the check on update addresses, zipping and unzipping, and the copy of asset packs. The first two
 * are pure calls checked by table rows. The zip test works on real archives in a temporary folder,
 * and the copy test points the engine's paths at one and steps frames until the asynchronous reads
 * are done.
 */
using System.Globalization;
using Engine;
using Framework;
using ICSharpCode.SharpZipLib.Zip;

namespace Game.Tests.Shell.Updates;

/// <summary>The pieces under the road: byte-length text, the zip utility, the update prefix rule, the template-pack copy.</summary>
public sealed class UpdatePartsTests() : ProcessTest(0.1)
{
    /// <summary>
    /// Units change at 1024: 1023 stays in bytes without decimals, and 1536 / 1024 gives 1.50 KB.
    /// The last row is 3 * 2^60, which still fits in a long.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 Bytes")]
    [InlineData(1023L, "1023 Bytes")]
    [InlineData(1536L, "1.50 KB")]
    [InlineData(2048L, "2.00 KB")]
    [InlineData(5L * 1024 * 1024, "5.00 MB")]
    [InlineData(1024L * 1024 * 1024 * 1024 * 1024 * 1024 * 3, "3.00 EB")]
    public void Byte_length_text(long length, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The decimal sign depends on the culture, so it is fixed for the call and put back in
        // finally, even when the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, Utility.Converter.GetByteLengthString(length));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Plain http passes for the local machine alone. Being https is not enough, as the unlisted
    /// host shows, and being local is not enough either, as the ftp row shows; a relative name and
    /// null are refused.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5090/files", true)]
    [InlineData("http://localhost/files", true)]
    [InlineData("http://example.com/files", false)]
    [InlineData("https://cdn.example.com/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("files", false)]
    [InlineData(null, false)]
    public void The_update_prefix_must_be_secure_or_local_and_listed(string? prefix, bool allowed) =>
        Assert.Equal(allowed, MyCommon.UpdateSettings.IsAllowedUpdatePrefix(prefix));

    sealed class Counting : Utility.Zip.UnzipCallback
    {
        /// <summary>
        /// A count rather than a flag, so that a second call of the callback is noticed.
        /// </summary>
        public int Finished;

        public override void OnFinished(bool result) => Finished++;
    }

    [Fact]
    public void Zip_utility_writes_stored_archives_and_unpacks_files_without_folder_entries()
    {
        using var temp = new TempFolder();
        string dir = Path.Combine(temp.Path, "dir");
        Directory.CreateDirectory(dir);
        // Files ending in .meta are left out of the archive with a warning, so y.txt is the one
        // file expected in it.
        File.WriteAllText(Path.Combine(dir, "x.meta"), "m");
        File.WriteAllText(Path.Combine(dir, "y.txt"), "y");
        string archive = Path.Combine(temp.Path, "a.zip");
        using (var log = new LogCapture())
        {
            Assert.True(Utility.Zip.ZipFile([dir], archive, "secret"));
            Assert.Contains(log.Messages(LogType.Warning), m => m.EndsWith("x.meta not to zip", StringComparison.Ordinal));
        }

        using (var zip = new ZipFile(archive))
        {
            // The folder gets its own entry ahead of its file, and names start at the zipped
            // folder, not at the temporary path. Listing entries needs no password.
            Assert.Equal(["dir/", "dir/y.txt"], zip.Cast<ZipEntry>().Select(e => e.Name).ToArray());
            Assert.All(zip.Cast<ZipEntry>(), e => Assert.Equal(CompressionMethod.Stored, e.CompressionMethod));
        }

        Assert.True(Utility.Zip.UnzipFile(archive, Path.Combine(temp.Path, "out"), "secret"));
        Assert.Equal("y", File.ReadAllText(Path.Combine(temp.Path, "out", "dir", "y.txt")));

        // A file entry whose folder has no entry of its own gets its folder made.
        string unordered = Path.Combine(temp.Path, "b.zip");
        using (var zip = new ZipOutputStream(File.Create(unordered)))
        {
            zip.PutNextEntry(new ZipEntry("first.txt"));
            zip.PutNextEntry(new ZipEntry("sub/late.txt"));
        }

        var counting = new Counting();
        // This goes through the overload that takes the archive's bytes, with no password and with
        // the callback.
        Assert.True(Utility.Zip.UnzipFile(File.ReadAllBytes(unordered), Path.Combine(temp.Path, "b"), null, counting));
        Assert.True(File.Exists(Path.Combine(temp.Path, "b", "sub", "late.txt")));
        Assert.Equal(1, counting.Finished);

        var empty = new Counting();
        // An empty output path makes the call return false, yet the callback still runs once, so
        // code waiting for OnFinished hears of failures too.
        Assert.False(Utility.Zip.UnzipFile(archive, string.Empty, null, empty));
        Assert.Equal(1, empty.Finished);
    }

    [Fact]
    public void Template_packs_are_copied_under_their_short_names()
    {
        using var temp = new TempFolder();
        string prefabs = Path.Combine(temp.Path, "assetpack", "Prefabs");
        Directory.CreateDirectory(prefabs);
        File.WriteAllText(Path.Combine(prefabs, "Animals.5569c2d1.dat"), "animals");
        File.WriteAllText(Path.Combine(prefabs, "Other.94def200.dat"), "other");
        Application.Configure(persistent: Path.Combine(temp.Path, "data"), data: Path.Combine(temp.Path, "package"));
        // Directory.Move needs the target's parent to exist but not the target itself. The
        // argument is evaluated first, so Also creates the parent before the move starts.
        Directory.Move(Path.Combine(temp.Path, "assetpack"), Path.Combine(temp.Path, "package", "assets", "assetpack").Also(p => Directory.CreateDirectory(Path.GetDirectoryName(p)!)));
        using var log = new LogCapture();
        ExpectLog("下载进度 : ");
        ExpectLog("下载耗时 : ");
        ExpectLog("'Bad'");
        var go = new SceneObject("Delivery");
        // The object stays inactive until the flag and the extra pack name are set, so the
        // component finds them when it is activated.
        go.SetActive(false);
        var delivery = go.AddComponent<SetAssetDelivery>();
        delivery.isNeedAssetPack = true;
        delivery.assetPackNames.Add("Bad");
        go.SetActive(true);
        // The packs are read asynchronously: wait for both copies and for the bad name's error.
        Frames.UntilWithDeadline("both copies and the bad name's error", () => delivery.loadCount >= 2 && log.Contains("'Bad'"), TimeSpan.FromSeconds(10));

        // A few more frames give an extra load the chance to show up in loadCount, which must
        // still be 2 at the end.
        Frames.Run(5);
        string target = Path.Combine(temp.Path, "data", "Update", "Prefabs");
        // The middle part of the file name is dropped on the way: Animals.5569c2d1.dat becomes
        // Animals.dat.
        Assert.Equal("animals", File.ReadAllText(Path.Combine(target, "Animals.dat")));
        Assert.Equal("other", File.ReadAllText(Path.Combine(target, "Other.dat")));
        // Progress and elapsed time are logged at error level as well, so they are looked up in
        // the same list as the bad name's error.
        var errors = log.Messages(LogType.Error).ToList();
        Assert.Contains(errors, m => m.StartsWith("下载进度 : ", StringComparison.Ordinal) && m.EndsWith('%'));
        Assert.Contains(errors, m => m.StartsWith("下载耗时 : ", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("'Bad'", StringComparison.Ordinal));
        Assert.Equal(2, delivery.loadCount);
    }
}

static class PathExtensions
{
    /// <summary>
    /// Runs the action on the path and hands the same path back, so a preparing step fits inside an
    /// argument.
    /// </summary>
    public static string Also(this string path, Action<string> action)
    {
        action(path);
        return path;
    }
}
