using Engine;

namespace Motion;

/// <summary>How a tween with several loops runs each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// A change of some value over time. A tween starts playing when it is made and is advanced once per frame by
/// <see cref="Tweens"/>, in game time unless real time is asked for. It reads its start value when it first
/// runs (after its delay), so settings made right after creating it apply. A finished tween is killed unless
/// auto-kill is off; a killed tween does nothing more. A tween whose target object was destroyed stops
/// silently: no further values, no completion.
/// </summary>
public abstract class Tween
{
    Action? onComplete;
    Action? onUpdate;

    private protected Tween(object? target, float duration)
    {
        Target = target;
        LiveTarget = target as EngineObject;
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        Tweens.Add(this);
    }

    /// <summary>What the tween acts on; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>When set, the tween stops silently once this object is destroyed.</summary>
    internal EngineObject? LiveTarget { get; set; }

    /// <summary>Seconds of one loop (for a speed-based tween: known once it has started).</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.Linear;

    /// <summary>Advanced by real (unscaled) frame time instead of game time.</summary>
    public bool RealTime { get; internal set; }

    /// <summary>The duration given was a speed in units per second; the duration is distance ÷ speed.</summary>
    public bool SpeedBased { get; internal set; }

    /// <summary>Killed when it completes (on by default). Off keeps it for <see cref="Restart"/>.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Seconds since the start, delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Not killed.</summary>
    public bool IsActive => !IsKilled;

    /// <summary>Active, not paused and not finished.</summary>
    public bool IsPlaying => !IsKilled && Playing && !IsComplete;

    public bool IsComplete { get; private set; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal bool IsKilled { get; private set; }

    internal bool Playing { get; private set; } = true;

    internal bool Begun { get; private set; }

    /// <summary>The sequence that drives this tween, if any.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => Playing = true;

    /// <summary>Holds the tween where it is until <see cref="Play"/> or <see cref="Restart"/>.</summary>
    public void Pause() => Playing = false;

    /// <summary>Back to the start (the delay runs again) and playing. Does nothing to a killed tween.</summary>
    public virtual void Restart()
    {
        if (IsKilled) return;
        IsComplete = false;
        Playing = true;
        Seek(0f);
    }

    /// <summary>Jumps to the end value and completes (callbacks run); killed afterwards unless auto-kill is off.</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete) return;
        if (Loops < 0)
        {
            // An endless tween completes at the end of its current loop.
            if (!EnsureBegun()) return;
            Render(Duration);
            RaiseUpdate();
            IsComplete = true;
            RaiseComplete();
        }
        else
        {
            Seek(FullDuration);
        }

        if (IsComplete && AutoKill && Parent is null) IsKilled = true;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete) Complete();
        IsKilled = true;
    }

    internal void SetCompleteCallback(Action? action) => onComplete = action;

    internal void SetUpdateCallback(Action? action) => onUpdate = action;

    /// <summary>Advances by one frame: real or game time as the tween asks.</summary>
    internal void Advance(float gameDelta, float realDelta)
    {
        Seek(Elapsed + (RealTime ? realDelta : gameDelta));
        if (IsComplete && AutoKill) IsKilled = true;
    }

    /// <summary>Puts the tween at <paramref name="time"/> seconds from its start (delay included), forwards or back.</summary>
    internal void Seek(float time)
    {
        if (IsKilled) return;
        if (LiveTarget is not null && !EngineObject.IsAlive(LiveTarget))
        {
            IsKilled = true;
            return;
        }

        float full = FullDuration;
        if (IsComplete && time >= full) return;
        Elapsed = Math.Clamp(time, 0f, full);
        if (Elapsed < Delay)
        {
            IsComplete = false;
            if (Begun) Render(0f); // rewound into the delay: show the start
            return;
        }

        if (!EnsureBegun()) return;
        full = FullDuration; // a speed-based tween knows its duration only now
        Elapsed = Math.Clamp(time, 0f, full);

        float run = Elapsed - Delay;
        float loopTime;
        if (Loops >= 0 && run >= Duration * Loops)
        {
            loopTime = LoopType == LoopType.Yoyo && Loops > 0 && ((Loops - 1) & 1) == 1 ? 0f : Duration;
        }
        else if (Duration <= 0f)
        {
            loopTime = 0f;
        }
        else
        {
            int loop = (int)MathF.Floor(run / Duration);
            loopTime = run - loop * Duration;
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1) loopTime = Duration - loopTime;
        }

        Render(loopTime);
        RaiseUpdate();
        if (IsKilled) return;
        if (Elapsed >= full)
        {
            IsComplete = true;
            RaiseComplete();
        }
        else
        {
            IsComplete = false;
        }
    }

    bool EnsureBegun()
    {
        if (Begun) return true;
        Begun = true;
        Begin();
        if (SpeedBased) Duration = SpeedDuration(Duration);
        return !IsKilled;
    }

    /// <summary>Reads the start value; runs once, when the tween first passes its delay.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>For a speed-based tween: the duration at <paramref name="speed"/> units per second.</summary>
    private protected virtual float SpeedDuration(float speed) => Duration;

    /// <summary>Shows the state at <paramref name="loopTime"/> seconds into a loop (0 … <see cref="Duration"/>).</summary>
    private protected abstract void Render(float loopTime);

    /// <summary>The eased progress (0 … 1) at <paramref name="loopTime"/>.</summary>
    private protected float Progress(float loopTime) => Duration > 0f ? Easing.Evaluate(Ease, loopTime / Duration) : 1f;

    void RaiseUpdate() => Invoke(onUpdate);

    void RaiseComplete() => Invoke(onComplete);

    /// <summary>Calls <paramref name="action"/> with <paramref name="argument"/> as <see cref="Invoke(Action?)"/> calls an action.</summary>
    internal static void Invoke<T>(Action<T>? action, T argument)
    {
        if (action is null) return;
        try
        {
            action(argument);
        }
        // A callback's fault must not stop the other tweens of the frame.
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    internal static void Invoke(Action? action)
    {
        if (action is null) return;
        try
        {
            action();
        }
        // A callback's fault must not stop the other tweens of the frame.
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
