using System.Collections.Concurrent;
using Engine;
using Microsoft.Data.Sqlite;
using static MyCommon.SaveSqliteFormat;

namespace MyCommon;

/// <summary>
/// The save backend of format version 3: one SQLite file with five name/value tables. A write does no
/// database work on the calling thread; it queues (table, key, value text) and a background writer thread
/// stores everything queued about once a second, each cycle in one transaction. Reads never touch the database:
/// they answer the newest queued value of their key (so a write followed by a read sees the write), else the
/// value the file holds, from a copy of its rows read when it was opened and kept up to date by every stored batch.
/// A read therefore never waits for the writer's transaction, nor for another program that holds the file locked.
/// </summary>
/// <remarks>
/// The connection, the write queue, the copy of the rows and the writer are process-wide, shared by all objects of
/// this class. Every use of the connection (writer cycles, open, close, clear) holds <see cref="ConnectionLock"/>: a
/// connection object is not safe for use by two threads at once. Changes to the queue and the copy hold a short lock
/// of their own, only ever taken after the connection lock or alone, and held only to append, swap, or take in a few
/// stored values. Reads take no lock: the queue's index of newest values and the copy are concurrent maps, and a
/// stored value enters the copy before it leaves the index.
/// </remarks>
public sealed class SaveCoreSqlite : SaveCore
{
    /// <summary>Current database file name in the persistent data directory; <see cref="Init"/> replaces it.</summary>
    public string savefileName = "savefile_game.db";

    /// <summary>Name of the deletion-tag file of <see cref="ClearDataInEditor"/>.</summary>
    public string savefileDeleteTag = "savefile_game_remove.txt";

    static readonly Lock ConnectionLock = new();
    static SqliteConnection? connection;
    static Statements? statements;
    static string? openPath;

    static readonly Lock QueueLock = new();
    static List<PendingWrite> writeCmd = [];
    static List<PendingWrite> lockFailCmd = [];
    static readonly ConcurrentDictionary<(int Table, string Key), (long Seq, string Value)> Newest = new();

    // What the open database holds as of its last stored batch: each table's values by key (rows whose value is NULL
    // left out). Null while no database is open.
    static volatile ConcurrentDictionary<string, object>[]? stored;

    // How many stored writes a batch moves into the copy per hold of the queue lock, so the main thread's writes
    // wait only a moment.
    const int PublishStep = 64;
    static long nextSeq;
    static int lockFailCmdWarnLenCur = 8;
    const int lockFailCmdWarnLenMax = 4096;
    static int failedCycles;

    static Writer? writer;

    static SaveCoreSqlite() => ProcessState.Register(typeof(SaveCoreSqlite), EndRun, ResetStage.Close);

    readonly record struct PendingWrite(int Table, string Key, string Value, long Seq);

    /// <summary>Time between two writer cycles. One second in the game.</summary>
    public static TimeSpan WriteInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>How long the start-up waits for a save file that another program holds locked before it gives up.</summary>
    public static TimeSpan StartUpBusyWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Why the last start-up open found no usable database (the file was left untouched); null after a good one.</summary>
    internal static SaveOpenFailure? OpenFailure { get; private set; }

    /// <summary>The writer thread (null before the first <see cref="Init"/>).</summary>
    public static Thread? WriteThread => writer?.Thread;

    /// <summary>Whether a connection is open.</summary>
    public static bool IsOpen => connection is not null;

    /// <summary>Writes queued and not yet stored (the fail list of the closed state included).</summary>
    public static int PendingWriteCount
    {
        get { lock (QueueLock) return writeCmd.Count + lockFailCmd.Count; }
    }

    string savefilePath => Path.Combine(Application.PersistentDataPath, savefileName);

