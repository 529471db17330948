using System.Collections;
using Engine;

namespace MyCommon;

/// <summary>
/// A wait-then-act routine that one component starts over and over (an arrival check per move, a cooldown per
/// escape): every start runs the same routine object with the same body again, so a start allocates nothing. The
/// body tests its condition in the starting call and after each wait it yields; once the condition holds it runs the
/// action and ends. A start while the last run still goes on (or from inside its action) leaves that run going and
/// starts a separate one; runs that have ended are kept and started again, so overlapping starts (a cooldown begun
/// again before it ran out) allocate only until there are as many runs as ever overlapped.
/// </summary>
internal sealed class ReusedRoutine
{
    readonly SceneComponent owner;
    readonly Func<bool>? condition;
    readonly Func<RoutineWait?>? waitOf;
    readonly float seconds;
    readonly Action action;
    readonly List<(Body Body, Routine Routine)> runs = [];

    /// <summary>Tests <paramref name="condition"/> at once and after each wait <paramref name="waitOf"/> gives then.</summary>
    public ReusedRoutine(SceneComponent owner, Func<bool> condition, Func<RoutineWait?> waitOf, Action action)
    {
        this.owner = owner;
        this.condition = condition;
        this.waitOf = waitOf;
        this.action = action;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time, then acts.</summary>
    public ReusedRoutine(SceneComponent owner, float seconds, Action action)
    {
        this.owner = owner;
        this.seconds = seconds;
        this.action = action;
    }

    public Routine Start()
    {
        for (int i = 0; i < runs.Count; i++)
        {
            var (body, routine) = runs[i];
            if (body.Acting || !routine.IsDone) continue;
            body.Rewind();
            if (routine.Restart(body)) return routine;
        }

        var fresh = new Body(this);
        var started = owner.StartRoutine(fresh);
        runs.Add((fresh, started));
        return started;
    }

    /// <summary>One run's state; runs that overlap each have their own (and their own timed wait).</summary>
    sealed class Body(ReusedRoutine of) : IEnumerator
    {
        readonly WaitSeconds? timed = of.condition is null ? new WaitSeconds(of.seconds) : null;
        bool waited;
        bool ended;

        public bool Acting { get; private set; }

        public object? Current { get; private set; }

        public void Rewind()
        {
            waited = false;
            ended = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (ended) return false;
            bool holds = of.condition is null ? waited : of.condition();
            if (!holds)
            {
                waited = true;
                Current = timed ?? of.waitOf!();
                return true;
            }

            ended = true;
            Current = null;
            Acting = true;
            try
            {
                of.action();
            }
            finally
            {
                Acting = false;
            }

            return false;
        }

        public void Reset() => Rewind();
    }
}
