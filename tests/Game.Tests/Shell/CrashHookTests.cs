/*
 * Checks the path from a logged error to CrashReporter, and when the launch procedure puts that
 * hook in place. Two tests call LogMultiThreadCallback directly; the other two run a launch
 * through LaunchFixture with a dependency check they hold open, then answer it and watch the log
 * for the outcome. The hook is expected after an Available answer, and not before it or after a
 * failed one.
 */
using Engine;
using MyCommon;
using Sdk.Analytics;

namespace Game.Tests.Shell;

/// <summary>
/// The reporter's records, StaticProp and the dependency check are static, and xUnit does not run
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class CrashHookTests : IDisposable
{
    readonly LaunchFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Only_errors_and_exceptions_reach_the_reporter_as_key_then_message_plus_stack()
    {
        var hook = new ProcedureLaunch();
        hook.LogMultiThreadCallback("warn", "stack", LogType.Warning);
        hook.LogMultiThreadCallback("info", "stack", LogType.Log);
        hook.LogMultiThreadCallback("assert", "stack", LogType.Assert);
        Assert.Empty(CrashReporter.Records);

        hook.LogMultiThreadCallback("M", "S", LogType.Error);
        hook.LogMultiThreadCallback("E", "at x", LogType.Exception);
        // Each accepted log gives two records in this order: a key named after the message with
        // the stack as its value, then a non-fatal entry with both joined without a separator, so
        // M and S give MS.
        Assert.Equal(
            [
                new CrashRecord(CrashRecordKind.CustomKey, "M", "S"),
                new CrashRecord(CrashRecordKind.NonFatalException, nameof(LoggedErrorException), "MS"),
                new CrashRecord(CrashRecordKind.CustomKey, "E", "at x"),
                new CrashRecord(CrashRecordKind.NonFatalException, nameof(LoggedErrorException), "Eat x"),
            ],
            CrashReporter.Records);

        CrashReporter.Flush();
        string file = File.ReadAllText(Path.Combine(fx.PersistentPath, CrashReporter.LogFileName));
        Assert.Contains("key M = S", file);
        Assert.Contains("non-fatal LoggedErrorException: MS", file);
    }

    [Fact]
    public void Many_threads_log_at_once_and_every_pair_arrives()
    {
        var hook = new ProcedureLaunch();
        const int threads = 8;
        const int each = 50;
        // The barrier holds the threads until all eight are ready, so that their calls really
        // overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++) hook.LogMultiThreadCallback($"m{t}-{i}", $"s{t}-{i}", LogType.Error);
        })).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();

        var records = CrashReporter.Records;
        // 8 threads with 50 calls each and two records per call make 800.
        Assert.Equal(threads * each * 2, records.Count);
        var messages = records.Where(r => r.Kind == CrashRecordKind.NonFatalException).Select(r => r.Value).ToHashSet();
        // Message and stack carry the same numbers, as in m3-7s3-7, so a pair mixed up between
        // threads would be missing from the set as surely as a lost one.
        for (int t = 0; t < threads; t++)
        {
            for (int i = 0; i < each; i++) Assert.Contains($"m{t}-{i}s{t}-{i}", messages);
        }
    }

    [Fact]
    public void The_worker_thread_continuation_sets_FAInit_and_installs_the_hook()
    {
        fx.Scope.ExpectLog("before the hook");
        fx.Scope.ExpectLog("after the hook");
        // The check stays pending until SetResult, which gives the test time to look at the state
        // before the answer.
        var answer = new TaskCompletionSource<DependencyStatus>();
        AppAnalyticsApp.DependencyCheck = () => answer.Task;
        using var seen = new ManualResetEventSlim();
        int mainThread = Environment.CurrentManagedThreadId;
        int continuationThread = 0;
        // The handler runs on the thread that logs, so the id it stores is that of the
        // continuation. It is stored before the event is set, so the test reads it only after the
        // wait.
        void OnLog(string message, string stack, LogType type)
        {
            if (message != "FAInit") return;
            continuationThread = Environment.CurrentManagedThreadId;
            seen.Set();
        }

        Log.MessageReceivedThreaded += OnLog;
        try
        {
            fx.Build();
            GameLoop.Step();
            Assert.False(StaticProp.FAInit, "the launch does not wait for the check");
            Log.Error("before the hook");
            Assert.Empty(CrashReporter.Records);

            answer.SetResult(DependencyStatus.Available);
            Assert.True(seen.Wait(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            // The event is static, so a handler left behind would also be called by later tests.
            Log.MessageReceivedThreaded -= OnLog;
        }

        Assert.True(StaticProp.FAInit);
        Assert.NotEqual(mainThread, continuationThread);
        Assert.True(AppAnalyticsApp.HasDefaultInstance);
        Log.Error("after the hook");
        Assert.Contains(CrashReporter.Records, r => r is { Kind: CrashRecordKind.CustomKey, Name: "after the hook" });
    }

    [Fact]
    public void A_failed_check_leaves_FAInit_false_and_no_hook()
    {
        fx.Scope.ExpectLog("Could not resolve all app analytics dependencies: UnavailableMissing");
        fx.Scope.ExpectLog("no hook");
        var answer = new TaskCompletionSource<DependencyStatus>();
        AppAnalyticsApp.DependencyCheck = () => answer.Task;
        using var seen = new ManualResetEventSlim();
        void OnLog(string message, string stack, LogType type)
        {
            // The error text names the status, which is the signal that the failed answer has been
            // handled; without waiting for it, the checks below could pass too early.
            if (type == LogType.Error && message.Contains("UnavailableMissing", StringComparison.Ordinal)) seen.Set();
        }

        Log.MessageReceivedThreaded += OnLog;
        try
        {
            fx.Build();
            GameLoop.Step();
            answer.SetResult(DependencyStatus.UnavailableMissing);
            Assert.True(seen.Wait(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            Log.MessageReceivedThreaded -= OnLog;
        }

        Assert.False(StaticProp.FAInit);
        // This error is logged after the failure was handled, so an empty record list shows that
        // no hook was installed.
        Log.Error("no hook");
        Assert.Empty(CrashReporter.Records);
    }
}
