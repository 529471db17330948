using Engine;

namespace Motion;

/// <summary>What kind of object a timeline output drives.</summary>
public enum TimelineTargetKind
{
    None,

    /// <summary>A scene node (a scene object or any of its components stands for its node).</summary>
    Transform,

    /// <summary>An animator: the object that plays named animation states.</summary>
    Animator,
}

/// <summary>One output of a timeline asset: a named stream fed by a track, with the kind of object it drives.</summary>
public sealed record TimelineOutput(string StreamName, TimelineTrack SourceTrack, TimelineTargetKind TargetKind);

/// <summary>The asset a clip plays; track kinds define their own.</summary>
public abstract class ClipAsset
{
}

/// <summary>A stretch of a track: from <see cref="Start"/> for <see cref="Duration"/> seconds, playing <see cref="Asset"/>.</summary>
public sealed class TimelineClip(string displayName, float start, float duration, ClipAsset asset)
{
    public string DisplayName { get; } = displayName ?? throw new ArgumentNullException(nameof(displayName));

    public float Start { get; } = Math.Max(0f, start);

    public float Duration { get; } = Math.Max(0f, duration);

    public float End => Start + Duration;

    public ClipAsset Asset { get; } = asset ?? throw new ArgumentNullException(nameof(asset));
}

/// <summary>A named track of clips, ordered by start. What it drives is bound per director.</summary>
public abstract class TimelineTrack
{
    protected TimelineTrack(string name, IEnumerable<TimelineClip> clips)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        ArgumentNullException.ThrowIfNull(clips);
        Clips = [.. clips.OrderBy(c => c.Start)];
    }

    public string Name { get; }

    public IReadOnlyList<TimelineClip> Clips { get; }

    public abstract TimelineTargetKind TargetKind { get; }

    public float End => Clips.Count == 0 ? 0f : Clips.Max(c => c.End);

    /// <summary>
    /// Applies the track at <paramref name="time"/> to <paramref name="binding"/>. <paramref name="state"/> is the
    /// director's own memory for this track (the clip it last entered; -1 after a stop).
    /// </summary>
    internal abstract void Evaluate(EngineObject? binding, float time, ref int state);

    /// <summary>The index of the clip that holds at <paramref name="time"/>: the last one started by then, or -1.</summary>
    protected int ClipAt(float time)
    {
        int found = -1;
        for (int i = 0; i < Clips.Count; i++)
        {
            if (Clips[i].Start <= time) found = i;
            else break;
        }

        return found;
    }
}

/// <summary>
/// A timeline: tracks of clips over a duration, with one output per track in track order (the stream named as
/// the track). Built in code or read from our JSON (<see cref="TimelineJson"/>).
/// </summary>
public sealed class TimelineAsset
{
    /// <param name="duration">Seconds; null takes the end of the last clip.</param>
    public TimelineAsset(string name, IEnumerable<TimelineTrack> tracks, float? duration = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        ArgumentNullException.ThrowIfNull(tracks);
        Tracks = [.. tracks];
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in Tracks)
        {
            if (!names.Add(t.Name)) throw new ArgumentException($"Timeline '{name}' has two tracks named '{t.Name}'.", nameof(tracks));
        }

        Outputs = [.. Tracks.Select(t => new TimelineOutput(t.Name, t, t.TargetKind))];
        Duration = duration is float d && d >= 0f && float.IsFinite(d) ? d : Tracks.Count == 0 ? 0f : Tracks.Max(t => t.End);
    }

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<TimelineTrack> Tracks { get; }

    public IReadOnlyList<TimelineOutput> Outputs { get; }

    /// <summary>The track of that exact name, or null.</summary>
    public TimelineTrack? FindTrack(string name)
    {
        foreach (var t in Tracks)
        {
            if (string.Equals(t.Name, name, StringComparison.Ordinal)) return t;
        }

        return null;
    }
}
