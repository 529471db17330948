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
    public void FrameLimit_RunsThatManyFrames_AndTheLastPictureIsTakenBeforeTheFrameEnds()
    {
        var host = new RecordingHost(draws: true);
        int frames = FrameLoop.Run(host, new RecordingContent(host.Calls), 2, lastFrameDrawn: () => host.Calls.Add("shot"));

        Assert.Equal(2, frames);
        Assert.Equal(["begin", "update", "draw", "end", "begin", "update", "draw", "shot", "end"], host.Calls);
    }

    [Fact]
    public void ClosedWindow_GetsOneDrawOnlyFrameForThePicture()
    {
        var host = new RecordingHost(draws: true, closeAfter: 1);
        int frames = FrameLoop.Run(host, new RecordingContent(host.Calls), null, lastFrameDrawn: () => host.Calls.Add("shot"));

        Assert.Equal(1, frames);
        Assert.Equal(["begin", "update", "draw", "end", "begin", "draw", "shot", "end"], host.Calls);
    }

    [Fact]
    public void Headless_NeverDraws_AndStopsWhenAsked()
    {
        var host = new RecordingHost(draws: false);
        int frames = FrameLoop.Run(host, new RecordingContent(host.Calls), null, stopRequested: () => host.Calls.Count >= 9);

        Assert.Equal(3, frames);
        Assert.DoesNotContain("draw", host.Calls);
    }
}
