/*
 * Checks properties that load their value from the key-value store behind VxPrefs and write
 * changes back to it. Each test takes a SaveTestDir and calls VxPrefs.Init before it touches a
 * property, because construction already reads the store. SaveTestDir.Restart then separates
 * writing from reading, so that later assertions see what was stored rather than what an old
 * property object still holds. PendingWriteCount shows whether an assignment queued a write at
 * all.
 */
using Engine;
using MyCommon;

namespace Game.Tests.State.Properties;

/// <summary>
/// The store and the registry are static. Tests in one xUnit collection do not run in parallel with
/// each other, which keeps them from changing that state under one another.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PersistentPropertyTests
{
    [Fact]
    public void Absent_key_gives_the_default_and_writes_nothing_until_a_real_change()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        var money = new IntPersistentProperty("money", 100);
        var heard = new List<int>();
        money.AddObserver(heard.Add);

        Assert.Equal(100, money.Value);
        Assert.Equal(0, SaveCoreSqlite.PendingWriteCount);
        // Assigning the default is no change, so the key stays absent from the store.
        money.Value = 100;
        Assert.Equal(0, SaveCoreSqlite.PendingWriteCount);
        money.Value = 250;
        money.Value = 250;
        Assert.Equal(1, SaveCoreSqlite.PendingWriteCount);
        Assert.Equal([250], heard);

        SaveTestDir.Restart();
        // The fallback of -1 tells a missing key apart from a stored value.
        Assert.Equal(250, VxPrefs.GetInt("money", -1));
    }

    [Fact]
    public void Every_kind_survives_a_restart()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        // Adds 0.1234567 seconds, so a format that cuts the time to whole seconds or milliseconds
        // would fail.
        var when = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234567);
        // The minus applies to the whole sum, giving -(2 days 03:04:05.0000089). This covers both
        // the sign and single ticks.
        var span = -new TimeSpan(2, 3, 4, 5).Add(TimeSpan.FromTicks(89));
        new BoolPersistentProperty("b").Value = true;
        new IntPersistentProperty("i").Value = -7;
        new LongPersistentProperty("l").Value = long.MinValue;
        new FloatPersistentProperty("f").Value = 1.5f;
        new DoublePersistentProperty("d").Value = 1234.5678;
        new StringPersistentProperty("s").Value = "狩猎场 ✓";
        new DateTimePersistentProperty("t").Value = when;
        new TimeSpanPersistentProperty("ts").Value = span;

        SaveTestDir.Restart();

        // The properties are built anew without an explicit default, so these values have to come
        // from the store.
        Assert.True(new BoolPersistentProperty("b").Value);
        Assert.Equal(-7, new IntPersistentProperty("i").Value);
        Assert.Equal(long.MinValue, new LongPersistentProperty("l").Value);
        Assert.Equal(1.5f, new FloatPersistentProperty("f").Value);
        Assert.Equal(1234.5678, new DoublePersistentProperty("d").Value);
        Assert.Equal("狩猎场 ✓", new StringPersistentProperty("s").Value);
        var readWhen = new DateTimePersistentProperty("t").Value;
        // Kind is compared separately because DateTime equality ignores it.
        Assert.Equal((when.Ticks, DateTimeKind.Utc), (readWhen.Ticks, readWhen.Kind));
        Assert.Equal(span, new TimeSpanPersistentProperty("ts").Value);
    }

    [Fact]
    public void Kinds_sharing_a_name_space_read_each_other()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        // Bools live among the ints: a non-zero value such as 5 reads as true, and false is
        // written back as 0. Dates live among the strings.
        VxPrefs.SaveInt("flag", 5);
        VxPrefs.SaveString("date", "");
        SaveTestDir.Restart();

        var flag = new BoolPersistentProperty("flag");
        Assert.True(flag.Value);
        flag.Value = false;
        Assert.Equal(new DateTime(0), new DateTimePersistentProperty("date", default).Value);
        SaveTestDir.Restart();
        Assert.Equal(0, VxPrefs.GetInt("flag", -1));
    }

    [Fact]
    public void Unreadable_date_or_span_text_gives_the_default_with_an_error()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("Stored value of \"day\" cannot be read as DateTime, using the default");
        dir.Scope.ExpectLog("Stored value of \"span\" cannot be read as TimeSpan, using the default");
        VxPrefs.Init();
        VxPrefs.SaveString("day", "not a date");
        // Well formed but out of range: a TimeSpan holds at most about 10.7 million days. Overflow
        // must therefore be handled like text that does not parse.
        VxPrefs.SaveString("span", "99999999.00:00:00");
        SaveTestDir.Restart();
        var fallback = new DateTime(2020, 1, 1);
        using var log = new LogCapture();

        Assert.Equal(fallback, new DateTimePersistentProperty("day", fallback).Value);
        Assert.Equal(TimeSpan.FromMinutes(1), new TimeSpanPersistentProperty("span", TimeSpan.FromMinutes(1)).Value);
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Error && e.Message.Contains("using the default", StringComparison.Ordinal)));
    }

    [Fact]
    public void Empty_name_neither_reads_nor_writes()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        // Puts a 9 under the empty key, so a property that read the store despite its empty name
        // would show 9 instead of 1.
        VxPrefs.SaveInt("", 9);
        SaveTestDir.Restart();
        var p = new IntPersistentProperty("", 1);
        Assert.Equal(1, p.Value);
        p.Value = 2;
        Assert.Equal(0, SaveCoreSqlite.PendingWriteCount);
    }

    [Fact]
    public void Same_name_twice_last_change_wins_and_global_holds_the_stored_value()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        // The registry outlives a test, and a leftover "level" would make the registration below
        // be refused.
        ObservableProperty<int>.UnregisterAll();
        VxPrefs.SaveInt("level", 3);
        SaveTestDir.Restart();

        var a = new IntPersistentProperty("level", 0, true);
        var b = new IntPersistentProperty("level");
        Assert.Equal(3, ObservableProperty<int>.GetValue("level"));
        a.Value = 4;
        // Properties with the same name do not watch each other: b keeps the 3 it read at
        // construction even after a has written 4. Whichever writes last decides what is stored.
        Assert.Equal(3, b.Value);
        b.Value = 5;
        SaveTestDir.Restart();
        Assert.Equal(5, new IntPersistentProperty("level").Value);
    }
}
