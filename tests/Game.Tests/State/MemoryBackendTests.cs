/*
 * Calls two save backends directly, without the VxPrefs facade. SaveCoreCache needs Init before
 * use and keeps a separate set of names for each value type. SaveCorePrefs writes through
 * PlayerPrefs and turns longs and doubles into text of the current culture, so its test switches
 * cultures and restores the old one at the end. The tests also pin how each backend turns down
 * what it does not support: by an exception, a log entry or both.
 */
using System.Globalization;
using Engine;
using MyCommon;

namespace Game.Tests.State;

[Collection(ProcessStateCollection.Name)]
public sealed class MemoryBackendTests
{
    [Fact]
    public void Cache_keeps_five_name_spaces_and_only_ClearCurrentData_drops_values()
    {
        var core = new SaveCoreCache();
        core.Init(null, null);
        core.SaveInt("k", 1);
        core.SaveInt("k", 2);
        // Null is stored as an empty string and counts as present, so the later read gives "" and
        // not its default.
        core.SaveString("k", null);
        core.SaveDouble("K", 0.5);

        Assert.Equal(2, core.GetInt("k", -1));
        Assert.Equal("", core.GetString("k", "def"));
        Assert.Equal(-1L, core.GetLong("k", -1));
        // The double was saved under "K", and names are case-sensitive, so "k" has no double and
        // the default 7.0 comes back.
        Assert.Equal(7.0, core.GetDouble("k", 7.0));
        Assert.Equal(0.5, core.GetDouble("K", 7.0));

        core.ClearData();
        Assert.Equal(2, core.GetInt("k", -1));
        Assert.Same(core, core.ConvertToCacheFormat());
        Assert.True(core.RawSavefileContainsHead());
        Assert.Equal("R7Save.V005DATA:"u8.ToArray(), core.GetMagicHead());

        core.ClearCurrentData();
        Assert.Equal(-1, core.GetInt("k", -1));
    }

    [Fact]
    public void Cache_refuses_binary_form_and_answers_a_close_at_once()
    {
        var core = new SaveCoreCache();
        // Reading before Init throws, even though a default is supplied.
        Assert.Throws<InvalidOperationException>(() => core.GetInt("k", 0));
        core.Init(null, null);
        using var log = new LogCapture();
        Assert.Throws<NotImplementedException>(core.GetSaveDataRaw);
        Assert.Contains("缓存形式存档无法转换成二进制形式", log.Messages(LogType.Error));

        int calls = 0;
        core.CloseAndDispose((_, _) => calls++);
        // No frame is stepped, so the callback must have run before CloseAndDispose returned.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Prefs_backend_stores_doubles_and_longs_as_text_of_the_user_culture()
    {
        using var dir = new SaveTestDir();
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var core = new SaveCorePrefs();
            core.Init(null, null);
            core.SaveDouble("d", 0.1);
            core.SaveLong("l", -5);
            core.SaveInt("i", 3);
            core.SaveFloat("f", 1.5f);
            // German writes the decimal point as a comma. Reading the double with GetString works
            // because this backend keeps it as text.
            Assert.Equal("0,1", core.GetString("d", ""));
            Assert.Equal(0.1, core.GetDouble("d", 9));
            Assert.Equal(-5L, core.GetLong("l", 9));

            // The store is saved after every write: a reload from the file has everything.
            PlayerPrefs.Reload();
            Assert.Equal(3, core.GetInt("i", 0));
            Assert.Equal(1.5f, core.GetFloat("f", 0));

            core.SaveString("text", "abc");
            // Text that is no number gives the default, just as a missing name does.
            Assert.Equal(9L, core.GetLong("text", 9));
            Assert.Equal(9.0, core.GetDouble("missing", 9));

            // A text written under another culture answers the default, never another number.
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            // In en-US the comma groups digits, so a lenient parse of "0,1" could yield 1; the
            // default 9 shows that it is refused.
            Assert.Equal(9.0, core.GetDouble("d", 9));

            // Swedish culture data can use U+2212 as its minus sign, so writing and reading must
            // agree on the culture's sign.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            core.SaveLong("l", -5);
            Assert.Equal(-5L, core.GetLong("l", 9));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Prefs_backend_has_no_file_operations()
    {
        var core = new SaveCorePrefs();
        Assert.Throws<NotImplementedException>(core.GetMagicHead);
        Assert.Throws<NotImplementedException>(core.GetSaveDataRaw);
        // Unlike the cache, this backend throws on a close, so no callback can be expected from
        // it.
        Assert.Throws<NotImplementedException>(() => core.CloseAndDispose(null));
        Assert.Throws<NotImplementedException>(core.ConvertToCacheFormat);
        Assert.Throws<NotImplementedException>(core.ReOpenR7AndUnblockSave);
        Assert.False(core.RawSavefileContainsHead());
        using var log = new LogCapture();
        // Clearing only logs an error here; it does not throw like the calls above.
        core.ClearCurrentData();
        Assert.Contains("清除数据未实现", log.Messages(LogType.Error));
    }
}
