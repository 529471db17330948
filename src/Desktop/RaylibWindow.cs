using Engine;
using Raylib_cs;
using EVector2 = Engine.Vector2;

namespace Desktop;

/// <summary>
/// The game window: resizable, 60 fps cap, 4x multisampling, Esc does not quit, with the shipped
/// CJK font loaded. Check <see cref="DisplayCheck"/> before creating it: without a display the native
/// initialisation crashes the process.
/// </summary>
public sealed class RaylibWindow : IFrameHost
{
    public const string Title = "Hunting Grounds";
    public const string FontFile = "NotoSansCJKsc-Subset.otf";

    /// <summary>The least size the window can be dragged to: below it the HUD and the dialogs no longer fit.</summary>
    public const int MinWidth = 320, MinHeight = 180;

    readonly List<(int, EVector2)> fingers = [];
    readonly WheelPinch pinch = new();
    bool open;
    bool wasFocused = true;

    public RaylibWindow(string fontPath, int width = 1280, int height = 720, int fontSize = 32, string initialText = "")
    {
        ArgumentNullException.ThrowIfNull(fontPath);
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"font not found: {fontPath}", fontPath);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        open = true;
        try
        {
            Raylib.SetWindowMinSize(Math.Min(width, MinWidth), Math.Min(height, MinHeight));
            Raylib.SetTargetFPS(60);
            Raylib.SetExitKey(KeyboardKey.Null);
            Font = new FontAtlas(fontPath, fontSize, initialText);
        }
        catch
        {
            Raylib.CloseWindow();
            open = false;
            throw;
        }
    }

    /// <summary>The shipped font under the content folder.</summary>
    public static string DefaultFontPath => Path.Combine(Application.ContentPath, "Fonts", FontFile);

    public FontAtlas Font { get; }

    public IClock Clock { get; } = new RealClock();

    public bool Draws => true;

    public bool ShouldClose => Raylib.WindowShouldClose();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>The mouse is touch 0 (left button held); the wheel pinches (and is reported as scroll); the known keys are reported; focus changes are passed on.</summary>
    public void FeedInput()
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

    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>
    /// Writes what has been drawn as a PNG. Call it after drawing and before <see cref="EndFrame"/>:
    /// it reads the frame being drawn. The folder is created if needed; an absolute path works.
    /// </summary>
    public void TakeScreenshot(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive(); // 2D drawing is batched until the frame ends: flush it into the picture
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        Font.Dispose();
        Raylib.CloseWindow();
        open = false;
    }
}
