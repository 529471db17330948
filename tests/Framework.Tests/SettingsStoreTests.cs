/*
 * Tests a settings store that holds named values in memory and touches its file only when Save is
 * called. Restart plays the part of a new process: it builds another store over the same path and
 * loads it, so whatever it returns must have reached the disk. Tests therefore write through one
 * store and read through a second. The temporary folder belongs to the test instance, and xUnit
 * makes one instance per test and disposes it afterwards, so no file passes from one test to
 * another.
 */
using System.Text;

namespace Framework.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    readonly TempFolder folder = new("settings-tests-");

    string FilePath => folder.PathOf(SettingsStore.DefaultFileName);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The result of Load is dropped because a test's first call finds no file yet, and the store
    /// must then simply start out empty.
    /// </summary>
    SettingsStore Restart()
    {
        var store = new SettingsStore(FilePath);
        store.Load();
        return store;
    }

    sealed record Point(int X, string Label);

    [Fact]
    public void A_value_set_without_saving_is_written_by_whoever_saves_next()
    {
        var store = Restart();
        store.SetInt("__Pre_Internal_Resource_Version__", 3);
        Assert.False(File.Exists(FilePath));
        // A second store counts 0 because the 3 still lives only in the first store's memory.
        Assert.Equal(0, Restart().Count);

        store.SetBool("BaseFileDecompressed", true);
        // One Save writes the whole store, so the integer set earlier reaches the file along with
        // this flag.
        Assert.True(store.Save());

        var after = Restart();
        Assert.Equal(3, after.GetInt("__Pre_Internal_Resource_Version__"));
        Assert.True(after.GetBool("BaseFileDecompressed"));

        store.SetString("GRAYTESTKEY", "not saved");
        Assert.False(Restart().HasSetting("GRAYTESTKEY"));
    }

    [Fact]
    public void A_restart_reads_every_kind_of_saved_value()
    {
        var store = Restart();
        store.SetBool("BaseFileDecompressed", false);
        store.SetInt("__Internal_Resource_Version__", -12);
        store.SetFloat("Volume", 0.1f);
        store.SetString("Setting.Language", "简体中文 \"quoted\" {0}");
        store.SetString("USER_CATEGORY_KEY", "");
        store.SetObject("Point", new Point(4, "四"));
        Assert.True(store.Save());
        Assert.False(File.Exists(FilePath + ".tmp"));

        var after = Restart();
        Assert.True(after.HasSetting("BaseFileDecompressed"));
        // The default is the opposite of the stored value, so false can only have come from the
        // file.
        Assert.False(after.GetBool("BaseFileDecompressed", true));
        Assert.Equal(-12, after.GetInt("__Internal_Resource_Version__"));
        Assert.Equal(0.1f, after.GetFloat("Volume"));
        Assert.Equal("简体中文 \"quoted\" {0}", after.GetString("Setting.Language"));
        Assert.True(after.HasSetting("USER_CATEGORY_KEY"));
        // An empty string counts as a present value; treating it as absent would answer "default"
        // here.
        Assert.Equal("", after.GetString("USER_CATEGORY_KEY", "default"));
        Assert.Equal(new Point(4, "四"), after.GetObject<Point>("Point"));

        byte[] bytes = File.ReadAllBytes(FilePath);
        Assert.NotEqual(0xEF, bytes[0]); // UTF-8 without a byte-order mark
        Assert.Contains("简体中文", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }

    [Fact]
    public void Absent_or_mismatched_values_answer_the_callers_default()
    {
        var store = Restart();
        store.SetString("Text", "abc");
        // The key exists but "abc" is no integer, so the caller's 5 comes back and nothing is
        // thrown.
        Assert.Equal(5, store.GetInt("Text", 5));
        Assert.True(store.GetBool("Text", true));
        Assert.Equal(2.5f, store.GetFloat("Missing", 2.5f));
        Assert.Equal("fallback", store.GetString("Missing", "fallback"));
        Assert.Null(store.GetObject<Point>("Text"));
        store.SetInt("Number", 7);
        // Numbers cross kinds: an integer saved as 7 reads back as 7f and not as the float
        // default.
        Assert.Equal(7f, store.GetFloat("Number"));
    }

    [Fact]
    public void Removed_settings_stay_removed_once_saved()
    {
        var store = Restart();
        store.SetBool("NeedUpdateVersion", true);
        store.SetBool("AssetsDownloaded", true);
        store.Save();

        Assert.True(store.RemoveSetting("NeedUpdateVersion"));
        Assert.False(store.RemoveSetting("NeedUpdateVersion"));
        store.Save();
        Assert.Equal(["AssetsDownloaded"], Restart().GetAllSettingNames());

        store.RemoveAllSettings();
        store.Save();
        Assert.Equal(0, Restart().Count);
    }

    /// <summary>
    /// The cases are text that does not parse, an array, an object whose value is a bare number,
    /// and a literal null. The last three are valid JSON and are refused for their shape.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 1}")]
    [InlineData("null")]
    public void ACorruptFileIsKeptAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        using var log = new Engine.LogCapture();

        var store = new SettingsStore(FilePath);
        Assert.False(store.Load());

        Assert.Equal(0, store.Count);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains(log.Entries, e => e.Type == Engine.LogType.Error && e.Message.Contains(FilePath + ".corrupt", StringComparison.Ordinal));

        // The store stays usable after the failed load, and its next save puts a readable file at
        // the original path.
        store.SetInt("__Internal_Resource_Version__", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Restart().GetInt("__Internal_Resource_Version__"));
    }
}
