using System.Collections.Concurrent;

namespace Sdk;

/// <summary>
/// The one worker thread on which the stand-ins deliver the notices that a real SDK sends from threads of its own.
/// Notices run one at a time in the order they were posted, so a stand-in's notice order holds. A throwing handler
/// is logged and fails its task; the worker goes on. A notice is background work: held to the frame's end where
/// <see cref="Engine.BackgroundWork"/> says so.
/// </summary>
public static class SdkCallbacks
{
    [Engine.ProcessLifetime("one worker delivers the notices of every run, in order")]
    static readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> Queue = [];
    static readonly object StartGate = new();
    [Engine.ProcessLifetime("one worker delivers the notices of every run, in order")]
    static Thread? worker;

    /// <summary>The worker's managed thread id (0 before the first post); tests use it to see where a notice ran.</summary>
    [Engine.ProcessLifetime("the id of the one worker")]
    public static int WorkerThreadId { get; private set; }

    /// <summary>Runs <paramref name="work"/> on the worker; the task completes when it has run.</summary>
    public static Task Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Engine.BackgroundWork.Start(() =>
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            EnsureWorker();
            Queue.Add((work, done));
            return done.Task;
        });
    }

    static void EnsureWorker()
    {
        if (worker is not null) return;
        lock (StartGate)
        {
            if (worker is not null) return;
            var thread = new Thread(Run) { IsBackground = true, Name = "sdk callbacks" };
            WorkerThreadId = thread.ManagedThreadId;
            thread.Start();
            worker = thread;
        }
    }

    static void Run()
    {
        foreach (var (work, done) in Queue.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.SetResult();
            }
            // A faulty handler must not stop the notices of every other SDK.
            catch (Exception ex)
            {
                Engine.Log.Exception(ex);
                done.SetException(ex);
            }
        }
    }
}

/// <summary>Holds the implementation a static SDK front answers with: made on first use, replaceable by tests.</summary>
internal sealed class SdkSlot<T>(Func<T> create)
    where T : class
{
    T? value;

    public T Value
    {
        get
        {
            var current = Volatile.Read(ref value);
            if (current is not null) return current;
            Interlocked.CompareExchange(ref value, create(), null);
            return Volatile.Read(ref value)!;
        }
        set => Volatile.Write(ref this.value, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public void Reset() => Volatile.Write(ref value, null);
}