    /// <summary>
    /// Stops a running writer (its last cycle stores what is queued), opens <paramref name="savefileName"/> and
    /// creates the tables; afterwards exactly one writer runs. The password is ignored.
    /// </summary>
    public void Init(string? savefileName, string? password)
    {
        ArgumentNullException.ThrowIfNull(savefileName);
        // Writes made while no database was open stay queued for the one this opens: none is ever dropped here.
        StopWriter();
        SwitchTo(savefileName, password);
        lock (ConnectionLock)
        {
            if (connection is not null) SaveSqliteFormat.CreateTables(connection);
        }
    }

    /// <summary>
    /// Opens <paramref name="newName"/>. With a connection open on another file, that file (the save actually in
    /// use) is stored, closed and copied over the new one first. Switching to the open file keeps its connection.
    /// </summary>
    void SwitchTo(string newName, string? password)
    {
        _ = password;
        string newPath = Path.Combine(Application.PersistentDataPath, newName);
        lock (ConnectionLock)
        {
            if (connection is null)
            {
                savefileName = newName;
                OpenLocked(newPath, startUp: true);
            }
            else if (string.Equals(openPath, Path.GetFullPath(newPath), StringComparison.Ordinal))
            {
                savefileName = newName;
            }
            else
            {
                string oldPath = openPath!;
                RunBatchLocked();
                CloseLocked();
                if (File.Exists(oldPath)) File.Copy(oldPath, newPath, overwrite: true);
                savefileName = newName;
                OpenLocked(newPath, startUp: true);
            }
        }

        MoveFailListToQueue();
        StartWriterIfNone();
    }

    public byte[] GetSaveDataRaw()
    {
        // Under the lock, after storing the queue: the bytes hold every write made so far and no half-done batch.
        lock (ConnectionLock)
        {
            RunBatchLocked();
            return File.ReadAllBytes(savefilePath);
        }
    }

    public void SaveInt(string key, int value) => SaveValue(key, Text(value), IntTable);

    public void SaveFloat(string key, float value) => SaveValue(key, Text(value), FloatTable);

    public void SaveDouble(string key, double value) => SaveValue(key, Text(value), DoubleTable);

    public void SaveLong(string key, long value) => SaveValue(key, Text(value), LongTable);

    public void SaveString(string key, string? value) => SaveValue(key, Text(value), StringTable);

    public int GetInt(string key, int defaultValue) => GetSavedValue(key, defaultValue, IntTable, ToInt);

    public float GetFloat(string key, float defaultValue) => GetSavedValue(key, defaultValue, FloatTable, ToFloat);

    public double GetDouble(string key, double defaultValue) => GetSavedValue(key, defaultValue, DoubleTable, ToDouble);

    public long GetLong(string key, long defaultValue) => GetSavedValue(key, defaultValue, LongTable, ToLong);

    public string GetString(string key, string defaultValue) => GetSavedValue(key, defaultValue, StringTable, ToText);

    public byte[] GetMagicHead() => SaveSqliteFormat.MagicHead.ToArray();

    public bool RawSavefileContainsHead() => false;

    /// <summary>The SQLite file carries no head of its own.</summary>
    public static bool SavefileContainsHead() => false;

    /// <summary>
    /// Stores what is queued, then closes and disposes the connection; <paramref name="disposed"/> runs after the
    /// lock is released and before this returns. While closed, writes wait in the fail list and reads answer
    /// their defaults. Called while already closed, it only runs the callback (with no sender).
    /// </summary>
    public void CloseAndDispose(EventHandler? disposed)
    {
        SqliteConnection? closed;
        lock (ConnectionLock)
        {
            closed = connection;
            if (closed is not null)
            {
                RunBatchLocked();
                CloseLocked();
            }
        }

        disposed?.Invoke(closed, EventArgs.Empty);
    }

