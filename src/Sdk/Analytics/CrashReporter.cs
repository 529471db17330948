using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Sdk.Analytics;

/// <summary>One thing the crash reporter was told: a custom key with its value, or a non-fatal exception.</summary>
public readonly record struct CrashRecord(CrashRecordKind Kind, string Name, string Value);

public enum CrashRecordKind
{
    CustomKey,
    NonFatalException,
}

/// <summary>
/// Stand-in of the crash reporter of the app-analytics SDK. Nothing leaves the machine: every call is appended to
/// "crash_reports.log" in the persistent data folder, a text file a developer can read, and kept in memory.
/// Callable from any thread; a call never throws and never waits for the disk: records are queued and a
/// background writer appends them.
/// </summary>
public static class CrashReporter
{
    /// <summary>The local crash log's file name in the persistent data folder.</summary>
    public const string LogFileName = "crash_reports.log";

    /// <summary>How many records are kept in memory (the oldest go first); the file keeps them all.</summary>
    public const int MemoryLimit = 1000;

    static readonly ConcurrentQueue<CrashRecord> Memory = new();
    static readonly ConcurrentQueue<(CrashRecord Record, DateTime Time, string Folder)> Pending = new();
    static readonly SemaphoreSlim Wake = new(0);
    static readonly object StartGate = new();
    static readonly object WriteGate = new();
    [Engine.ProcessLifetime("one background writer serves every run")]
    static Thread? writer;

    // What the last run recorded is written to that run's folder; the next run starts with nothing in memory.
    static CrashReporter() => Engine.ProcessState.Register(typeof(CrashReporter), static () =>
    {
        Flush();
        Memory.Clear();
    }, Engine.ResetStage.Close);

    /// <summary>The records kept in memory, oldest first.</summary>
    public static IReadOnlyList<CrashRecord> Records => [.. Memory];

    /// <summary>Sets a custom key that goes with the reports.</summary>
    public static void SetCustomKey(string key, string value) => Record(new CrashRecord(CrashRecordKind.CustomKey, key ?? string.Empty, value ?? string.Empty));

    /// <summary>Records a non-fatal exception (its message).</summary>
    public static void LogException(Exception exception) =>
        Record(new CrashRecord(CrashRecordKind.NonFatalException, exception?.GetType().Name ?? nameof(Exception), exception?.Message ?? string.Empty));

    /// <summary>Writes every queued record to the file now; for hosts at exit and for tests.</summary>
    public static void Flush() => WritePending();

    static void Record(CrashRecord record)
    {
        try
        {
            Memory.Enqueue(record);
            while (Memory.Count > MemoryLimit && Memory.TryDequeue(out _))
            {
            }

            Pending.Enqueue((record, DateTime.UtcNow, Engine.Application.PersistentDataPath));
            EnsureWriter();
            Wake.Release();
        }
        // The reporter is called from log hooks: it must never throw into the code that logs.
        catch
        {
        }
    }

    static void EnsureWriter()
    {
        if (writer is not null) return;
        lock (StartGate)
        {
            if (writer is not null) return;
            writer = new Thread(WriterLoop) { IsBackground = true, Name = "crash reporter" };
            writer.Start();
        }
    }

    static void WriterLoop()
    {
        while (true)
        {
            Wake.Wait();
            WritePending();
        }
    }

    static void WritePending()
    {
        lock (WriteGate)
        {
            while (Pending.TryDequeue(out var item))
            {
                try
                {
                    Directory.CreateDirectory(item.Folder);
                    File.AppendAllText(Path.Combine(item.Folder, LogFileName), Format(item.Record, item.Time), Encoding.UTF8);
                }
                // A folder that went away loses that record, nothing more.
                catch
                {
                }
            }
        }
    }

    static string Format(CrashRecord record, DateTime time)
    {
        string stamp = time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return record.Kind == CrashRecordKind.CustomKey
            ? $"{stamp} key {record.Name} = {record.Value}\n"
            : $"{stamp} non-fatal {record.Name}: {record.Value}\n";
    }
}
