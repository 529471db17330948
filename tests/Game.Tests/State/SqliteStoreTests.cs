/*
 * Follows a write through the threaded SQLite store: it enters a queue, is visible to reads at
 * once, and reaches the file when a writer cycle, Drain or a close stores the batch. The writer's
 * interval is an hour in these tests, so Drain, closing or a second Init decides when that
 * happens. Most tests compare what VxPrefs answers with what FileInt sees over a separate
 * connection. The store's state is static, so a new SaveCoreSqlite works on the same store as
 * VxPrefs, and every test needs a fresh SaveTestDir.
 */
using Engine;
using MyCommon;

namespace Game.Tests.State;

/// <summary>The SQLite store's queue, its closed/blocked/reopened states, and the writer's lifecycle.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SqliteStoreTests
{
    /// <summary>
    /// Reads the file past the store's memory. No row gives -1, so a test must not store -1 under a
    /// key it looks up here.
    /// </summary>
    static long FileInt(SaveTestDir dir, string key)
    {
        using var raw = SaveTestDir.Raw(dir.DbPath);
        return (long?)SaveTestDir.Scalar(raw, "select value from savesOfInt where name = $n", ("$n", key)) ?? -1;
    }

    [Fact]
    public void A_read_answers_the_newest_queued_value_before_the_writer_has_run()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        VxPrefs.SaveInt("k", 1);
        VxPrefs.SaveInt("k", 2);
        Assert.Equal(2, VxPrefs.GetInt("k", 0));
        Assert.Equal(-1, FileInt(dir, "k")); // still queued: nothing reached the file

        // True means the whole queue was stored, which leaves no pending writes.
        Assert.True(VxPrefs.Drain());
        Assert.Equal(0, SaveCoreSqlite.PendingWriteCount);
        Assert.Equal(2, FileInt(dir, "k"));
        // The queue is empty now, so this answer no longer comes from a queued write.
        Assert.Equal(2, VxPrefs.GetInt("k", 0));

        // A queued write newer than the stored one wins; the batch keeps queue order (the later write lands).
        VxPrefs.SaveInt("k", 3);
        Assert.Equal(3, VxPrefs.GetInt("k", 0));
        VxPrefs.SaveInt("k", 4);
        VxPrefs.Drain();
        Assert.Equal(4, FileInt(dir, "k"));
    }

    [Fact]
    public void Reads_answer_from_memory_while_another_connection_holds_the_file_locked()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        VxPrefs.SaveInt("stored", 7);
        VxPrefs.SaveString("text", "猎人");
        Assert.True(VxPrefs.Drain());

        // A reader of the file would wait out the busy time-out here; the store's reads don't touch it.
        using (var raw = SaveTestDir.Raw(dir.DbPath))
        {
            // The 99 is never committed. The lock keeps others out of the file, so a read that
            // went there would stall instead of answering 7.
            SaveTestDir.Scalar(raw, "begin exclusive; update savesOfInt set value = 99 where name = 'stored'");
            Assert.Equal((7, "猎人", 0), (VxPrefs.GetInt("stored", 0), VxPrefs.GetString("text", ""), VxPrefs.GetInt("missing", 0)));
            // Queuing needs no access to the file, so the write is accepted and readable during
            // the lock; it can be stored only after the rollback below.
            VxPrefs.SaveInt("stored", 8);
            Assert.Equal(8, VxPrefs.GetInt("stored", 0));
            SaveTestDir.Scalar(raw, "rollback");
        }

        Assert.True(VxPrefs.Drain());
        Assert.Equal(8, FileInt(dir, "stored"));
        Assert.Equal(8, VxPrefs.GetInt("stored", 0)); // from the copy of the stored rows, the queue being empty
        Assert.Equal(0, SaveCoreSqlite.PendingWriteCount);
    }

    [Fact]
    public void TestDataSave_logs_the_value_it_just_wrote()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("234");
        using var log = new LogCapture();
        GameLoop.Reset();
        new SceneObject("test").AddComponent<TestDataSave>();
        GameLoop.Step();
        Assert.Contains("234", log.Messages(LogType.Error));
        // Closing and reopening shows that the component's values reached the file and not just
        // the queue.
        SaveTestDir.Restart();
        Assert.Equal(123, VxPrefs.GetInt("test_int", 0));
        Assert.Equal(1.23f, VxPrefs.GetFloat("test_float", 0));
    }

    [Fact]
    public void Closed_store_holds_writes_in_order_and_stores_them_on_reopen_without_a_later_write()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("临时存储, 数据库还未开启, 临时加入失败表");
        dir.Scope.ExpectLog("数据库已经关闭, 将返回默认值");
        VxPrefs.Init();
        VxPrefs.SaveInt("a", 1);
        // A marker other than null, so that a callback that never ran can be told from one that
        // passed null.
        object? sender = "not called";
        VxPrefs.CloseR7AndBlockSave((s, _) => sender = s);
        Assert.IsType<Microsoft.Data.Sqlite.SqliteConnection>(sender);
        Assert.Equal(1, FileInt(dir, "a")); // the close stored the queue first

        using var log = new LogCapture();
        VxPrefs.SaveInt("a", 2);
        VxPrefs.SaveInt("b", 3);
        // The caller's default, not the held 2: a closed store does not answer from the writes it
        // holds.
        Assert.Equal(9, VxPrefs.GetInt("a", 9));
        // One error for each of the two held writes.
        Assert.Equal(2, log.Messages(LogType.Error).Count(m => m == "临时存储, 数据库还未开启, 临时加入失败表"));
        Assert.Contains("数据库已经关闭, 将返回默认值", log.Messages(LogType.Error));

        // Closing again just answers the callback.
        sender = "not called";
        VxPrefs.CloseR7AndBlockSave((s, _) => sender = s);
        Assert.Null(sender);

        VxPrefs.ReOpenR7AndUnblockSave();
        // The held writes are back in the queue in their old order, so a takes the newer value 2
        // without any further save.
        Assert.Equal(2, VxPrefs.GetInt("a", 0));
        Assert.True(VxPrefs.Drain());
        Assert.Equal(2, FileInt(dir, "a"));
        Assert.Equal(3, FileInt(dir, "b"));

        log.Clear();
        VxPrefs.ReOpenR7AndUnblockSave(); // already open: a warning, no second connection
        Assert.Single(log.Messages(LogType.Warning));
    }

    [Fact]
    public void Closed_state_fail_list_warns_at_doubling_lengths_up_to_2048()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("临时存储, 数据库还未开启, 临时加入失败表");
        VxPrefs.Init();
        VxPrefs.CloseR7AndBlockSave(null);
        using var log = new LogCapture();
        // 5000 entries also pass 4096, yet the last warning expected is at 2048. Warnings start at
        // 8, so short queues stay silent.
        for (int i = 0; i < 5000; i++) VxPrefs.SaveInt("k" + i, i);
        var warned = log.Messages(LogType.Warning).Where(m => m.StartsWith("写入锁失败, 累计队列长度: ", StringComparison.Ordinal)).ToList();
        // Cuts off the number after the last space of each message and compares the lengths in
        // order.
        Assert.Equal(["8", "16", "32", "64", "128", "256", "512", "1024", "2048"], warned.Select(m => m[(m.LastIndexOf(' ') + 1)..]));
        VxPrefs.ReOpenR7AndUnblockSave();
        VxPrefs.Drain();
        // The last key stands for the list's end: nothing may be cut off because the list grew
        // long.
        Assert.Equal(4999, FileInt(dir, "k4999"));
    }

    [Fact]
    public void Block_hides_the_file_store_and_unblock_discards_what_was_written_meanwhile()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("缓存形式存档无法转换成二进制形式");
        VxPrefs.Init();
        VxPrefs.SaveInt("before", 1);
        // Counts the callbacks; each block must call back exactly once, for whichever store it
        // closes.
        int disposed = 0;
        VxPrefs.BlockSaveAndCloseCurrent((_, _) => disposed++);
        Assert.Equal(1, disposed);
        Assert.Equal(1, FileInt(dir, "before")); // stored before the close

        // The in-memory store starts empty, so a value saved in the file reads as the default
        // while blocked.
        Assert.Equal(0, VxPrefs.GetInt("before", 0));
        VxPrefs.SaveInt("during", 2);
        Assert.Equal(2, VxPrefs.GetInt("during", 0));
        // The in-memory form has no file behind it and cannot give raw bytes; it logs the expected
        // message and raises.
        Assert.Throws<NotImplementedException>(() => VxPrefs.GetSaveFileRawBytes());

        // A second block closes the in-memory store, whose callback comes at once.
        VxPrefs.BlockSaveAndCloseCurrent((_, _) => disposed++);
        Assert.Equal(2, disposed);

        new VxPrefs().UnblockAndDiscardCache();
        // The file store is in use again: its old value is back, and the one written in between is
        // gone.
        Assert.Equal(1, VxPrefs.GetInt("before", 0));
        Assert.Equal(0, VxPrefs.GetInt("during", 0));
    }

    [Fact]
    public void ClearData_drops_the_writes_queued_before_it()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("清除存档");
        VxPrefs.Init();
        // Never initialised itself; it acts on the store that VxPrefs opened, because the state is
        // shared.
        var core = new SaveCoreSqlite();
        VxPrefs.SaveInt("stored", 1);
        VxPrefs.Drain();
        VxPrefs.SaveInt("queued", 2);
        using var log = new LogCapture();
        core.ClearData();
        Assert.Contains("清除存档", log.Messages(LogType.Error));
        // The clear must empty the queue as well as the tables, or this older write would be
        // stored later and come back.
        Assert.Equal(0, VxPrefs.GetInt("queued", 0));
        VxPrefs.SaveInt("after", 3);
        // Reopening proves it on the file: the stored and the queued value are gone, and only the
        // write made after the clear remains.
        SaveTestDir.Restart();
        Assert.Equal(0, VxPrefs.GetInt("stored", 0));
        Assert.Equal(0, VxPrefs.GetInt("queued", 0));
        Assert.Equal(3, VxPrefs.GetInt("after", 0));
    }

    [Fact]
    public void Init_again_stores_the_queue_keeps_the_rows_and_leaves_exactly_one_writer()
    {
        using var dir = new SaveTestDir();
        // The probe tells at error level what it reads: the path, the counts, the values.
        dir.Scope.ExpectLog("数据库路径:");
        dir.Scope.ExpectLog("找到:2个");
        dir.Scope.Tolerate("String");
        dir.Scope.Tolerate("DROP TABLE");
        dir.Scope.Tolerate("-1");
        // A scratch database under the backend's default name must never be copied over the live save.
        GameLoop.Reset();
        new SceneObject("sqlite test").AddComponent<SqliteTest>();
        GameLoop.Step();
        VxPrefs.Init();
        // Kept so that the test can see this very thread end once the second Init has started
        // another.
        var first = SaveCoreSqlite.WriteThread!;
        VxPrefs.SaveInt("k", 5);

        using var log = new LogCapture();
        // No close comes before it. Init has to end the old writer and let it store its queue
        // before the new one takes over; otherwise the 5 would be lost or two threads would write.
        VxPrefs.Init();
        Assert.Contains("强制结束旧的写入线程", log.Messages(LogType.Warning));
        Assert.False(first.IsAlive);
        Assert.True(SaveCoreSqlite.WriteThread!.IsAlive);
        Assert.Equal(5, FileInt(dir, "k")); // the old writer's last cycle stored it
        Assert.Equal(5, VxPrefs.GetInt("k", 0));
        Assert.Equal(0, VxPrefs.GetInt("test_int_1", 0)); // not taken from "savefile_game.db"
        Application.RaiseQuitting();
    }

    [Fact]
    public void A_failing_batch_is_rolled_back_kept_and_stored_by_a_later_cycle()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("存档写入失败 (连续 1 次)");
        dir.Scope.ExpectLog("存档写入失败 (连续 2 次)");
        VxPrefs.Init();
        VxPrefs.SaveInt("a", 1);
        VxPrefs.SaveString("s", "x");
        VxPrefs.SaveInt("b", 2);
        // Makes the second of the three queued writes fail, so the first has already run in the
        // transaction when the error comes.
        using (var raw = SaveTestDir.Raw(dir.DbPath)) SaveTestDir.Scalar(raw, "drop table savesOfString");

        using var log = new LogCapture();
        Assert.False(VxPrefs.Drain());
        // All three stay queued, also the two that were not at fault, so that the batch can be
        // tried again whole.
        Assert.Equal(3, SaveCoreSqlite.PendingWriteCount);
        Assert.Equal(-1, FileInt(dir, "a")); // rolled back as a whole
        // A failed batch does not hide its values from reads; they are still answered from memory.
        Assert.Equal("x", VxPrefs.GetString("s", ""));
        Assert.Single(log.Messages(LogType.Error));

        Assert.False(VxPrefs.Drain());
        Assert.False(VxPrefs.Drain()); // failures in a row are logged at 1, 2, 4, 8, ... so a stuck disk does not flood the log
        // Three failures so far, logged at the first and second; the third is not a power of two
        // and adds no entry.
        Assert.Equal(2, log.Messages(LogType.Error).Count());

        // Removes the cause by putting the table back, so the next cycle can store the kept writes
        // together with the new c.
        using (var raw = SaveTestDir.Raw(dir.DbPath)) SaveTestDir.Scalar(raw, "create table savesOfString (name TEXT NOT NULL PRIMARY KEY, value)");
        VxPrefs.SaveInt("c", 3);
        Assert.True(VxPrefs.Drain());
        Assert.Equal(1, FileInt(dir, "a"));
        Assert.Equal(3, FileInt(dir, "c"));
        SaveTestDir.Restart();
        // After the restart the text can only come from the file, so the write that caused the
        // failures was stored too.
        Assert.Equal("x", VxPrefs.GetString("s", ""));
    }

    [Fact]
    public void Raw_bytes_and_cache_form_hold_every_write_made_so_far()
    {
        using var dir = new SaveTestDir();
        VxPrefs.Init();
        VxPrefs.SaveString("s", "value");
        VxPrefs.SaveDouble("d", 2.5);
        var core = new SaveCoreSqlite();
        // Taken with nothing drained: the copy has to include writes that are still queued.
        var cache = core.ConvertToCacheFormat().cache!;
        Assert.Equal("value", cache.savesOfString["s"]);
        Assert.Equal(2.5, cache.savesOfDouble["d"]);

        byte[] bytes = VxPrefs.GetSaveFileRawBytes();
        Assert.Equal("SQLite format 3\0"u8.ToArray(), bytes[..16]);
        // Getting the raw bytes stored the queue first, otherwise the bytes would lack the latest
        // writes.
        Assert.Equal(0, SaveCoreSqlite.PendingWriteCount);
        Assert.Equal("R7Save.V003DATA:"u8.ToArray(), core.GetMagicHead());
        // The file begins with SQLite's own 16-byte header, checked above, and not with the
        // store's magic head, so the answer is false.
        Assert.False(core.RawSavefileContainsHead());
    }

    [Fact]
    public void ClearDataInEditor_writes_the_tag_file()
    {
        using var dir = new SaveTestDir();
        dir.Scope.ExpectLog("存档将在 Editor 接下来的1次运行游戏时删除");
        using var log = new LogCapture();
        // Needs no opened store: it only leaves a tag file, whose content 1 matches the one run
        // named in the message.
        new SaveCoreSqlite().ClearDataInEditor();
        Assert.Equal("1", File.ReadAllText(dir.PathOf("savefile_game_remove.txt")));
        Assert.Contains("存档将在 Editor 接下来的1次运行游戏时删除", log.Messages(LogType.Error));
    }
}
