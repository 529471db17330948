using Engine;
using Engine.UI;
using MyCommon;

namespace Game.Tests.View;

/// <summary>
/// A world for the camera and tap tests on a 1080 x 1920 screen, stepped by a fixed clock: an orthographic main
/// camera pitched 45 degrees down at height 50, the UI event system, and optionally the camera controller on a
/// full-screen raycast area behind the UI with a square movement polygon at the camera's height.
/// </summary>
internal sealed class ViewWorld : IDisposable
{
    public const int Width = 1080;
    public const int Height = 1920;

    public ViewWorld(double step = 0.05)
    {
        Scope = new TestScope(step);
        // The view tells at error level of every hit it dispatches and every camera follow it starts.
        Scope.Tolerate("Hit ------ $");
        Scope.Tolerate("线性移动");
        Scope.Tolerate("渐近移动");
        Step = (float)step;
        Screen.SetSize(Width, Height);
        GameComponents.RegisterAll();
        var cameraObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera = cameraObj.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 50f;
        cameraObj.Transform.Position = new Vector3(0f, 50f, -50f);
        cameraObj.Transform.Rotation = Quaternion.Euler(45f, 0f, 0f);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public TestScope Scope { get; }

    public float Step { get; }

    public Camera Camera { get; }

    public CameraMoverAndZoomer? Controller { get; private set; }

    public static Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>The square |x|, |z| ≤ <paramref name="half"/> at height <paramref name="y"/>, wound as the points are listed.</summary>
    public static Vector3[] Square(float half, float y = 50f, bool reversed = false)
    {
        Vector3[] points = [new(-half, y, -half), new(-half, y, half), new(half, y, half), new(half, y, -half)];
        if (reversed) Array.Reverse(points);
        return points;
    }

    /// <summary>Adds the controller with one level per polygon given and runs the frame that starts it.</summary>
    public CameraMoverAndZoomer AddController(params Vector3[][] levels)
    {
        var canvas = UIComponents.CreateObject("WorldView", null, typeof(Canvas), typeof(GraphicRaycaster));
        canvas.GetComponent<Canvas>()!.SortingOrder = -100;
        var catcher = UIComponents.CreateObject("WorldInput", canvas.Transform, typeof(Image));
        catcher.GetRectTransform()!.Stretch();
        catcher.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0f);

        var rangeObj = new SceneObject("CameraRange");
        var range = rangeObj.AddComponent<CameraMoveRange>();
        for (int l = 0; l < levels.Length; l++)
        {
            var level = new SceneObject("Level" + l);
            level.Transform.SetParent(rangeObj.Transform);
            foreach (var p in levels[l])
            {
                var point = new SceneObject("P");
                point.Transform.SetParent(level.Transform);
                point.Transform.Position = p;
            }
        }

        rangeObj.SetActive(false);
        Controller = catcher.AddComponent<CameraMoverAndZoomer>();
        Controller.rangeObjProto = range;
        GameLoop.Step();
        return Controller;
    }

    /// <summary>Feeds this frame's fingers and runs one frame.</summary>
    public void Frame(params (int Id, Vector2 Position)[] fingers)
    {
        Input.SetFingers(fingers, Step);
        GameLoop.Step();
    }

    public void Frames(int count, params (int Id, Vector2 Position)[] fingers)
    {
        for (int i = 0; i < count; i++) Frame(fingers);
    }

    /// <summary>The point of the ground plane y = 0 seen at a screen position.</summary>
    public Vector3 GroundUnder(Vector2 screen)
    {
        var ray = Camera.ScreenPointToRay(new Vector3(screen.x, screen.y, 0f));
        float t = -ray.Origin.y / ray.Direction.y;
        return ray.Origin + ray.Direction * t;
    }

    public void Dispose() => Scope.Dispose();
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
