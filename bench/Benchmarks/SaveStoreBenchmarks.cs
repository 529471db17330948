using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Microsoft.Data.Sqlite;
using MyCommon;
using Perfolizer.Mathematics.OutlierDetection;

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
/// Latency of one main-thread read of a stored value (written and stored before the measurement, so no queued write
/// answers it): with the writer idle, and while a feeder thread (standing in for a busy main thread) queues writes
/// that the writer stores in a batch every 5 ms. Each iteration is one read, so the P99 column is the 99th
/// percentile of single reads, and "P99 ratio" compares it with the idle read's in the same run.
/// </summary>
[Config(typeof(ReadLatencyConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 500, iterationCount: 5000, invocationCount: 1)]
[GcForce(false)]
[Outliers(OutlierMode.DontRemove)]
public class SaveReadLatencyBenchmarks
{
    string dir = "";
    Thread? feeder;
    volatile bool stop;
    int key;

    static readonly string[] StoredKeys = [.. Enumerable.Range(0, 64).Select(n => "stored_" + n.ToString(CultureInfo.InvariantCulture))];
    static readonly string[] HotKeys = [.. Enumerable.Range(0, 5000).Select(n => "hot_" + n.ToString(CultureInfo.InvariantCulture))];

    void OpenWithStoredValues()
    {
        dir = SaveBench.OpenStore(TimeSpan.FromMilliseconds(5));
        foreach (string stored in StoredKeys) VxPrefs.SaveString(stored, "a stored value");
        VxPrefs.Drain();
    }

    [GlobalSetup(Target = nameof(ReadIdle))]
    public void SetupIdle() => OpenWithStoredValues();

    [GlobalSetup(Target = nameof(ReadWhileWriterCommits))]
    public void SetupBusy()
    {
        OpenWithStoredValues();
        stop = false;
        feeder = new Thread(() =>
        {
            var core = new SaveCoreSqlite();
            for (int n = 0; !stop; n++)
            {
                core.SaveInt(HotKeys[n % HotKeys.Length], n);
                if (n % 256 == 0) Thread.Sleep(1);
            }
        })
        { IsBackground = true, Name = "bench feeder" };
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

    [Benchmark(Baseline = true)]
    public string ReadIdle() => VxPrefs.GetString(StoredKeys[key++ & 63], "");

    [Benchmark]
    public string ReadWhileWriterCommits() => VxPrefs.GetString(StoredKeys[key++ & 63], "");

    sealed class ReadLatencyConfig : ManualConfig
    {
        public ReadLatencyConfig()
        {
            AddColumn(new PercentileColumn(99, ratio: false), new PercentileColumn(99, ratio: true));
            AddColumn(StatisticColumn.Max);
        }
    }
}

/// <summary>A percentile of the measured iterations, or that percentile against the baseline's in the same group.</summary>
sealed class PercentileColumn(int percentile, bool ratio) : IColumn
{
    public string Id => $"{nameof(PercentileColumn)}.{percentile}.{ratio}";

    public string ColumnName => ratio ? $"P{percentile} ratio" : $"P{percentile}";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 100;

    public bool IsNumeric => true;

    public UnitType UnitType => ratio ? UnitType.Dimensionless : UnitType.Time;

    public string Legend => ratio ? $"P{percentile} of the benchmark against the baseline's" : $"{percentile}th percentile of the single measurements";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (Of(summary, benchmarkCase) is not { } mine) return "NA";
        if (!ratio) return (mine / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " us";
        var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase));
        return baseline is not null && Of(summary, baseline) is { } theirs and > 0
            ? (mine / theirs).ToString("0.00", CultureInfo.InvariantCulture)
            : "NA";
    }

    double? Of(Summary summary, BenchmarkCase benchmarkCase) => summary[benchmarkCase]?.ResultStatistics?.Percentiles.Percentile(percentile);
}
