using Engine;
using Raylib_cs;
using EVector2 = Engine.Vector2;

namespace Desktop;

/// <summary>
/// The game as frame content: each frame feeds the window's input to the engine, steps the engine's frame
/// (<see cref="GameLoop.Step"/>) and, where the host draws, draws the scene and, while there is one, the start-up's
/// stop message or the scripts' last error. Headless it only steps.
/// </summary>
public sealed class GameContent : IFrameContent, IDisposable
{
    readonly SceneRenderer renderer = new();
    readonly UIRenderer ui = new();
    readonly List<(int, EVector2)> fingers = [];
    readonly WheelPinch pinch = new();
    bool started;
    bool wasFocused = true;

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

        if (host is RaylibWindow) FeedWindowInput();
        GameLoop.Step();
    }

    public void Draw(IFrameHost host)
    {
        if (host is not RaylibWindow window) return;
        renderer.Draw(window.Font);
        ui.Draw(window.Font);
        DrawProblem(window.Font);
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

    /// <summary>The mouse is touch 0 (left button held); the wheel pinches (and is reported as scroll); the known keys are reported; focus changes are passed on.</summary>
    void FeedWindowInput()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Screen.SetSize(w, h);
        var m = Raylib.GetMousePosition();
        var pointer = new EVector2(m.X, h - m.Y);
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        var wheel = Raylib.GetMouseWheelMoveV();
        fingers.Clear();
        if (left) fingers.Add((0, pointer));
        else pinch.Feed(wheel.Y, pointer, fingers);
        Input.SetFingers(fingers, Time.UnscaledDeltaTime);
        Input.SetPointer(pointer, left, Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Middle), new EVector2(wheel.X, wheel.Y));
        Input.SetKeys(KeyCode.Known.Where(k => Raylib.IsKeyDown((KeyboardKey)k)));

        bool focused = Raylib.IsWindowFocused();
        if (focused != wasFocused)
        {
            wasFocused = focused;
            GameLoop.SetFocus(focused);
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        ui.Dispose();
    }
}
