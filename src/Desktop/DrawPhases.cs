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
    readonly long[] ticks = new long[Enum.GetValues<DrawPhase>().Length];
    readonly List<long>[] perFrame = Enum.GetValues<DrawPhase>().Select(_ => new List<long>()).ToArray();
    long last;

    public int Frames { get; private set; }

    public void Start()
    {
        if (Frames > 0) KeepFrame();
        Frames++;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the last frame's timing (the next <see cref="Start"/> also does).</summary>
    public void Finish()
    {
        if (Frames > perFrame[0].Count) KeepFrame();
    }

    void KeepFrame()
    {
        for (int i = 0; i < ticks.Length; i++)
        {
            long before = 0;
            foreach (long t in perFrame[i]) before += t;
            perFrame[i].Add(ticks[i] - before);
        }
    }

    public void Mark(DrawPhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - last;
        last = now;
    }

    /// <summary>Milliseconds a frame spent in <paramref name="phase"/>, on average.</summary>
    public double MillisecondsPerFrame(DrawPhase phase) => Frames == 0 ? 0 : ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>The median frame's milliseconds in <paramref name="phase"/> (a frame the machine stalled counts once).</summary>
    public double MedianMilliseconds(DrawPhase phase)
    {
        var frames = perFrame[(int)phase];
        if (frames.Count == 0) return 0;
        var sorted = frames.Order().ToList();
        return sorted[sorted.Count / 2] * 1000.0 / Stopwatch.Frequency;
    }
}
