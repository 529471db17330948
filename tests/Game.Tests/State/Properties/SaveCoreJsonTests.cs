/*
 * Checks the JSON save store: what its file contains, which values survive a reopen, and what
 * happens when the file cannot be read or written. The file is a 16-byte head followed by
 * AES-encrypted JSON, and the helpers here decrypt and build such files independently of the
 * store. Tests open a second store on the same file without closing the first, so they rely on
 * each save reaching the disk before the call returns. SaveTestDir supplies the directory and must
 * be created before Open.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using MyCommon;

namespace Game.Tests.State.Properties;

[Collection(ProcessStateCollection.Name)]
public sealed class SaveCoreJsonTests
{
    const string FileName = "savefile_fernhollow.dat";

    /// <summary>
    /// SHA-256 yields 32 bytes, which makes this an AES-256 key. A change to the suffix or the text
    /// encoding would make existing files unreadable.
    /// </summary>
    static byte[] KeyOf(string password) => SHA256.HashData(Encoding.UTF8.GetBytes(password + "_pepr.diskdata"));

    /// <summary>
    /// Asserts the head before decrypting, so a wrong head fails as such and not as a padding
    /// error.
    /// </summary>
    static string Decipher(byte[] file, string password)
    {
        Assert.Equal("R7Save.V004DATA:"u8.ToArray(), file[..16]);
        using var aes = Aes.Create();
        aes.Key = KeyOf(password);
        // The cipher starts right after the 16 head bytes. ECB takes no initialization vector, so
        // none is stored in the file.
        return Encoding.UTF8.GetString(aes.DecryptEcb(file.AsSpan(16), PaddingMode.PKCS7));
    }

    /// <summary>
    /// The inverse of Decipher, for planting files whose JSON the store would not write itself.
    /// </summary>
    static byte[] Encipher(string json, string password)
    {
        using var aes = Aes.Create();
        aes.Key = KeyOf(password);
        return [.. "R7Save.V004DATA:"u8.ToArray(), .. aes.EncryptEcb(Encoding.UTF8.GetBytes(json), PaddingMode.PKCS7)];
    }

    /// <summary>
    /// A null password selects the store's default one. Every call gives a new store that loads the
    /// current file, which is how tests look at what was saved.
    /// </summary>
    static SaveCoreJson Open(string? password = null)
    {
        var store = new SaveCoreJson();
        store.Init(FileName, password);
        return store;
    }

    [Fact]
    public void Values_round_trip_exactly_through_the_file()
    {
        using var dir = new SaveTestDir();
        // 16777217 is 2^24 + 1 and does not fit a float, so the literal is already rounded to
        // 16777216 before it is saved.
        float[] floats = [float.NaN, -0f, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue, 0.1f, 16777217f];
        double[] doubles = [double.NaN, -0d, double.NegativeInfinity, double.Epsilon, double.MaxValue, 0.1, Math.PI];
        var store = Open();
        store.SaveInt("a", 1);
        // Each value type has its own names: the float "a" neither replaces the int "a" nor is
        // replaced by it. The second SaveInt does overwrite the first.
        store.SaveFloat("a", 2.5f);
        store.SaveInt("a", int.MinValue);
        for (int i = 0; i < floats.Length; i++) store.SaveFloat("f" + i, floats[i]);
        for (int i = 0; i < doubles.Length; i++) store.SaveDouble("d" + i, doubles[i]);
        store.SaveLong("l", long.MaxValue);
        store.SaveString("s", "鹿 \"quoted\" \\ \n\u0001");
        store.SaveString("null", null);

        var reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("a", 0));
        Assert.Equal(2.5f, reopened.GetFloat("a", 0f));
        // Bits are compared because value equality would accept 0 for negative zero and any NaN
        // for another.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i, 1f)));
        for (int i = 0; i < doubles.Length; i++)
            Assert.Equal(BitConverter.DoubleToInt64Bits(doubles[i]), BitConverter.DoubleToInt64Bits(reopened.GetDouble("d" + i, 1d)));
        Assert.Equal(long.MaxValue, reopened.GetLong("l", 0));
        Assert.Equal("鹿 \"quoted\" \\ \n\u0001", reopened.GetString("s", ""));
        // A stored null comes back as an empty string, not as the fallback "x", so the key does
        // count as present.
        Assert.Equal("", reopened.GetString("null", "x"));
        Assert.Null(reopened.GetString("missing", null!));
        // "a" exists as int and float only, so the string lookup gives the fallback.
        Assert.Equal("", reopened.GetString("a", ""));
        Assert.Equal(File.ReadAllBytes(dir.PathOf(FileName)), reopened.GetSaveDataRaw());
    }

    [Fact]
    public void File_is_head_then_cipher_of_the_five_arrays_under_the_default_or_given_password()
    {
        using var dir = new SaveTestDir();
        // Null, empty and whitespace passwords all select the default password.
        foreach (string? blank in new[] { null, "", "  \t" })
        {
            string json = Decipher(Open(blank).GetSaveDataRaw(), "meadow.quartz.lodge_box");
            Assert.Equal("""{"savesOfInt":[],"savesOfFloat":[],"savesOfDouble":[],"savesOfLong":[],"savesOfString":[]}""", json);
        }

        var store = Open("p");
        // Saved as b, then a, to show that entries keep their insertion order and are not sorted
        // by name.
        store.SaveInt("b", 2);
        store.SaveInt("a", 1);
        store.SaveString("t", "文");
        Assert.Equal(
            """{"savesOfInt":[{"name":"b","value":2},{"name":"a","value":1}],"savesOfFloat":[],"savesOfDouble":[],"savesOfLong":[],"savesOfString":[{"name":"t","value":"文"}]}""",
            Decipher(File.ReadAllBytes(dir.PathOf(FileName)), "p"));
    }

    [Theory]
    [InlineData("another password")]
    [InlineData("torn")]
    [InlineData("head only")]
    [InlineData("duplicate name")]
    public void Unreadable_file_is_kept_aside_logged_and_the_store_starts_empty(string damage)
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("cannot be read (");
        var store = Open("right");
        store.SaveInt("coins", 7);
        store.SaveString("name", "Ada");
        string path = dir.PathOf(FileName);
        byte[] good = File.ReadAllBytes(path);
        // With another password the bytes stay intact and only the key differs. The torn file
        // loses 5 bytes, so its cipher is no longer a multiple of the 16-byte AES block. The
        // head-only file has no cipher at all. The last case decrypts and parses, but repeats a
        // name within one array.
        byte[] bad = damage switch
        {
            "another password" => good,
            "torn" => good[..(good.Length - 5)],
            "head only" => good[..16],
            _ => Encipher("""{"savesOfInt":[{"name":"x","value":1},{"name":"x","value":2}]}""", "right"),
        };
        File.WriteAllBytes(path, bad);
        using var log = new LogCapture();

        var reopened = Open(damage == "another password" ? "wrong" : "right");

        Assert.Equal(-1, reopened.GetInt("coins", -1));
        Assert.False(File.Exists(path));
        // The unreadable file is moved, not copied or deleted: its old path is free, and exactly
        // one file beside it holds the same bytes.
        string aside = Assert.Single(Directory.GetFiles(dir.Root, FileName + ".unreadable-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains(aside, StringComparison.Ordinal));
        // The password the file was written with must not show up in the log. The check looks for
        // the bare word, so any message that contains "right" for another reason fails too.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("right", StringComparison.Ordinal));

        // The store has to stay usable after the failed load, with the new file written under the
        // password just given.
        reopened.SaveInt("fresh", 1);
        Assert.Equal(1, Open(damage == "another password" ? "wrong" : "right").GetInt("fresh", 0));
    }

    [Fact]
    public void A_write_that_dies_before_the_replace_leaves_the_old_file_whole()
    {
        using var dir = new SaveTestDir();
        var store = Open();
        store.SaveInt("coins", 7);
        string path = dir.PathOf(FileName);
        byte[] before = File.ReadAllBytes(path);

        // A crash while writing leaves a torn temporary file beside the intact save.
        File.WriteAllBytes(path + ".tmp", before[..20]);
        // Loading ignores a leftover temporary file; these 20 bytes are the head and just 4 bytes
        // of cipher.
        Assert.Equal(7, Open().GetInt("coins", 0));

        // A write that cannot complete reaches the caller and changes nothing on disk.
        File.Delete(path + ".tmp");
        // A directory under the temporary file's name blocks its creation, so the write fails
        // before the save itself is touched.
        Directory.CreateDirectory(path + ".tmp");
        // The exact type may vary: both IOException and UnauthorizedAccessException derive from
        // SystemException.
        Assert.ThrowsAny<SystemException>(() => store.SaveInt("coins", 8));
        Assert.Equal(before, File.ReadAllBytes(path));
        Directory.Delete(path + ".tmp");
        // Saves 9 rather than 8, so the result cannot be mistaken for the failed write. The same
        // store recovers once the obstacle is gone.
        store.SaveInt("coins", 9);
        Assert.Equal(9, Open().GetInt("coins", 0));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Operations_outside_the_file()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("清除数据未实现");
        var store = Open();
        // CacheInt changes memory only. The missing file also shows that opening a store does not
        // create one.
        store.CacheInt("memory", 3);
        Assert.Equal(3, store.GetInt("memory", 0));
        Assert.False(File.Exists(dir.PathOf(FileName)));

        int calls = 0;
        // The callback has run by the time the call returns, exactly once.
        store.CloseAndDispose((_, _) => calls++);
        Assert.Equal(1, calls);
        Assert.Throws<NotImplementedException>(() => store.ConvertToCacheFormat());
        using var log = new LogCapture();
        store.ClearCurrentData();
        store.ClearData();
        Assert.Equal(3, store.GetInt("memory", 0));
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message == "清除数据未实现");
        Assert.Equal("R7Save.V004DATA:"u8.ToArray(), store.GetMagicHead());
    }
}
