namespace Engine;

/// <summary>
/// Work that the game hands to other threads (package reads, requests, downloads, bundle reads, SDK notices). It
/// normally starts at once and finishes whenever the machine gets it done. While <see cref="HeldToFrameEnd"/> is
/// set (the headless host), a job is held until the host calls <see cref="Complete"/> at the end of the frame,
/// which runs the held jobs one at a time, in the order they were started, each to its end on its own thread while
/// the main thread waits, jobs they start included. Their results then reach the main thread in the next frame, so
/// a run's frames do not depend on the machine's speed and no job runs beside the game's own frame.
/// </summary>
public static class BackgroundWork
{
    /// <summary>How long <see cref="Complete"/> waits for one job before it lets the job run on unwatched.</summary>
    public static readonly TimeSpan JobLimit = TimeSpan.FromSeconds(30);

    static readonly object Gate = new();
    static readonly Queue<Func<Task>> Held = new();
    static volatile bool held;

    // The jobs a run held are run to their end, so whoever awaits them hears; the next run starts them at once again.
    static BackgroundWork() => ProcessState.Register(typeof(BackgroundWork), static () =>
    {
        Complete();
        held = false;
    }, ResetStage.Close);

    /// <summary>Hold jobs until <see cref="Complete"/> (set by the headless host); off, jobs start at once.</summary>
    public static bool HeldToFrameEnd
    {
        get => held;
        set => held = value;
    }

    /// <summary>Starts a job (<paramref name="start"/> hands the work to a thread and answers its task), or holds it.</summary>
    public static Task Start(Func<Task> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (!held) return start();
        return Start(async () =>
        {
            await start().ConfigureAwait(false);
            return true;
        });
    }

    /// <summary>Starts a job with a result; see <see cref="Start(Func{Task})"/>.</summary>
    public static Task<T> Start<T>(Func<Task<T>> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (!held) return start();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Hold(async () =>
        {
            try
            {
                done.SetResult(await start().ConfigureAwait(false));
            }
            catch (OperationCanceledException)
            {
                done.SetCanceled();
            }
#pragma warning disable CA1031 // the job's fault belongs to whoever awaits the job
            catch (Exception ex)
            {
                done.SetException(ex);
            }
#pragma warning restore CA1031
        });
        return done.Task;
    }

    /// <summary>Runs <paramref name="work"/> on a pool thread, or holds it; see <see cref="Start(Func{Task})"/>.</summary>
    public static Task Run(Func<Task> work) => Start(() => Task.Run(work));

    /// <summary>Runs <paramref name="work"/> on a pool thread, or holds it.</summary>
    public static Task<T> Run<T>(Func<T> work) => Start(() => Task.Run(work));

    static void Hold(Func<Task> job)
    {
        lock (Gate) Held.Enqueue(job);
    }

    /// <summary>
    /// Runs every held job, one at a time and each to its end, jobs started meanwhile included; answers how many ran.
    /// A job that outlasts <see cref="JobLimit"/> is logged and left running. Main thread.
    /// </summary>
    public static int Complete()
    {
        int count = 0;
        while (true)
        {
            Func<Task> job;
            lock (Gate)
            {
                if (!Held.TryDequeue(out job!)) return count;
            }

            count++;
            // The job's task is a wrapper that never faults; it only ends.
            if (!Task.Run(job).Wait(JobLimit)) Log.Warning($"A background job did not finish in {JobLimit.TotalSeconds:0} s; it goes on unwatched.");
        }
    }
}
