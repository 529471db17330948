using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine;
using Microsoft.Data.Sqlite;
using MyCommon;

namespace Benchmarks;

static class SaveBench
{
    /// <summary>Opens the save store in a new temporary folder with the given writer interval; answers the folder.</summary>
    public static string OpenStore(TimeSpan writeInterval)
    {
        string dir = Directory.CreateTempSubdirectory("bench-save-").FullName;
        Application.Configure(persistent: dir);
        SaveCoreSqlite.WriteInterval = writeInterval;
        VxPrefs.Init();
        return dir;
    }
}

/// <summary>Main-thread cost of one save write: it only queues, the database is not touched.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SaveWriteCostBenchmarks
{
    const int Writes = 100_000;

    string dir = "";
    int i;

    [GlobalSetup]
    public void Setup()
    {
        dir = SaveBench.OpenStore(TimeSpan.FromHours(1)); // the writer stays out of the measurement
    }

    // Dropping the queue between iterations keeps it from growing across the run.
    [IterationCleanup]
    public void DropQueue() => new SaveCoreSqlite().ClearData();

    [GlobalCleanup]
    public void Cleanup()
    {
        VxPrefs.CloseR7AndBlockSave(null);
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Writes)]
    public void SaveInt()
    {
        for (int n = 0; n < Writes; n++) VxPrefs.SaveInt("bench_int", i++);
    }
}

/// <summary>
/// The writer's batch (10 000 queued writes stored in one transaction) against a raw prepared upsert loop in one
/// transaction on a database of the same schema, in the same run.
/// </summary>
[InvocationCount(1)]
public class SaveWriterThroughputBenchmarks
{
    const int Writes = 10_000;
    static readonly string[] Keys = [.. Enumerable.Range(0, Writes).Select(n => "key_" + n.ToString(CultureInfo.InvariantCulture))];
    string dir = "";
    SqliteConnection raw = null!;
    SqliteCommand upsert = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = SaveBench.OpenStore(TimeSpan.FromHours(1));

        raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "raw.db"), Pooling = false }.ToString());
        raw.Open();
        using (var create = raw.CreateCommand())
        {
            create.CommandText = "create table savesOfInt (name TEXT NOT NULL PRIMARY KEY, value INTEGER);";
            create.ExecuteNonQuery();
        }

        upsert = raw.CreateCommand();
        upsert.CommandText = "insert into savesOfInt (name,value) values ($name,@value) on conflict(name) do update set value = @value;";
        upsert.Parameters.Add("$name", SqliteType.Text);
        upsert.Parameters.Add("@value", SqliteType.Text);
        upsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        upsert.Dispose();
        raw.Dispose();
        VxPrefs.CloseR7AndBlockSave(null);
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void RawPreparedUpsert()
    {
        using var transaction = raw.BeginTransaction();
        upsert.Transaction = transaction;
        for (int n = 0; n < Writes; n++)
        {
            upsert.Parameters[0].Value = Keys[n];
            upsert.Parameters[1].Value = n.ToString(CultureInfo.InvariantCulture);
            upsert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    [IterationSetup(Target = nameof(WriterBatch))]
    public void Queue()
    {
        for (int n = 0; n < Writes; n++) VxPrefs.SaveInt(Keys[n], n);
    }

    [Benchmark]
    public bool WriterBatch() => SaveCoreSqlite.Flush();
}

/// <summary>
/// Latency of a read that goes to the database, with the writer idle and while it commits a batch every few
/// milliseconds (a feeder thread stands in for a busy main thread's writes).
/// </summary>
[MedianColumn, Q3Column, MaxColumn]
public class SaveReadLatencyBenchmarks
{
    string dir = "";
    Thread? feeder;
    volatile bool stop;

    [Params(false, true)]
    public bool WriterBusy { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dir = SaveBench.OpenStore(TimeSpan.FromMilliseconds(5));
        VxPrefs.SaveString("stored", "a stored value");
        VxPrefs.Drain();
        if (!WriterBusy) return;
        stop = false;
        feeder = new Thread(() =>
        {
            var core = new SaveCoreSqlite();
            for (int n = 0; !stop; n++)
            {
                core.SaveInt("hot_" + (n % 5000).ToString(CultureInfo.InvariantCulture), n);
                if (n % 256 == 0) Thread.Sleep(1);
            }
        })
        { IsBackground = true };
        feeder.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stop = true;
        feeder?.Join();
        VxPrefs.CloseR7AndBlockSave(null);
        SaveCoreSqlite.WriteInterval = TimeSpan.FromSeconds(1);
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public string ReadStored() => VxPrefs.GetString("stored", "");
}
