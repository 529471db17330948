namespace Motion;

/// <summary>
/// Tweens and callbacks placed on one time line and played as one tween. A tween put into a sequence is driven
/// by it alone (its own real-time flag is not used); it must not have started yet and may not loop for ever.
/// Restarting the sequence rewinds every tween in it to its start value and runs the delays again.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Entry> entries = [];
    float lastStart;
    float lastRendered = -1f;

    internal Sequence()
        : base(null, 0f)
    {
    }

    readonly record struct Entry(float Start, Tween? Tween, Action? Callback);

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the same start as the tween or interval placed last.</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds from the start.</summary>
    public Sequence Insert(float time, Tween tween) => Place(Math.Max(0f, time), tween);

    /// <summary>Lengthens the sequence by <paramref name="seconds"/>: what is appended next starts after that.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckNotStarted();
        lastStart = Duration;
        if (seconds > 0f && float.IsFinite(seconds)) Duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when playback reaches the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Runs <paramref name="callback"/> when playback reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckNotStarted();
        time = Math.Max(0f, time);
        entries.Add(new Entry(time, null, callback));
        if (time > Duration) Duration = time;
        return this;
    }

    public override void Restart()
    {
        lastRendered = -1f;
        base.Restart();
    }

    Sequence Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckNotStarted();
        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.Begun || tween.IsKilled)
            throw new InvalidOperationException("Only a new tween that is in no sequence yet can be placed in a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween that loops for ever cannot be placed in a sequence.");
        if (tween.SpeedBased) throw new InvalidOperationException("A speed-based tween knows its duration only when it starts; it cannot be placed in a sequence.");
        tween.Parent = this;
        entries.Add(new Entry(start, tween, null));
        lastStart = start;
        float end = start + tween.FullDuration;
        if (end > Duration) Duration = end;
        return this;
    }

    void CheckNotStarted()
    {
        if (Begun) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private protected override void Render(float loopTime)
    {
        float time = Duration > 0f ? Progress(loopTime) * Duration : 0f;
        float previous = lastRendered;
        if (time < previous && LoopType == LoopType.Restart) previous = -1f; // a new loop: its callbacks run again
        lastRendered = time;

        // Tweens not reached yet go back to their start, the later ones first so that earlier ones win.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Tween is { Begun: true } t && e.Start > time) t.Seek(0f);
        }

        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Start > time) continue;
            if (e.Tween is { } t) t.Seek(time - e.Start);
            else if (e.Start > previous) Invoke(e.Callback);
        }
    }
}
