using System.Diagnostics;
using Engine;

namespace TestSupport;

/// <summary>Steps the engine's frame; time moves only here.</summary>
public static class Frames
{
    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public static void Run(int frames) => GameLoop.Run(frames);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (it is checked before each frame) and answers how many
    /// ran. After <paramref name="maxFrames"/> frames it gives up and fails, naming what it waited for and, when
    /// given, what <paramref name="detail"/> says of the state it gave up in.
    /// </summary>
    public static int Until(string description, Func<bool> condition, int maxFrames, Func<string>? detail = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (frames == maxFrames)
                throw new FrameLimitException($"Gave up waiting for {description} after {frames} frames." + (detail is null ? string.Empty : "\n" + detail()));
            GameLoop.Step();
        }
    }

    /// <summary>
    /// For work on real background threads (sockets, files, worker threads) only: steps frames until
    /// <paramref name="condition"/> holds and answers how many ran, giving up when <paramref name="deadline"/> of
    /// real time has passed.
    /// </summary>
    public static int UntilWithDeadline(string description, Func<bool> condition, TimeSpan deadline)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (clock.Elapsed > deadline)
                throw new FrameLimitException($"Gave up waiting for {description} after {frames} frames and {deadline.TotalSeconds:0.#} s.");
            GameLoop.Step();
            Thread.Yield();
        }
    }
}

/// <summary>A wait for a condition gave up.</summary>
public sealed class FrameLimitException(string message) : Exception(message);
