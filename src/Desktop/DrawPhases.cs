using System.Diagnostics;

namespace Desktop;

/// <summary>The phases of a window frame that <see cref="DrawPhases"/> times (the last two are marked by the frame's owner).</summary>
internal enum DrawPhase
{
    Collect,
    Place,
    Models,
    Outlines,
    Lines,
    Particles,
    Text,
    Other,

    // Closing each render-texture camera: its image passes, and the read-back of its picture when they read it.
    Pictures,
    UI,
    Swap,
}

/// <summary>
/// Time spent in each phase of the scene renderer's frames, added up over the frames drawn while it is set: each
/// mark charges the time since the previous mark to its phase.
/// </summary>
internal sealed class DrawPhases
{
    static readonly int PhaseCount = Enum.GetValues<DrawPhase>().Length;

    // Each phase's ticks in every finished frame, and in the frame being timed.
    readonly List<long>[] perFrame = Enumerable.Range(0, PhaseCount).Select(_ => new List<long>()).ToArray();
    readonly long[] current = new long[PhaseCount];
    bool timing;
    long last;

    public void Start()
    {
        Finish();
        timing = true;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame being timed (the next <see cref="Start"/> also does).</summary>
    public void Finish()
    {
        if (!timing) return;
        for (int i = 0; i < PhaseCount; i++)
        {
            perFrame[i].Add(current[i]);
            current[i] = 0;
        }

        timing = false;
    }

    public void Mark(DrawPhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        current[(int)phase] += now - last;
        last = now;
    }

    /// <summary>Milliseconds a finished frame spent in <paramref name="phase"/>, on average.</summary>
    public double MillisecondsPerFrame(DrawPhase phase)
    {
        var frames = perFrame[(int)phase];
        return frames.Count == 0 ? 0 : frames.Sum() * 1000.0 / Stopwatch.Frequency / frames.Count;
    }

    /// <summary>The median finished frame's milliseconds in <paramref name="phase"/> (a frame the machine stalled counts once).</summary>
    public double MedianMilliseconds(DrawPhase phase)
    {
        var frames = perFrame[(int)phase];
        if (frames.Count == 0) return 0;
        var sorted = frames.Order().ToList();
        return sorted[sorted.Count / 2] * 1000.0 / Stopwatch.Frequency;
    }
}
