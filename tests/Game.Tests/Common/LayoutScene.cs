using Engine;
using Engine.UI;

namespace Game.Tests.Common;

/// <summary>
/// An 800 × 600 screen with an orthographic main camera at (0, 0, −10) seeing 60 pixels per world unit (world origin
/// at the screen centre), an overlay canvas (canvas units are pixels) and a canvas drawn 5 units in front of that
/// camera (its units are pixels too, at 1/60 world unit each).
/// </summary>
public abstract class LayoutScene : ProcessTest
{
    protected const float PixelsPerUnit = 60f;

    protected LayoutScene()
        : base(0.1)
    {
        Screen.SetSize(800, 600);
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        MainCamera = cameraObject.AddComponent<Camera>();
        MainCamera.Orthographic = true;
        MainCamera.OrthographicSize = 5f;

        Overlay = UIComponents.CreateObject("Overlay", null).AddComponent<Canvas>();
        CameraCanvas = UIComponents.CreateObject("CameraCanvas", null).AddComponent<Canvas>();
        CameraCanvas.WorldCamera = MainCamera;
        CameraCanvas.PlaneDistance = 5f;
        CameraCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
    }

    protected Camera MainCamera { get; }

    protected Canvas Overlay { get; }

    protected Canvas CameraCanvas { get; }

    /// <summary>A UI element under <paramref name="parent"/>, anchored at the parent's lower-left corner, pivot lower left.</summary>
    protected static RectTransform MakeRect(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = UIComponents.CreateObject(name, parent).GetRectTransform()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>The world rectangle between the lower-left and upper-right world corners.</summary>
    protected static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(MathF.Min(c[0].x, c[2].x), MathF.Min(c[0].y, c[2].y), MathF.Max(c[0].x, c[2].x), MathF.Max(c[0].y, c[2].y));
    }

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Rect expected, Rect actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
}
