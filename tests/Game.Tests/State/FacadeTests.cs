/*
 * Exercises the static VxPrefs facade on a save folder made for each test by SaveTestDir. Most
 * tests call Init, write through the typed Save methods and read back with defaults that differ
 * from the stored values. Some also look below the typed calls, at the text kept for dates or at
 * the database table through a raw connection. The facade's state belongs to the process, so the
 * tests share one collection and do not run side by side.
 */
using System.Globalization;
using Engine;
using MyCommon;

namespace Game.Tests.State;

[Collection(ProcessStateCollection.Name)]
public sealed class FacadeTests
{
    [Fact]
    public void Bools_share_the_int_name_space()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        VxPrefs.SaveInt("seven", 7);
        VxPrefs.SaveBool("flag", true);
        VxPrefs.SaveBool("off", false);
        Assert.True(VxPrefs.GetBool("seven", false));
        // The default 5 is neither 0 nor 1, so the answer 1 can only be the stored form of true.
        Assert.Equal(1, VxPrefs.GetInt("flag", 5));
        Assert.False(VxPrefs.GetBool("off", true));
        Assert.True(VxPrefs.GetBool("absent", true));
        Assert.False(VxPrefs.GetBool("absent", false));
    }

    [Fact]
    public void Dates_and_spans_round_trip_with_kind_and_ticks()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        // 1234567 ticks are 0.1234567 seconds, which needs all seven decimals; a format cut to
        // milliseconds would fail here.
        var local = new DateTime(2024, 2, 29, 13, 14, 15, DateTimeKind.Local).AddTicks(1234567);
        var utc = new DateTime(2024, 2, 29, 13, 14, 15, DateTimeKind.Utc).AddTicks(7);
        var plain = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        VxPrefs.SaveDateTime("local", local);
        VxPrefs.SaveDateTime("utc", utc);
        VxPrefs.SaveDateTime("plain", plain);
        // The minus applies to the whole sum, so the stored span is one tick further from zero:
        // -3.04:05:06.0000001.
        VxPrefs.SaveTimeSpan("span", -new TimeSpan(3, 4, 5, 6).Add(TimeSpan.FromTicks(1)));
        VxPrefs.SaveString("empty", "");
        VxPrefs.SaveString("bad", "not a date");
        SaveTestDir.Restart();

        // The text of the local date is not compared, since its offset depends on the machine's
        // time zone.
        Assert.Equal("2024-02-29T13:14:15.0000007Z", VxPrefs.GetString("utc", ""));
        Assert.Equal("2001-01-01T00:00:00.0000000", VxPrefs.GetString("plain", ""));
        Assert.Equal("-3.04:05:06.0000001", VxPrefs.GetString("span", ""));
        foreach (var (key, expected) in new[] { ("local", local), ("utc", utc), ("plain", plain) })
        {
            var read = VxPrefs.GetDateTime(key, default);
            // DateTime equality ignores Kind, so ticks and kind are compared as a pair.
            Assert.Equal((expected.Ticks, expected.Kind), (read.Ticks, read.Kind));
        }

        Assert.Equal(-new TimeSpan(3, 4, 5, 6).Add(TimeSpan.FromTicks(1)), VxPrefs.GetTimeSpan("span", default));
        var fallback = new DateTime(1999, 1, 1);
        // An empty text counts as no value and gives the fallback, whereas unreadable text throws
        // a FormatException.
        Assert.Equal(fallback, VxPrefs.GetDateTime("empty", fallback));
        Assert.Equal(TimeSpan.FromSeconds(1), VxPrefs.GetTimeSpan("absent", TimeSpan.FromSeconds(1)));
        Assert.Throws<FormatException>(() => VxPrefs.GetDateTime("bad", fallback));
        Assert.Throws<FormatException>(() => VxPrefs.GetTimeSpan("bad", default));
    }

    [Fact]
    public void Version_is_always_sqlite_and_editor_file_operations_do_nothing()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("现在存档总是 savefileSqlite, 不再允许设置");
        using var log = new LogCapture();
        VxPrefs.SetSavefileVersion(VxPrefs.savefileJson);
        VxPrefs.SetSavefileVersion(VxPrefs.savefileSqlite);
        // Two calls give one error: a request is refused with a log entry, not an exception, and
        // the version stays 3.
        Assert.Equal(["现在存档总是 savefileSqlite, 不再允许设置"], log.Messages(LogType.Error));
        Assert.Equal(3, VxPrefs.GetSavefileVersion());
        VxPrefs.WriteFileEditor("x.txt", "content");
        Assert.Equal("", VxPrefs.ReadFileEditor("x.txt"));
        Assert.False(File.Exists(dir.PathOf("x.txt")));
        Assert.Equal((0, 1, 2, 3, 4, 5), (VxPrefs.savefileUnknown, VxPrefs.savefilePlayerPrefs, VxPrefs.savefileES3, VxPrefs.savefileSqlite, VxPrefs.savefileJson, VxPrefs.savefileCache));
        Assert.Equal("savefile_sqlite.dat", VxPrefs.SavefileSqliteName);
        _ = CultureInfo.InvariantCulture;
    }

    [Fact]
    public void The_quit_event_stores_the_queue()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        VxPrefs.SaveInt("left", 1);
        Application.RaiseQuitting();
        // No frame is stepped after the quit event, so its handler must have emptied the write
        // queue before returning.
        Assert.Equal(0, SaveCoreSqlite.PendingWriteCount);
        using var raw = SaveTestDir.Raw(dir.DbPath);
        Assert.Equal(1L, SaveTestDir.Scalar(raw, "select value from savesOfInt where name = 'left'"));
    }
}
