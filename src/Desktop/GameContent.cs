using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The game as frame content: each frame lets the host feed its input to the engine, steps the engine's frame
/// (<see cref="GameLoop.Step"/>) and, where the host draws, draws the scene and, while there is one, the start-up's
/// stop message or the scripts' last error. Headless it only steps.
/// </summary>
public sealed class GameContent : IFrameContent, IDisposable
{
    readonly SceneRenderer renderer = new();
    readonly UIRenderer ui = new();
    bool started;

    /// <param name="buildScene">Builds the first scene; runs once, before the first frame, with the world reset.</param>
    public GameContent(Action buildScene) => BuildScene = buildScene ?? throw new ArgumentNullException(nameof(buildScene));

    Action BuildScene { get; }

    public void Update(IFrameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!started)
        {
            GameLoop.Reset(host.Clock);
            Input.Reset();
            BuildScene();
            started = true;
        }

        host.FeedInput();
        GameLoop.Step();
    }

    public void Draw(IFrameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Font is not { } font) return;
        renderer.Draw(font);
        ui.Draw(font);
        DrawProblem(font);
    }

    /// <summary>Why the start-up stopped, or the scripts' last error, over the picture at the top left.</summary>
    static void DrawProblem(FontAtlas font)
    {
        string? message = MyCommon.StartupFailure.Message ?? MyCommon.ScriptErrorDisplay.Message;
        if (string.IsNullOrEmpty(message)) return;
        font.EnsureCodepoints(message);
        const float size = 20f;
        var measured = Raylib.MeasureTextEx(font.Font, message, size, 1f);
        Raylib.DrawRectangle(8, 8, (int)measured.X + 16, (int)measured.Y + 12, new Raylib_cs.Color(0, 0, 0, 200));
        Raylib.DrawTextEx(font.Font, message, new System.Numerics.Vector2(16, 14), size, 1f, new Raylib_cs.Color(255, 120, 110, 255));
    }

    public void Dispose()
    {
        renderer.Dispose();
        ui.Dispose();
    }
}
