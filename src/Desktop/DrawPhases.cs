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
    long last;

    public int Frames { get; private set; }

    public void Start()
    {
        Frames++;
        last = Stopwatch.GetTimestamp();
    }

    public void Mark(DrawPhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - last;
        last = now;
    }

    /// <summary>Milliseconds a frame spent in <paramref name="phase"/>, on average.</summary>
    public double MillisecondsPerFrame(DrawPhase phase) => Frames == 0 ? 0 : ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;
}
