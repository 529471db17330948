using Engine;

namespace Desktop;

/// <summary>Where frames run: the window, or nowhere (headless). The frame loop is the same for both.</summary>
public interface IFrameHost : IDisposable
{
    /// <summary>The clock that drives game time: the real clock in the window, a fixed step headless.</summary>
    IClock Clock { get; }

    /// <summary>Whether frames are drawn (false headless).</summary>
    bool Draws { get; }

    /// <summary>True once the user has asked to close the window; never headless.</summary>
    bool ShouldClose { get; }

    /// <summary>The font pictures are drawn with; none where nothing is drawn.</summary>
    FontAtlas? Font { get; }

    void BeginFrame();

    /// <summary>Hands this frame's input to the engine (screen size, pointer, fingers, wheel, focus); a host without input hands none.</summary>
    void FeedInput();

    void EndFrame();
}

/// <summary>What each frame does: the game's step, then (where the host draws) its picture.</summary>
public interface IFrameContent
{
    /// <summary>Advances the game by one frame.</summary>
    void Update(IFrameHost host);

    /// <summary>Draws the current state; called only by hosts that draw, between BeginFrame and EndFrame. Changes no state.</summary>
    void Draw(IFrameHost host);
}

/// <summary>
/// The host of headless runs and tests: no window, a fixed-step clock, frames as fast as they go. Background work is
/// held to the end of the frame that started it and done there (<see cref="BackgroundWork"/>), so the same seed,
/// content and data give the same run, frame for frame, on any machine.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    public HeadlessHost(double stepSeconds = 1.0 / 60.0)
    {
        Clock = new FixedStepClock(stepSeconds);
        BackgroundWork.HeldToFrameEnd = true;
    }

    public IClock Clock { get; }

    public bool Draws => false;

    public bool ShouldClose => false;

    public FontAtlas? Font => null;

    public void BeginFrame()
    {
    }

    public void FeedInput()
    {
    }

    public void EndFrame() => BackgroundWork.Complete();

    /// <summary>Finishes what is still held (work the last frame or the quit started) and lets work run free again.</summary>
    public void Dispose()
    {
        BackgroundWork.Complete();
        BackgroundWork.HeldToFrameEnd = false;
    }
}
