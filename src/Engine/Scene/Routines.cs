using System.Collections;

namespace Engine;

/// <summary>A wait a routine yields. The scheduler resumes the routine once the wait is over.</summary>
public abstract class RoutineWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting();

    /// <summary>Where in the frame the routine resumes once the wait is over.</summary>
    internal virtual bool ResumesAtEndOfFrame => false;
}

/// <summary>Waits <paramref name="seconds"/> of scaled game time (a time scale of 0 holds it).</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    double until = -1;

    public float Seconds { get; } = seconds;

    internal override bool KeepWaiting()
    {
        if (until < 0) until = Time.GameTimeAsDouble + Seconds;
        return Time.GameTimeAsDouble < until;
    }

    internal void Begin() => until = Time.GameTimeAsDouble + Seconds;
}

/// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    double until = -1;

    public float Seconds { get; } = seconds;

    internal override bool KeepWaiting()
    {
        if (until < 0) until = Time.RealtimeAsDouble + Seconds;
        return Time.RealtimeAsDouble < until;
    }

    internal void Begin() => until = Time.RealtimeAsDouble + Seconds;
}

/// <summary>Resumes at the end of the current frame, after late updates and before deferred destroys.</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    public static readonly WaitEndOfFrame Instance = new();

    internal override bool KeepWaiting() => false;

    internal override bool ResumesAtEndOfFrame => true;
}

/// <summary>Resumes in the first frame in which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    internal override bool KeepWaiting() => !condition();
}

/// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    internal override bool KeepWaiting() => condition();
}

/// <summary>
/// A running routine: an iterator stepped by the frame. Yield <c>null</c> to wait one frame, a
/// <see cref="RoutineWait"/> to wait for it, another <see cref="Routine"/> or <see cref="IEnumerator"/> to wait
/// until it finishes. Ends silently when its owner is destroyed. An ended routine can be started again with a new
/// body (<see cref="Restart"/>), so that work started over and over needs no new routine each time.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    object? waitingOn;
    int resumeFrame;
    bool inStep;

    /// <summary>Held in the scheduler's lists (it may have ended since).</summary>
    internal bool Scheduled;

    /// <summary>Restarted while the scheduler was stepping: it takes no further step in that pass.</summary>
    internal bool RestartedInPass;

    internal Routine(SceneComponent owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public SceneComponent Owner { get; }

    /// <summary>True once the routine ended, was stopped or lost its owner.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Ends the routine; it never resumes.</summary>
    public void Stop()
    {
        IsDone = true;
        stack.Clear();
        waitingOn = null;
    }

    /// <summary>
    /// Starts this ended (or stopped) routine again with <paramref name="body"/>, as starting a new routine with it
    /// would: the first step runs inside this call. False, and nothing started, while it still runs or is taking a
    /// step (a body restarting the routine that runs it); start a new routine then.
    /// </summary>
    public bool Restart(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!IsDone || inStep) return false;
        IsDone = false;
        stack.Clear();
        stack.Push(body);
        waitingOn = null;
        resumeFrame = 0;
        World.Routines.Run(this);
        return true;
    }

    internal bool OwnerGone => Owner.destroyed || Owner.SceneObject.destroyed;

    /// <summary>Runs steps until the routine yields something to wait on or ends.</summary>
    internal void Step()
    {
        inStep = true;
        try
        {
            StepBody();
        }
        finally
        {
            inStep = false;
        }
    }

    void StepBody()
    {
        while (!IsDone)
        {
            if (OwnerGone)
            {
                Stop();
                return;
            }

            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            // A failing routine ends; the frame goes on.
            catch (Exception ex)
            {
                Log.Exception(ex);
                Stop();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    waitingOn = null;
                    resumeFrame = Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    ws.Begin();
                    waitingOn = ws;
                    return;
                case WaitRealSeconds wr:
                    wr.Begin();
                    waitingOn = wr;
                    return;
                case RoutineWait w:
                    waitingOn = w;
                    resumeFrame = Time.FrameCount + (w.ResumesAtEndOfFrame ? 0 : 1);
                    return;
                case Routine other:
                    waitingOn = other;
                    return;
                default:
                    // Anything else waits one frame, as a plain yield does.
                    waitingOn = null;
                    resumeFrame = Time.FrameCount + 1;
                    return;
            }
        }
    }

    internal bool WaitsForEndOfFrame => waitingOn is RoutineWait { ResumesAtEndOfFrame: true };

    /// <summary>Whether the routine may take its next step now (in the update phase, or at the end of the frame).</summary>
    internal bool ReadyToResume(bool endOfFrame)
    {
        if (IsDone) return false;
        if (endOfFrame != WaitsForEndOfFrame) return false;
        switch (waitingOn)
        {
            case null:
                return Time.FrameCount >= resumeFrame;
            case Routine other:
                return other.IsDone;
            case RoutineWait w when w.ResumesAtEndOfFrame:
                return true;
            case WaitSeconds or WaitRealSeconds:
                return !((RoutineWait)waitingOn).KeepWaiting();
            case RoutineWait w:
                return Time.FrameCount >= resumeFrame && !w.KeepWaiting();
            default:
                return true;
        }
    }
}

/// <summary>Steps every running routine once per frame.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = [];
    readonly List<Routine> added = [];
    bool stepping;

    public int Count => running.Count + added.Count;

    internal Routine Start(SceneComponent owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        Run(r);
        return r;
    }

    /// <summary>Takes the first step of a routine just (re)started and keeps it while it runs on.</summary>
    internal void Run(Routine r)
    {
        if (r.Owner.destroyed)
        {
            r.Stop();
            return;
        }

        r.Step();
        if (r.IsDone) return;
        if (r.Scheduled)
        {
            // Still in the lists from its last run: while stepping, it waits for the next pass as a new one would.
            r.RestartedInPass = stepping;
            return;
        }

        r.Scheduled = true;
        (stepping ? added : running).Add(r);
    }

    internal void StopAll(SceneComponent owner)
    {
        foreach (var r in running)
        {
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
        }

        foreach (var r in added)
        {
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
        }
    }

    /// <summary>Resumes the routines whose waits are over: the update-phase ones, or the end-of-frame ones.</summary>
    internal void Resume(bool endOfFrame)
    {
        stepping = true;
        try
        {
            // A routine started while stepping takes its first step in its starting call and
            // resumes from the next frame on, never twice in one frame.
            for (int i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (r.OwnerGone) r.Stop();
                else if (!r.RestartedInPass && r.ReadyToResume(endOfFrame)) r.Step();
            }
        }
        finally
        {
            stepping = false;
        }

        // Drop the ended routines, keeping the order of the others.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            r.RestartedInPass = false;
            if (r.IsDone)
            {
                r.Scheduled = false;
                continue;
            }

            running[kept++] = r;
        }

        running.RemoveRange(kept, running.Count - kept);
        if (added.Count > 0)
        {
            foreach (var r in added) r.RestartedInPass = false;
            running.AddRange(added);
            added.Clear();
        }
    }

    internal void Clear()
    {
        foreach (var r in running)
        {
            r.Stop();
            r.Scheduled = false;
        }

        foreach (var r in added) r.Scheduled = false;
        running.Clear();
        added.Clear();
    }
}
