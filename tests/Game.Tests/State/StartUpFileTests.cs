using System.Text;
using Engine;
using MyCommon;

namespace Game.Tests.State;

/// <summary>What the store makes of the files it finds at start-up: the version file and the database.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class StartUpFileTests
{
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
        if (content is not null) File.WriteAllText(path, content, new UTF8Encoding(false));
        using var log = new LogCapture();
        VxPrefs.Init();
        Assert.Equal(sqlite, IsSqlite());
        Assert.Equal(new UTF8Encoding(false).GetBytes(afterwards), File.ReadAllBytes(path));
        if (!sqlite)
        {
            dir.Scope.ExpectLog("未知要加载的存档版本:5");
            dir.Scope.ExpectLog("缓存形式存档无法转换成二进制形式");
        }
        Assert.Equal(VxPrefs.savefileSqlite, VxPrefs.GetSavefileVersion());
    }

    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "random bytes", path => File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251))]) },
        { "truncated", path => { WriteValidSave(path); using var f = File.OpenWrite(path); f.SetLength(f.Length / 2 + 100); } },
        { "header flipped", path => { WriteValidSave(path); var b = File.ReadAllBytes(path); b[3] ^= 0xFF; File.WriteAllBytes(path, b); } },
        { "page damaged", path => { WriteValidSave(path); var b = File.ReadAllBytes(path); for (int i = 4096 + 8; i < 4096 + 200; i++) b[i] = 0xEE; File.WriteAllBytes(path, b); } },
        { "foreign table", path => WriteSchema(path, "create table players (id integer primary key, name text)") },
        { "no primary key", path => WriteSchema(path, "create table savesOfInt (name TEXT, value INTEGER)") },
        { "trigger", path => WriteSchema(path, "create table savesOfInt (name TEXT NOT NULL PRIMARY KEY, value INTEGER); create trigger t after insert on savesOfInt begin delete from savesOfInt; end") },
        { "view", path => WriteSchema(path, "create view savesOfFloat as select 1 as name, 2 as value") },
        { "directory", path => Directory.CreateDirectory(path) },
    };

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
    public void A_damaged_or_foreign_database_is_kept_aside_and_a_fresh_store_opens(string name, Action<string> damage)
    {
        _ = name;
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("存档数据库损坏, 已移到 ");
        damage(dir.DbPath);
        bool wasDirectory = Directory.Exists(dir.DbPath);
        byte[] original = wasDirectory ? [] : File.ReadAllBytes(dir.DbPath);

        using var log = new LogCapture();
        VxPrefs.Init();
        Assert.Contains(log.Messages(LogType.Error), m => m.StartsWith("存档数据库损坏", StringComparison.Ordinal));
        string kept = Assert.Single(Directory.GetFileSystemEntries(dir.Root, VxPrefs.SavefileSqliteName + ".corrupt-*"));
        if (!wasDirectory) Assert.Equal(original, File.ReadAllBytes(kept));

        VxPrefs.SaveInt("k", 7);
        SaveTestDir.Restart();
        Assert.Equal(7, VxPrefs.GetInt("k", 0));
    }

    [Fact]
    public void Empty_and_valid_files_open_as_they_are()
    {
        using var dir = new SaveTestDir();
        File.WriteAllBytes(dir.DbPath, []);
        VxPrefs.Init();
        VxPrefs.SaveString("k", "v");
        SaveTestDir.Restart();
        Assert.Equal("v", VxPrefs.GetString("k", ""));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Root, "*.corrupt-*"));
    }
}