    public SaveCoreCache ConvertToCacheFormat()
    {
        Dictionary<string, object>[]? rows;
        KeyValuePair<(int Table, string Key), (long Seq, string Value)>[] queued;
        lock (QueueLock)
        {
            rows = stored is { } open ? Array.ConvertAll(open, table => new Dictionary<string, object>(table, StringComparer.Ordinal)) : null;
            queued = Newest.ToArray();
        }

        if (rows is null)
        {
            Log.Error("数据库已经关闭, 将返回默认值");
            return SaveSqliteFormat.ToCache([]);
        }

        var core = SaveSqliteFormat.ToCache(rows);
        foreach (var ((table, key), (_, value)) in queued) Put(core.cache!, table, key, value);
        return core;
    }

    /// <summary>Opens the file again after <see cref="CloseAndDispose"/>; the writes made while closed go to the writer's next cycle.</summary>
    public void ReOpenR7AndUnblockSave()
    {
        lock (ConnectionLock)
        {
            if (connection is not null)
            {
                Log.Warning("存档数据库已经打开, 忽略重新打开");
                return;
            }

            OpenLocked(savefilePath, startUp: false);
        }

        MoveFailListToQueue();
        StartWriterIfNone();
    }

    public void ClearDataInEditor() => SaveSqliteFormat.ClearDataInEditor(savefileDeleteTag);

    /// <summary>Drops the writes still queued (so cleared values do not come back), then drops and recreates the tables.</summary>
    public void ClearData()
    {
        lock (ConnectionLock)
        {
            lock (QueueLock)
            {
                writeCmd = [];
                lockFailCmd = [];
                Newest.Clear();
            }

            if (connection is null)
            {
                Log.Error("数据库已经关闭, 存档表未能清除");
                return;
            }

            SaveSqliteFormat.DropTables(connection);
            SaveSqliteFormat.CreateTables(connection);
            lock (QueueLock) stored = EmptyRows();
        }
    }

    /// <summary>
    /// Stores everything queued now, on the calling thread, in one transaction. Answers false when nothing
    /// could be stored (closed, or the batch failed and stays queued for the writer to retry).
    /// </summary>
    public static bool Flush()
    {
        lock (ConnectionLock) return RunBatchLocked();
    }

    static void SaveValue(string name, string valueConv, int table)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (connection is null)
        {
            Log.Error("临时存储, 数据库还未开启, 临时加入失败表");
            int length;
            lock (QueueLock)
            {
                lockFailCmd.Add(new PendingWrite(table, name, valueConv, nextSeq++));
                length = lockFailCmd.Count;
            }

            if (length >= lockFailCmdWarnLenCur && lockFailCmdWarnLenCur < lockFailCmdWarnLenMax)
            {
                Log.Warning("写入锁失败, 累计队列长度: " + length.ToString(System.Globalization.CultureInfo.InvariantCulture));
                lockFailCmdWarnLenCur *= 2;
            }

            return;
        }

