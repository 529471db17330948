/*
 * Pins the order of calls within a frame and the ways the frame loop stops: a frame limit, a
 * closed window or a stop request. A fake host and fake content write into one shared list, so
 * their calls appear in the order in which the loop made them.
 */
using Desktop;
using Engine;

namespace Desktop.Tests;

public class FrameLoopTests
{
    sealed class RecordingHost(bool draws, int closeAfter = int.MaxValue) : IFrameHost
    {
        public List<string> Calls { get; } = [];

        public IClock Clock { get; } = new FixedStepClock();

        public bool Draws => draws;

        /// <summary>
        /// Asks to close once the given number of frames has ended; the default is never reached.
        /// </summary>
        public bool ShouldClose => Calls.Count(c => c == "end") >= closeAfter;

        public FontAtlas? Font => null;

        public void BeginFrame() => Calls.Add("begin");

        public void FeedInput() => Calls.Add("input");

        public void EndFrame() => Calls.Add("end");

        public void Dispose()
        {
        }
    }

    sealed class RecordingContent(List<string> calls) : IFrameContent
    {
        public void Update(IFrameHost host) => calls.Add("update");

        public void Draw(IFrameHost host) => calls.Add("draw");
    }

    [Fact]
    public void Frame_limit_runs_that_many_frames_and_the_last_picture_is_taken_before_the_frame_ends()
    {
        var host = new RecordingHost(draws: true);
        int frames = FrameLoop.Run(host, new RecordingContent(host.Calls), 2, lastFrameDrawn: () => host.Calls.Add("shot"));

        Assert.Equal(2, frames);
        Assert.Equal(["begin", "update", "draw", "end", "begin", "update", "draw", "shot", "end"], host.Calls);
    }

    [Fact]
    public void Closed_window_gets_one_draw_only_frame_for_the_picture()
    {
        var host = new RecordingHost(draws: true, closeAfter: 1);
        int frames = FrameLoop.Run(host, new RecordingContent(host.Calls), null, lastFrameDrawn: () => host.Calls.Add("shot"));

        // The extra frame for the picture has no update and is not counted in the result.
        Assert.Equal(1, frames);
        Assert.Equal(["begin", "update", "draw", "end", "begin", "draw", "shot", "end"], host.Calls);
    }

    [Fact]
    public void Headless_never_draws_and_stops_when_asked()
    {
        var host = new RecordingHost(draws: false);
        // A frame without drawing records three calls (begin, update, end), so nine calls mean
        // three whole frames.
        int frames = FrameLoop.Run(host, new RecordingContent(host.Calls), null, stopRequested: () => host.Calls.Count >= 9);

        Assert.Equal(3, frames);
        Assert.DoesNotContain("draw", host.Calls);
    }
}
