/*
 * Covers the SQLite backend that writes without a queue, its file compatibility with the threaded
 * store behind VxPrefs, and the SqliteTest component. Each test opens a SaveTestDir first, since
 * the backends resolve bare file names in its data folder. Messages logged as errors are announced
 * to the scope with ExpectLog or Tolerate, and LogCapture is used where their text or order
 * matters.
 */
using Engine;
using MyCommon;

namespace Game.Tests.State;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which they need here because the store and
/// the data path are process-wide.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SingleThreadTests
{
    /// <summary>
    /// Would drop a table if it were pasted into SQL text; it has to come back unchanged as plain
    /// data.
    /// </summary>
    const string Probe = "'); DROP TABLE \"savesOfInt\"; --";

    [Fact]
    public void Writes_land_at_once_and_closed_writes_are_dropped()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("临时存储, 数据库还未开启");
        dir.Scope.ExpectLog("数据库已经关闭, 将返回默认值");
        dir.Scope.ExpectLog("清除存档");
        var core = new SaveCoreSqliteSingleThread();
        core.Init("single.db", null);
        core.SaveString("s", Probe);
        core.SaveFloat("f", float.NaN);
        core.SaveInt("i", 1);
        core.SaveInt("i", 2);
        Assert.Equal(Probe, core.GetString("s", ""));
        Assert.True(float.IsNaN(core.GetFloat("f", 0)));
        Assert.Equal(2, core.GetInt("i", 0));

        object? sender = null;
        // Closing an open store hands the callback a sender that is not null.
        core.CloseAndDispose((s, _) => sender = s);
        Assert.NotNull(sender);
        using (var log = new LogCapture())
        {
            core.SaveInt("i", 3);
            // While closed, a write is logged and lost, and a read logs and answers the caller's
            // default, here 0.
            Assert.Equal(0, core.GetInt("i", 0));
            Assert.Equal(["临时存储, 数据库还未开启", "数据库已经关闭, 将返回默认值"], log.Messages(LogType.Error));
        }

        core.ReOpenR7AndUnblockSave();
        // Still 2, not 3: the write made while closed was not kept for the reopening.
        Assert.Equal(2, core.GetInt("i", 0));
        Assert.Equal(2, core.ConvertToCacheFormat().cache!.savesOfInt["i"]);
        core.ClearData();
        Assert.Equal(0, core.GetInt("i", 0));
        core.CloseAndDispose(null);
    }

    [Fact]
    public void Both_sqlite_backends_open_each_others_files()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        VxPrefs.SaveDouble("d", 0.25);
        VxPrefs.SaveLong("l", -9);
        VxPrefs.SaveString("s", "from the store");
        // The close stores the queued writes first; without it the other backend would find none
        // of the three values in the file.
        VxPrefs.CloseR7AndBlockSave(null);

        var single = new SaveCoreSqliteSingleThread();
        single.Init(VxPrefs.SavefileSqliteName, null);
        Assert.Equal(0.25, single.GetDouble("d", 0));
        Assert.Equal(-9L, single.GetLong("l", 0));
        Assert.Equal("from the store", single.GetString("s", ""));
        single.SaveFloat("f", float.PositiveInfinity);
        single.SaveString("s", "from the single backend");
        single.CloseAndDispose(null);

        VxPrefs.Init();
        // Infinity has to survive the trip through the other backend's stored form.
        Assert.Equal(float.PositiveInfinity, VxPrefs.GetFloat("f", 0));
        Assert.Equal("from the single backend", VxPrefs.GetString("s", ""));
    }

    [Fact]
    public void SqliteTest_binds_its_probe_and_logs_what_it_reads()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("数据库路径:");
        dir.Scope.ExpectLog("找到:2个");
        dir.Scope.ExpectLog("关闭连接");
        dir.Scope.Tolerate("String");
        dir.Scope.Tolerate(Probe);
        dir.Scope.Tolerate("-1");
        using var log = new LogCapture();
        // The component does its work inside the game loop, so the loop is reset first and then
        // stepped once.
        GameLoop.Reset();
        new SceneObject("sqlite test").AddComponent<SqliteTest>();
        GameLoop.Step();
        var errors = log.Messages(LogType.Error).ToList();
        // Checked by position, so the order in which the component logs matters: path, count, then
        // the values read. The entry at index 2 is left unchecked.
        Assert.Equal("数据库路径:" + dir.PathOf("savefile_game.db"), errors[0]);
        Assert.Equal("找到:2个", errors[1]);
        Assert.Equal(Probe, errors[3]);
        Assert.Equal("找到:2个", errors[4]);
        Assert.Equal("-1", errors[^1]);

        GameLoop.Quit();
        Assert.Contains("关闭连接", log.Messages(LogType.Error));
        using var raw = SaveTestDir.Raw(dir.PathOf("savefile_game.db"));
        // Read through a separate connection after quitting. The inner select sorts by name so
        // that group_concat joins the rows in a fixed order.
        Assert.Equal("test_int_0=0,test_int_1=2,test_int_2=4", SaveTestDir.Scalar(raw, "select group_concat(name || '=' || value, ',') from (select * from savesOfInt order by name)"));
    }
}
