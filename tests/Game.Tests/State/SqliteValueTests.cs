/*
 * Checks that values keep their meaning from the save call to the file and back. Texts and numbers
 * are saved through VxPrefs, read again after a restart and, for numbers, also while queued; a raw
 * connection then shows the stored type and form. The last test goes the other way: it plants
 * unfit values in the file and reads them through both SQLite backends. Expected numbers are those
 * of the stored form, which keeps fewer digits than the type.
 */
using System.Globalization;
using Engine;
using MyCommon;

namespace Game.Tests.State;

/// <summary>Values through the SQLite store: what is read back within the run, after a restart, and what the file holds.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SqliteValueTests
{
    /// <summary>
    /// Keys and values that would break SQL built from strings, plus edge cases. The empty text is
    /// a valid key, "Key" and "key" are separate rows, and a null value reads back as the empty
    /// text. The big entry is 1,048,576 characters of two UTF-8 bytes each, so 2 MiB.
    /// </summary>
    public static TheoryData<string, string?> OddTexts => new()
    {
        { "quote", "it's" },
        { "two quotes", "''" },
        { "double quote", "say \"hi\"" },
        { "'); DROP TABLE \"savesOfInt\"; --", "'); DROP TABLE \"savesOfString\"; --" },
        { "semicolon;", ";" },
        { "back\\slash", "a\\b" },
        { "line\nend\ttab", "x\r\ny" },
        { "", "empty key" },
        { " ", "" },
        { "nul\0key", "nul\0value" },
        { "狩猎场", "中文的值" },
        { "emoji 🦌", "🦌🐗" },
        { "Key", "upper" },
        { "key", "lower" },
        { "null value", null },
        { "big", new string('é', 1 << 20) },
    };

    [Fact]
    public void Odd_keys_and_values_round_trip_and_never_break_their_batch()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        // All of them in one batch, between two ordinary writes.
        VxPrefs.SaveInt("before", 1);
        // They share a batch with the two ints, and a batch is stored whole or not at all, so a
        // single bad text would make the Drain below fail.
        foreach (var row in OddTexts) VxPrefs.SaveString((string)row[0], (string?)row[1]);
        VxPrefs.SaveInt("after", 2);
        Assert.True(VxPrefs.Drain());

        SaveTestDir.Restart();
        Assert.Equal(1, VxPrefs.GetInt("before", 0));
        Assert.Equal(2, VxPrefs.GetInt("after", 0));
        // A null was stored as a row, so it reads as the empty text; "default" would mean that the
        // row is missing.
        foreach (var row in OddTexts) Assert.Equal((string?)row[1] ?? "", VxPrefs.GetString((string)row[0], "default"));

        using var raw = SaveTestDir.Raw(dir.DbPath);
        // One table for each of int, long, float, double and string: the DROP TABLE texts were
        // kept as data and not run.
        Assert.Equal(5L, SaveTestDir.Scalar(raw, "select count(*) from sqlite_master where type = 'table'"));
        // Compared to the letter, including the space after value, so even a change of white space
        // in the schema fails here. The column has no declared type, so SQLite converts nothing
        // put into it.
        Assert.Equal("CREATE TABLE \"savesOfString\" (\nname TEXT NOT NULL PRIMARY KEY,\nvalue \n)", SaveTestDir.Scalar(raw, "select sql from sqlite_master where name = 'savesOfString'"));
        Assert.Equal("CREATE TABLE \"savesOfFloat\" (\nname TEXT NOT NULL PRIMARY KEY,\nvalue REAL\n)", SaveTestDir.Scalar(raw, "select sql from sqlite_master where name = 'savesOfFloat'"));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("sv-SE")]
    public void Numbers_are_stored_in_the_culture_independent_form(string culture)
    {
        using var dir = new SaveTestDir();
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Formatting by the current culture would give, for example, a decimal comma in
            // German. The old culture is put back in the finally block, because it belongs to the
            // thread and would reach later tests.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            VxPrefs.Init();
            VxPrefs.SaveInt("int min", int.MinValue);
            VxPrefs.SaveInt("int max", int.MaxValue);
            VxPrefs.SaveLong("long min", long.MinValue);
            VxPrefs.SaveLong("long max", long.MaxValue);
            VxPrefs.SaveFloat("float nan", float.NaN);
            VxPrefs.SaveFloat("float third", 1f / 3);
            VxPrefs.SaveFloat("float big", 1e7f);
            VxPrefs.SaveFloat("float small", -1.5e-5f);
            VxPrefs.SaveDouble("double inf", double.PositiveInfinity);
            VxPrefs.SaveDouble("double -inf", double.NegativeInfinity);
            VxPrefs.SaveDouble("double sum", 0.1 + 0.2);
            VxPrefs.SaveDouble("double max", double.MaxValue);
            VxPrefs.SaveDouble("double -1.5", -1.5);

            // Read while queued, then after a restart: both answer the stored form's value.
            for (int pass = 0; pass < 2; pass++)
            {
                Assert.Equal(int.MinValue, VxPrefs.GetInt("int min", 0));
                Assert.Equal(int.MaxValue, VxPrefs.GetInt("int max", 0));
                Assert.Equal(long.MinValue, VxPrefs.GetLong("long min", 0));
                Assert.Equal(long.MaxValue, VxPrefs.GetLong("long max", 0));
                Assert.True(float.IsNaN(VxPrefs.GetFloat("float nan", 0)));
                // Floats are stored with 7 significant digits, so 1f / 3 comes back as 0.3333333,
                // which is not the same float.
                Assert.Equal(0.3333333f, VxPrefs.GetFloat("float third", 0));
                Assert.Equal(1e7f, VxPrefs.GetFloat("float big", 0));
                Assert.Equal(-1.5e-5f, VxPrefs.GetFloat("float small", 0));
                Assert.Equal(double.PositiveInfinity, VxPrefs.GetDouble("double inf", 0));
                Assert.Equal(double.NegativeInfinity, VxPrefs.GetDouble("double -inf", 0));
                // 0.1 + 0.2 is 0.30000000000000004; 15 digits round it to exactly 0.3, already
                // while it is queued, so the answer does not change after a restart.
                Assert.Equal(0.3, VxPrefs.GetDouble("double sum", 0));
                Assert.Equal(double.PositiveInfinity, VxPrefs.GetDouble("double max", 0)); // 15 digits round up past the largest double
                Assert.Equal(-1.5, VxPrefs.GetDouble("double -1.5", 0));
                // Stores the queue and reopens, so the second pass reads from the file. The
                // restart after that pass leaves everything stored for the raw checks below.
                SaveTestDir.Restart();
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        using var raw = SaveTestDir.Raw(dir.DbPath);
        // Puts SQLite's storage class before the value, so that a number stored as text cannot
        // pass for a real one.
        string Stored(string table, string key) =>
            (string)SaveTestDir.Scalar(raw, $"select typeof(value) || ':' || value from {table} where name = $n", ("$n", key))!;
        Assert.Equal("integer:-2147483648", Stored("savesOfInt", "int min"));
        Assert.Equal("integer:9223372036854775807", Stored("savesOfLong", "long max"));
        // SQLite has no real NaN and would store null, so NaN and the infinities are kept as text,
        // which the REAL column leaves as it is.
        Assert.Equal("text:NaN", Stored("savesOfFloat", "float nan"));
        Assert.Equal("real:-1.5e-05", Stored("savesOfFloat", "float small"));
        Assert.Equal("text:-Infinity", Stored("savesOfDouble", "double -inf"));
        Assert.Equal("real:-1.5", Stored("savesOfDouble", "double -1.5"));
    }

    /// <summary>Values of the wrong shape a file written elsewhere may hold: (table, stored SQL literal, read).</summary>
    public static TheoryData<string, string, Func<SaveCore, object>> WrongShapes => new()
    {
        { "savesOfInt", "'abc'", core => core.GetInt("k", -7) },
        { "savesOfInt", "x'DEADBEEF'", core => core.GetInt("k", -7) },
        { "savesOfInt", "4294967296", core => core.GetInt("k", -7) },
        { "savesOfInt", "-2147483649", core => core.GetInt("k", -7) },
        { "savesOfLong", "'12 coins'", core => core.GetLong("k", -7) },
        { "savesOfLong", "1e30", core => core.GetLong("k", -7) },
        { "savesOfFloat", "'abc'", core => core.GetFloat("k", -7) },
        { "savesOfDouble", "x'00'", core => core.GetDouble("k", -7) },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_stored_value_of_the_wrong_shape_answers_the_default_and_stays(string table, string literal, Func<SaveCore, object> read)
    {
        // The default must come back even where a loose conversion would give a number: SQLite's
        // cast makes 12 of '12 coins', and cutting 4294967296 to 32 bits gives 0. -2147483649 is
        // just one below the smallest int.
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("存档值无法读取, 返回默认值: 表 " + table);
        VxPrefs.Init();
        // The first Init creates the tables; the store is closed again so that the rows can be
        // planted from outside before either backend loads the file.
        VxPrefs.CloseR7AndBlockSave(null);
        using (var raw = SaveTestDir.Raw(dir.DbPath))
        {
            // The row named fine is a good neighbour: it shows that one unreadable value does not
            // cost the others.
            SaveTestDir.Scalar(raw, $"insert into {table} (name, value) values ('k', {literal}); insert into {table} (name, value) values ('fine', 5)");
        }

        var single = new SaveCoreSqliteSingleThread();
        single.Init(VxPrefs.SavefileSqliteName, null);
        var threaded = new SaveCoreSqlite();
        threaded.Init(VxPrefs.SavefileSqliteName, null);
        foreach (SaveCore core in (SaveCore[])[threaded, single])
        {
            // A fresh capture for each backend, so that Assert.Single counts only the error of its
            // own read.
            using var log = new LogCapture();
            // Int, long, float and double answers are all turned into a double, so one comparison
            // with -7 serves every case.
            Assert.Equal(-7.0, Convert.ToDouble(read(core), CultureInfo.InvariantCulture));
            string error = Assert.Single(log.Messages(LogType.Error));
            Assert.StartsWith($"存档值无法读取, 返回默认值: 表 {table} 键 \"k\"", error, StringComparison.Ordinal);

            // The copy of the whole store leaves the value out and keeps the rest.
            var cache = core.ConvertToCacheFormat();
            // Only the table under test has rows, so the sum over the four maps is 1: fine is
            // copied and k is left out.
            Assert.Equal(1, cache.cache!.savesOfInt.Count + cache.cache.savesOfLong.Count + cache.cache.savesOfFloat.Count + cache.cache.savesOfDouble.Count);
        }

        single.CloseAndDispose(null);
        threaded.CloseAndDispose(null);
        using var check = SaveTestDir.Raw(dir.DbPath);
        // Neither the failed reads nor the closes may replace or delete the unfit value; it is
        // still there as it was planted.
        Assert.Equal(1L, SaveTestDir.Scalar(check, $"select count(*) from {table} where name = 'k' and value = {literal}"));
    }
}