        lock (QueueLock)
        {
            long seq = nextSeq++;
            writeCmd.Add(new PendingWrite(table, name, valueConv, seq));
            Newest[(table, name)] = (seq, valueConv);
        }
    }

    /// <summary>The newest queued value of the key, else the stored one; the database itself is not read.</summary>
    static T GetSavedValue<T>(string key, T defaultValue, int table, Func<object, T> convert)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The copy is looked at after the index: a value being stored is in the copy before it leaves the index.
        if (stored is not { } rows)
        {
            Log.Error("数据库已经关闭, 将返回默认值");
            return defaultValue;
        }

        object? value = Newest.TryGetValue((table, key), out var queued) ? queued.Value : rows[table].GetValueOrDefault(key);
        return value is null ? defaultValue : ReadAs(value, key, defaultValue, table, convert);
    }

    static ConcurrentDictionary<string, object>[] EmptyRows() => ToCopy(Array.ConvertAll(TableNames, _ => new Dictionary<string, object>()));

    static ConcurrentDictionary<string, object>[] ToCopy(Dictionary<string, object>[] rows) =>
        Array.ConvertAll(rows, table => new ConcurrentDictionary<string, object>(table, StringComparer.Ordinal));

    static void OpenLocked(string path, bool startUp)
    {
        SqliteConnection? opened;
        if (startUp)
        {
            opened = OpenAtStartUp(path, StartUpBusyWait, out var failure);
            OpenFailure = failure;
        }
        else
        {
            try
            {
                opened = Open(path);
            }
            catch (SqliteException ex)
            {
                // The store stays closed: reads answer defaults and writes wait in the fail list for a later open.
                Log.Error($"存档数据库无法重新打开: {path}: {ex.Message}");
                opened = null;
            }
        }

        if (opened is null) return;
        ConcurrentDictionary<string, object>[] rows;
        try
        {
            rows = ToCopy(ReadRows(opened));
        }
        catch (SqliteException ex)
        {
            // The file opened but its rows can't be read: it stays closed, as a file that does not open.
            Log.Error($"存档数据库无法读取: {path}: {ex.Message}");
            opened.Dispose();
            if (startUp) OpenFailure = new SaveOpenFailure(InUse: false, ex.Message);
            return;
        }

        connection = opened;
        statements = new Statements(opened);
        openPath = Path.GetFullPath(path);
        lock (QueueLock) stored = rows;
    }

    static void CloseLocked()
    {
        var closing = connection!;
        lock (QueueLock) stored = null;
        statements?.Dispose();
        statements = null;
        connection = null;
        openPath = null;
        closing.Close();
        closing.Dispose();
    }

    /// <summary>Closed-state writes join the queue, in order, as soon as a connection is open again.</summary>
    static void MoveFailListToQueue()
    {
        if (connection is null) return;
        lock (QueueLock)
        {
            foreach (var write in lockFailCmd)
            {
                writeCmd.Add(write);
                Newest[(write.Table, write.Key)] = (write.Seq, write.Value);
            }

            lockFailCmd = [];
        }
    }

    /// <summary>
    /// Ends the run's store as a process end would: the writer stops after storing what is queued, the file is
    /// closed, and the next run starts with an empty queue and the default write interval.
    /// </summary>
    static void EndRun()
    {
        StopWriter();
        lock (ConnectionLock)
        {
            if (connection is not null)
            {
                RunBatchLocked();
                CloseLocked();
            }
        }

        lock (QueueLock)
        {
            writeCmd = [];
            lockFailCmd = [];
            Newest.Clear();
        }

        nextSeq = 0;
        lockFailCmdWarnLenCur = 8;
        failedCycles = 0;
        WriteInterval = TimeSpan.FromSeconds(1);
    }

    /// <summary>Drops every write not yet stored (queue and fail list); for a file that was replaced while closed.</summary>
    internal static void DiscardPendingWrites(string reason)
    {
        int dropped;
        lock (QueueLock)
        {
            dropped = writeCmd.Count + lockFailCmd.Count;
            writeCmd = [];
            lockFailCmd = [];
            Newest.Clear();
        }

        if (dropped > 0) Log.Warning($"丢弃 {dropped} 个未写入的存档值: {reason}");
    }

    /// <summary>
    /// One batch: everything queued, in order, in one transaction. A failing batch is rolled back and put back at
    /// the head of the queue, to be retried by later cycles; nothing is ever dropped. The caller holds the lock.
    /// </summary>
    static bool RunBatchLocked()
    {
        if (connection is null || statements is null) return false;
        List<PendingWrite> batch;
        lock (QueueLock)
        {
            if (writeCmd.Count == 0) return true;
            batch = writeCmd;
            writeCmd = [];
        }

        try
        {
            using (var transaction = connection.BeginTransaction())
            {
                statements.Run(batch, transaction);
                transaction.Commit();
            }
        }
        // Whatever stopped the batch, the writes stay queued and the writer keeps running.
        catch (Exception ex)
        {
            lock (QueueLock) writeCmd.InsertRange(0, batch);
            int failures = ++failedCycles;
            if ((failures & (failures - 1)) == 0)
            {
                Log.Error($"存档写入失败 (连续 {failures} 次), {batch.Count} 个值保留在队列中等待重试: {ex.Message}");
            }

            return false;
        }

        if (failedCycles > 0)
        {
            Log.Warning($"存档写入在 {failedCycles} 次失败后恢复");
            failedCycles = 0;
        }

        // The stored values join the copy of the rows before they leave the queue's index, so a read always finds
        // each key's newest value in one of the two.
        for (int from = 0; from < batch.Count; from += PublishStep)
        {
            int to = Math.Min(batch.Count, from + PublishStep);
            lock (QueueLock)
            {
                for (int n = from; n < to; n++)
                {
                    var write = batch[n];
                    stored?[write.Table][write.Key] = write.Value;
                    // Only if no later write of the key replaced it meanwhile.
                    Newest.TryRemove(KeyValuePair.Create((write.Table, write.Key), (write.Seq, write.Value)));
                }
            }
        }

        return true;
    }

    static void StartWriterIfNone()
    {
        if (writer is { Thread.IsAlive: true }) return;
        writer?.Dispose();
        var started = new Writer();
        started.Thread.Start(started);
        writer = started;
    }

    static void StopWriter()
    {
        var running = writer;
        if (running is null) return;
        writer = null;
        if (!running.Thread.IsAlive)
        {
            running.Dispose();
            return;
        }

        Log.Warning("强制结束旧的写入线程");
        running.Exit = true;
        running.Wake.Set();
        if (running.Thread.Join(TimeSpan.FromSeconds(30)))
        {
            running.Dispose();
        }
        else
        {
            // It holds its own stop flag and ends after the cycle it is stuck in; the new writer does not wait for it.
            // It keeps its wake event, which it still waits on.
            Log.Error("旧的写入线程没有及时结束");
        }
    }

    /// <summary>The writer's body: a cycle every <see cref="WriteInterval"/> until its own stop flag is set.</summary>
    static void WriteSqliteThreadDo(object? parm)
    {
        var self = (Writer)parm!;
        while (true)
        {
            self.Wake.WaitOne(WriteInterval);
            try
            {
                Flush();
            }
            // An exception leaving this thread would end the process.
            catch (Exception ex)
            {
                Log.Exception(ex);
            }

            if (self.Exit) break;
        }
    }

    sealed class Writer : IDisposable
    {
        public readonly Thread Thread = new(WriteSqliteThreadDo) { IsBackground = true, Name = "save writer" };
        public readonly AutoResetEvent Wake = new(false);
        public volatile bool Exit;

        /// <summary>Releases the wake event; only once the thread has ended or never started.</summary>
        public void Dispose() => Wake.Dispose();
    }

    /// <summary>The prepared writes of one open connection.</summary>
    sealed class Statements : IDisposable
    {
        readonly SqliteCommand[] upserts = new SqliteCommand[TableNames.Length];

        public Statements(SqliteConnection connection)
        {
            for (int table = 0; table < TableNames.Length; table++)
            {
                var upsert = connection.CreateCommand();
                upsert.CommandText = "insert into " + TableNames[table] + " (name,value) values ($name,@value) on conflict(name) do update set value = @value;";
                upsert.Parameters.Add("$name", SqliteType.Text);
                // The value is bound as its text: the column type stores the text of a number as a number, and the
                // texts of the non-finite values stay text, exactly as the stored format has them.
                upsert.Parameters.Add("@value", SqliteType.Text);
                upserts[table] = upsert;
            }
        }

        public void Run(List<PendingWrite> batch, SqliteTransaction transaction)
        {
            foreach (var upsert in upserts) upsert.Transaction = transaction;
            try
            {
                foreach (var write in batch)
                {
                    var upsert = upserts[write.Table];
                    upsert.Parameters[0].Value = write.Key;
                    upsert.Parameters[1].Value = write.Value;
                    upsert.ExecuteNonQuery();
                }
            }
            finally
            {
                foreach (var upsert in upserts) upsert.Transaction = null;
            }
        }

        public void Dispose()
        {
            foreach (var command in upserts) command.Dispose();
        }
    }
}
