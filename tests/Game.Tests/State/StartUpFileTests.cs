/*
 * Checks what VxPrefs.Init does with a save directory that already holds something: a version file
 * that picks the storage backend, or a database that is empty, damaged, altered by another tool or
 * impossible to open. A test prepares the files in a SaveTestDir, runs Init, then compares stored
 * values, files on disk and log lines caught by LogCapture. Databases are built and inspected over
 * a raw connection, outside the store. The Init under test has to follow the preparation, because
 * the backend and the fate of the file are decided there.
 */
using System.Text;
using Engine;
using MyCommon;

namespace Game.Tests.State;

/// <summary>What the store makes of the files it finds at start-up: the version file and the database.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class StartUpFileTests
{
    /// <summary>
    /// Tells the backends apart by behaviour: the raw-bytes call returns on SQLite and throws
    /// NotImplementedException on the other one. A different exception passes through and fails the
    /// test.
    /// </summary>
    static bool IsSqlite()
    {
        try
        {
            VxPrefs.GetSaveFileRawBytes();
            return true;
        }
        catch (NotImplementedException)
        {
            return false;
        }
    }

    /// <summary>
    /// A null content means no version file. Whitespace or a byte order mark around 3 is accepted
    /// and the file stays as it was. Empty text, letters and 99999999999, which is too large for a
    /// 32-bit integer, are replaced by "3". A readable 5 is kept and selects the other backend.
    /// </summary>
    [Theory]
    [InlineData(null, true, "3")]
    [InlineData("3\n", true, "3\n")]
    [InlineData(" 3 ", true, " 3 ")]
    [InlineData("\uFEFF3", true, "\uFEFF3")]
    [InlineData("", true, "3")]
    [InlineData("abc", true, "3")]
    [InlineData("99999999999", true, "3")]
    [InlineData("5", false, "5")]
    public void Version_file_selects_the_backend(string? content, bool sqlite, string afterwards)
    {
        using var dir = new SaveTestDir();
        string path = dir.PathOf("savefile_version.txt");
        // Written without a byte order mark, so the only mark on disk is the one a case carries in
        // its own string.
        if (content is not null) File.WriteAllText(path, content, new UTF8Encoding(false));
        using var log = new LogCapture();
        VxPrefs.Init();
        Assert.Equal(sqlite, IsSqlite());
        // Bytes are compared, not text, because reading as text would swallow the byte order mark.
        Assert.Equal(new UTF8Encoding(false).GetBytes(afterwards), File.ReadAllBytes(path));
        if (!sqlite)
        {
            dir.Scope.ExpectLog("未知要加载的存档版本:5");
            dir.Scope.ExpectLog("缓存形式存档无法转换成二进制形式");
        }
        // Holds for the 5 case too: the reported version is the SQLite one even while the other
        // backend is active.
        Assert.Equal(VxPrefs.savefileSqlite, VxPrefs.GetSavefileVersion());
    }

    /// <summary>
    /// The first four entries spoil bytes; the rest are sound databases whose savesOfInt table has
    /// columns the store can't work with. Both kinds must end the same way. The page damage starts
    /// past byte 4096, so the SQLite header stays readable and only later content is wrong.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "random bytes", path => File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251))]) },
        { "truncated", path => { WriteValidSave(path); using var f = File.OpenWrite(path); f.SetLength(f.Length / 2 + 100); } },
        { "header flipped", path => { WriteValidSave(path); var b = File.ReadAllBytes(path); b[3] ^= 0xFF; File.WriteAllBytes(path, b); } },
        { "page damaged", path => { WriteValidSave(path); var b = File.ReadAllBytes(path); for (int i = 4096 + 8; i < 4096 + 200; i++) b[i] = 0xEE; File.WriteAllBytes(path, b); } },
        { "no primary key", path => WriteSchema(path, "create table savesOfInt (name TEXT, value INTEGER)") },
        { "integer key", path => WriteSchema(path, "create table savesOfInt (name INTEGER PRIMARY KEY, value INTEGER)") },
        { "no value column", path => WriteSchema(path, "create table savesOfInt (name TEXT NOT NULL PRIMARY KEY, v INTEGER)") },
        { "column the store can't fill", path => WriteSchema(path, "create table savesOfInt (name TEXT NOT NULL PRIMARY KEY, value INTEGER, owner TEXT NOT NULL)") },
    };

    /// <summary>
    /// The 400 values of 200 characters make more than 80,000 bytes, so cutting the file or
    /// overwriting bytes after 4096 hits real content. The connection is disposed on return, before
    /// the caller edits the file.
    /// </summary>
    static void WriteValidSave(string path)
    {
        using var raw = SaveTestDir.Raw(path);
        SaveTestDir.Scalar(raw, "create table savesOfString (name TEXT NOT NULL PRIMARY KEY, value)");
        for (int i = 0; i < 400; i++) SaveTestDir.Scalar(raw, "insert into savesOfString values ($n, $v)", ("$n", "k" + i), ("$v", new string('v', 200)));
    }

    static void WriteSchema(string path, string sql)
    {
        using var raw = SaveTestDir.Raw(path);
        SaveTestDir.Scalar(raw, sql);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_database_is_kept_aside_and_a_fresh_store_opens(string name, Action<string> damage)
    {
        // The label only makes the case recognisable in the test results.
        _ = name;
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("存档数据库损坏, 已移到 ");
        damage(dir.DbPath);
        // Taken before Init, as the reference for the file that is moved aside.
        byte[] original = File.ReadAllBytes(dir.DbPath);

        using var log = new LogCapture();
        VxPrefs.Init();
        Assert.Contains(log.Messages(LogType.Error), m => m.StartsWith("存档数据库损坏", StringComparison.Ordinal));
        // The pattern leaves the suffix open, and Single also rejects a second copy.
        string kept = Assert.Single(Directory.GetFileSystemEntries(dir.Root, VxPrefs.SavefileSqliteName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Null(VxPrefs.OpenFailure);

        // Reading 7 back after a restart shows that the replacement database keeps data, not
        // merely that it opened.
        VxPrefs.SaveInt("k", 7);
        SaveTestDir.Restart();
        Assert.Equal(7, VxPrefs.GetInt("k", 0));
    }

    /// <summary>Changes a database tool may make to a save: (what is done, the objects dropped at start-up).</summary>
    public static TheoryData<string, string, string[]> HarmlessChanges => new()
    {
        { "index", "create index byValue on savesOfInt(value)", [] },
        { "foreign table", "create table notes (id integer primary key autoincrement, text text); insert into notes (text) values ('x')", [] },
        { "extra column", "alter table savesOfInt add column note text", [] },
        { "trigger", "create trigger wipe after insert on savesOfInt begin delete from savesOfInt; end", ["trigger wipe"] },
        { "update trigger", "create trigger keep before update on savesOfInt begin select raise(abort, 'no'); end", ["trigger keep"] },
        { "view", "drop table savesOfFloat; create view savesOfFloat as select 'f' as name, 2.5 as value", ["view savesOfFloat"] },
        { "unique index", "create unique index oneEach on savesOfInt(value)", ["index oneEach"] },
        { "index and trigger", "create index byName on savesOfString(name, value); create trigger t after update on savesOfString begin delete from savesOfInt; end", ["trigger t"] },
    };

    [Theory]
    [MemberData(nameof(HarmlessChanges))]
    public void A_save_changed_by_a_database_tool_keeps_its_values(string name, string change, string[] dropped)
    {
        _ = name;
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        VxPrefs.SaveInt("play", 43);
        VxPrefs.SaveInt("coins", 5008);
        VxPrefs.SaveString("名字", "猎人");
        // The store is closed before the raw connection changes the schema; the second Init then
        // meets the change as a start-up would.
        new SaveCoreSqlite().CloseAndDispose(null);
        using (var raw = SaveTestDir.Raw(dir.DbPath)) SaveTestDir.Scalar(raw, change);

        using var log = new LogCapture();
        VxPrefs.Init();
        Assert.Empty(Directory.GetFileSystemEntries(dir.Root, "*.corrupt-*"));
        Assert.Empty(log.Messages(LogType.Error));
        // Rebuilds the warning from the short form: "trigger wipe" becomes trigger "wipe", which
        // works because each entry holds one space. An empty array demands that no such warning
        // was logged.
        Assert.Equal(dropped.Select(d => $"存档数据库中的 {d.Replace(" ", " \"", StringComparison.Ordinal)}\" 会改变存档的写入, 已删除; 数据保留"), log.Messages(LogType.Warning).Where(m => m.StartsWith("存档数据库中的", StringComparison.Ordinal)));
        // The defaults 1 and 100 differ from the stored 43 and 5008, so a lost value can't pass as
        // a kept one.
        Assert.Equal(43, VxPrefs.GetInt("play", 1));
        Assert.Equal(5008, VxPrefs.GetInt("coins", 100));

        // The writer's statements work as they should: no trigger runs, and two keys may hold the same value.
        VxPrefs.SaveInt("play", 44);
        VxPrefs.SaveInt("same", 44);
        // In the view case savesOfFloat was dropped and replaced by a view, so this value survives
        // only if a real table is back.
        VxPrefs.SaveFloat("f", 1.5f);
        Assert.True(VxPrefs.Drain());
        SaveTestDir.Restart();
        Assert.Equal((44, 44, 5008, "猎人", 1.5f), (VxPrefs.GetInt("play", 1), VxPrefs.GetInt("same", 0), VxPrefs.GetInt("coins", 100), VxPrefs.GetString("名字", ""), VxPrefs.GetFloat("f", 0)));
        using var check = SaveTestDir.Raw(dir.DbPath);
        Assert.Equal(0L, SaveTestDir.Scalar(check, "select count(*) from sqlite_master where type in ('trigger', 'view')"));
        // A plain index doesn't alter what is written, so it must still be there, unlike the
        // unique one.
        if (name == "index") Assert.Equal(1L, SaveTestDir.Scalar(check, "select count(*) from sqlite_master where name = 'byValue'"));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_left_alone_and_the_store_stays_closed()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("存档数据库无法打开, 文件未改动: ");
        dir.Scope.ExpectLog("数据库已经关闭, 将返回默认值");
        dir.Scope.ExpectLog("临时存储, 数据库还未开启");
        // A directory in the database's place makes opening fail without there being any damaged
        // content to set aside.
        Directory.CreateDirectory(dir.DbPath);
        using var log = new LogCapture();
        VxPrefs.Init();
        Assert.False(VxPrefs.OpenFailure!.InUse);
        Assert.Contains(log.Messages(LogType.Error), m => m.StartsWith("存档数据库无法打开, 文件未改动", StringComparison.Ordinal));
        Assert.True(Directory.Exists(dir.DbPath));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Root, "*.corrupt-*"));

        // Closed: a read answers the default; a write waits for a store that opens.
        Assert.Equal(3, VxPrefs.GetInt("k", 3));
        VxPrefs.SaveInt("k", 9);
        // This delete is not recursive and throws if the directory holds anything, so it also
        // shows that nothing was put inside.
        Directory.Delete(dir.DbPath);
        VxPrefs.Init();
        Assert.Null(VxPrefs.OpenFailure);
        Assert.Equal(9, VxPrefs.GetInt("k", 0));
    }

    [Fact]
    public void Empty_and_valid_files_open_as_they_are()
    {
        using var dir = new SaveTestDir();
        // A file of zero bytes is a valid empty SQLite database, so it must be used in place. The
        // restart then reopens it as an ordinary file with data.
        File.WriteAllBytes(dir.DbPath, []);
        VxPrefs.Init();
        VxPrefs.SaveString("k", "v");
        SaveTestDir.Restart();
        Assert.Equal("v", VxPrefs.GetString("k", ""));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Root, "*.corrupt-*"));
    }
}
