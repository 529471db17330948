/*
 * Launches the game while a second process holds the save database locked, and again once the lock
 * is gone. SaveHost runs that process and talks in text lines: it reports "locked", is sent
 * "release" and reports "released". The first launch must stop with StartupFailure set and the
 * file's bytes unchanged. The second must find the old values and also the write made in between.
 */
using Engine;
using Framework;
using Game.Tests.Shell;
using MyCommon;

namespace Game.Tests.State;

/// <summary>A save file that another program holds locked while the game starts.</summary>
[Collection(ProcessStateCollection.Name)]
[Trait("Category", "Slow")]
public sealed class LockedSaveTests : IDisposable
{
    readonly LaunchFixture fx = new();
    /// <summary>
    /// Taken before the test shortens the static wait, so that Dispose can restore it for later
    /// tests.
    /// </summary>
    readonly TimeSpan busyWait = SaveCoreSqlite.StartUpBusyWait;

    public void Dispose()
    {
        SaveCoreSqlite.StartUpBusyWait = busyWait;
        fx.Dispose();
    }

    [Fact]
    public void A_save_locked_by_another_process_stops_the_start_up_and_survives_whole()
    {
        fx.Scope.ExpectLog("临时存储, 数据库还未开启, 临时加入失败表");
        fx.Scope.ExpectLog("存档数据库被其他程序占用, 等待");
        fx.Scope.ExpectLog("Start-up stopped: the save file is in use by another program");
        string db = Path.Combine(fx.PersistentPath, VxPrefs.SavefileSqliteName);
        VxPrefs.Init();
        VxPrefs.SaveInt("play", 43);
        VxPrefs.SaveLong("coins", 5008);
        VxPrefs.SaveString("名字", "老猎人");
        // The store is closed first, so the bytes read next are its settled state and the other
        // process can take the lock.
        new SaveCoreSqlite().CloseAndDispose(null);
        byte[] before = File.ReadAllBytes(db);

        SaveCoreSqlite.StartUpBusyWait = TimeSpan.FromSeconds(1);
        using (var holder = SaveHost.Start("lock", fx.PersistentPath))
        {
            // Without this wait the launch could open the database before the lock exists.
            holder.WaitFor(line => line == "locked");
            using (var log = new LogCapture())
            {
                fx.Build();
                GameLoop.Run(3);
                // After three frames the launch procedure is still current, so start-up did not
                // move on.
                Assert.IsType<ProcedureLaunch>(LaunchFixture.Current);
                Assert.StartsWith("Start-up stopped: the save file is in use by another program", StartupFailure.Message, StringComparison.Ordinal);
                Assert.Contains(log.Messages(LogType.Warning), m => m.StartsWith("存档数据库被其他程序占用, 最多等待", StringComparison.Ordinal));
                Assert.Contains(StartupFailure.Message, log.Messages(LogType.Error));
            }

            // A write made while the store could not open waits for the next open instead of being dropped.
            VxPrefs.SaveInt("afterStop", 1);
            Assert.Equal(before, File.ReadAllBytes(db));
            // A locked file must not be treated as a damaged one and set aside under a corrupt
            // name.
            Assert.Empty(Directory.GetFileSystemEntries(fx.PersistentPath, "*.corrupt-*"));

            holder.Send("release");
            holder.WaitFor(line => line == "released");
            holder.WaitForExit();
        }

        Assert.Equal(before, File.ReadAllBytes(db));
        // The framework's restart runs the launch again in this process, where the waiting write still is.
        FrameworkComponents.Shutdown(ShutdownType.Restart);
        GameLoop.Run(2);
        Assert.False(StartupFailure.IsFailed);
        // The defaults below differ from the saved values, so a fresh, empty database could not
        // pass.
        Assert.Equal(43, VxPrefs.GetInt("play", 1));
        Assert.Equal(5008L, VxPrefs.GetLong("coins", 100));
        Assert.Equal("老猎人", VxPrefs.GetString("名字", ""));
        Assert.Equal(1, VxPrefs.GetInt("afterStop", 0));
    }
}
