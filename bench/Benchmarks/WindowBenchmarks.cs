using BenchmarkDotNet.Attributes;
using Desktop;
using Engine;
using Raylib_cs;
using NVector3 = System.Numerics.Vector3;

namespace Benchmarks;

/// <summary>
/// One window frame with 500 box actors in view: the game's scene and UI renderers against raw Raylib drawing the
/// same box mesh 500 times with the same shader, at the default window size and at a small one. Needs a display
/// (under the virtual one: <c>xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- --filter '*Window*'</c>).
/// Frames run unthrottled; the Ratio column is the renderers' frame time against raw Raylib's.
/// </summary>
[MemoryDiagnoser]
public class WindowBenchmarks
{
    const int Actors = 500;

    [Params("1280x720", "320x180")]
    public string Size { get; set; } = "1280x720";

    RaylibWindow window = null!;
    readonly SceneRenderer scene = new();
    readonly UIRenderer ui = new();
    Model box;
    Raylib_cs.Shader lit;
    Camera3D view;
    readonly List<(NVector3 Position, NVector3 Axis, float Angle, Raylib_cs.Color Color)> raw = [];

    [GlobalSetup]
    public void Setup()
    {
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException($"no display ({problem}); run under xvfb-run");
        var size = Size.Split('x');
        window = new RaylibWindow(RaylibWindow.DefaultFontPath, int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
        Raylib.SetTargetFPS(0);

        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        var cameraObject = new SceneObject("camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Engine.Vector3(0f, 30f, -40f);
        cameraObject.Transform.LookAt(Engine.Vector3.Zero);
        cameraObject.AddComponent<Engine.Camera>();
        for (int i = 0; i < Actors; i++)
        {
            var actor = new SceneObject($"actor{i}");
            actor.Transform.Position = new Engine.Vector3((i % 25) * 2f - 24f, 0.5f, (i / 25) * 2f - 19f);
            actor.Transform.Rotation = Engine.Quaternion.Euler(0f, i * 7f, 0f);
            var shape = actor.AddComponent<ShapeRenderer>();
            shape.Color = new Engine.Color(0.3f + (i % 7) * 0.1f, 0.6f, 0.4f, 1f);
        }

        GameLoop.Run(2);

        // The same boxes, placed as the renderer places them, drawn straight through Raylib.
        lit = Raylib.LoadShaderFromMemory(SceneRenderer.LitVertex, SceneRenderer.LitFragment);
        box = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f));
        Raylib.SetMaterialShader(ref box, 0, ref lit);

        foreach (var s in SceneObject.FindObjectsOfType<ShapeRenderer>())
        {
            var t = s.Transform;
            t.Rotation.ToAngleAxis(out float angle, out var axis);
            var c = s.Color;
            raw.Add((new NVector3(t.Position.x, t.Position.y, -t.Position.z), new NVector3(-axis.x, -axis.y, axis.z), angle,
                new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255))));
        }

        var cam = Engine.Camera.Main!;
        var p = cam.Transform.Position;
        var f = cam.Transform.Forward;
        var u = cam.Transform.Up;
        view = new Camera3D
        {
            Position = new NVector3(p.x, p.y, -p.z),
            Target = new NVector3(p.x + f.x, p.y + f.y, -(p.z + f.z)),
            Up = new NVector3(u.x, u.y, -u.z),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        for (int i = 0; i < 10; i++)
        {
            Renderers();
            RawRaylib();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadModel(box);
        scene.Dispose();
        ui.Dispose();
        window.Dispose();
        GameLoop.Reset();
    }

    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
        Raylib.BeginMode3D(view);
        foreach (var (position, axis, angle, color) in raw) Raylib.DrawModelEx(box, position, axis, angle, NVector3.One, color);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Renderers()
    {
        Raylib.BeginDrawing();
        scene.Draw(window.Font);
        ui.Draw(window.Font);
        Raylib.EndDrawing();
    }
}
