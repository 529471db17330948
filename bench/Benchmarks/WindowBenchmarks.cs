using System.Globalization;
using BenchmarkDotNet.Attributes;
using Desktop;
using Engine;
using Engine.UI;
using Raylib_cs;
using NVector3 = System.Numerics.Vector3;

namespace Benchmarks;

/// <summary>What the window benchmarks share: the window at a size, box actors, and the drawing thread's allocations.</summary>
static class WindowBench
{
    public const int Actors = 500;

    public static RaylibWindow Open(string size)
    {
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException($"no display ({problem}); run under xvfb-run");
        var wh = size.Split('x');
        var window = new RaylibWindow(RaylibWindow.DefaultFontPath, int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
        Raylib.SetTargetFPS(0);
        return window;
    }

    /// <summary>A camera looking down at a grid of <see cref="Actors"/> boxes, each turned and coloured its own way.</summary>
    public static void AddBoxes()
    {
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
    }

    /// <summary>One window frame of the game's scene and UI renderers, the UI and the swap marked as phases when timed.</summary>
    public static void DrawFrame(SceneRenderer scene, UIRenderer ui, FontAtlas font)
    {
        Raylib.BeginDrawing();
        scene.Draw(font);
        ui.Draw(font);
        scene.Phases?.Mark(DrawPhase.UI);
        Raylib.EndDrawing();
        scene.Phases?.Mark(DrawPhase.Swap);
    }

    /// <summary>
    /// Managed bytes the calling (drawing) thread allocates per frame over <paramref name="frames"/> frames, written to
    /// the benchmark's output: the number the steady-state goal is about, free of other threads' work.
    /// </summary>
    public static void ReportBytesPerFrame(string what, Action frame, int frames = 200)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {what}: {bytes / (double)frames:0.#} B per frame on the drawing thread ({frames} frames)"));
    }

    /// <summary>
    /// Where the scene renderer's time goes in <paramref name="frames"/> frames of <paramref name="frame"/>: each phase's
    /// milliseconds a frame, and the rest of the frame (the UI renderer, the buffer swap), written to the output.
    /// </summary>
    public static void ReportPhases(string what, SceneRenderer scene, Action frame, int frames = 200)
    {
        var phases = new DrawPhases();
        scene.Phases = phases;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        double total = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        phases.Finish();
        scene.Phases = null;
        var text = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"// phases, {what}: frame {total:0.000} ms"));
        double scenePart = 0;
        foreach (var phase in Enum.GetValues<DrawPhase>())
        {
            double ms = phases.MillisecondsPerFrame(phase);
            scenePart += ms;
            text.Append(CultureInfo.InvariantCulture, $", {phase} {ms:0.000}");
        }

        text.Append(CultureInfo.InvariantCulture, $", rest {total - scenePart:0.000}");
        Console.WriteLine(text.ToString());
        text.Clear().Append(CultureInfo.InvariantCulture, $"// phases, {what}, medians:");
        foreach (var phase in Enum.GetValues<DrawPhase>()) text.Append(CultureInfo.InvariantCulture, $" {phase} {phases.MedianMilliseconds(phase):0.000}");
        Console.WriteLine(text.ToString());
    }

    /// <summary>
    /// The frame-rate ratio of <paramref name="ours"/> against <paramref name="raw"/> from frames of both kinds taken
    /// in turns in this one process (each pair in alternating order), so a machine whose load drifts between the
    /// benchmark's processes does not decide it; written to the benchmark's output.
    /// </summary>
    public static void ReportInterleavedRatio(string what, Action raw, Action ours, int pairs = 200)
    {
        var rawTimes = new List<double>(pairs);
        var ourTimes = new List<double>(pairs);
        for (int i = 0; i < pairs; i++)
        {
            bool rawFirst = i % 2 == 0;
            double first = Time(rawFirst ? raw : ours), second = Time(rawFirst ? ours : raw);
            rawTimes.Add(rawFirst ? first : second);
            ourTimes.Add(rawFirst ? second : first);
        }

        double rawMedian = Median(rawTimes), oursMedian = Median(ourTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// interleaved, {what}: raw {rawMedian:0.00} ms, renderers {oursMedian:0.00} ms (medians of {pairs}), frame-rate ratio {rawMedian / oursMedian:0.000}"));

        static double Time(Action frame)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            frame();
            return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        static double Median(List<double> values)
        {
            values.Sort();
            return values[values.Count / 2];
        }
    }
}

/// <summary>A window at one of two sizes with the game's scene and UI renderers: one frame of both is <see cref="DrawFrame"/>.</summary>
public abstract class RendererFrameBench
{
    [Params("1280x720", "320x180")]
    public string Size { get; set; } = "1280x720";

    protected RaylibWindow Window { get; private set; } = null!;

    readonly SceneRenderer scene = new();
    readonly UIRenderer ui = new();

    protected SceneRenderer Scene => scene;

    protected void OpenWindow() => Window = WindowBench.Open(Size);

    protected void DrawFrame() => WindowBench.DrawFrame(scene, ui, Window.Font);

    [GlobalCleanup]
    public virtual void Cleanup()
    {
        scene.Dispose();
        ui.Dispose();
        Window.Dispose();
        GameLoop.Reset();
    }
}

/// <summary>
/// One window frame with 500 box actors in view: the game's scene and UI renderers against raw Raylib drawing the
/// same box mesh 500 times with the same shader, at the default window size and at a small one. Needs a display
/// (under the virtual one: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- --filter '*Window*'</c>).
/// Frames run unthrottled; the Ratio column is the renderers' frame time against raw Raylib's (the frame-rate
/// ratio is its inverse), and the output has the ratio from frames of both kinds taken in turns in one process.
/// </summary>
[MemoryDiagnoser]
public class WindowBenchmarks : RendererFrameBench
{
    Model box;
    Raylib_cs.Shader lit;
    Camera3D view;
    readonly List<(NVector3 Position, NVector3 Axis, float Angle, Raylib_cs.Color Color)> raw = [];

    [GlobalSetup]
    public void Setup()
    {
        OpenWindow();
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        WindowBench.AddBoxes();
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

        WindowBench.ReportBytesPerFrame($"500 boxes at {Size}", Renderers);
        WindowBench.ReportInterleavedRatio($"500 boxes at {Size}", RawRaylib, Renderers);
        WindowBench.ReportPhases($"500 boxes at {Size}", Scene, Renderers);
    }

    public override void Cleanup()
    {
        Raylib.UnloadModel(box);
        base.Cleanup();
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
    public void Renderers() => DrawFrame();
}

/// <summary>
/// The allocations of a steady window frame that holds every kind of thing the renderers draw: the 500 boxes, lines in
/// world and local space, world text, particles, meshes in two queues, and two UI canvases with images, fills, a mask
/// and rich text over several lines. The Allocated column counts every thread; the benchmark's output has the drawing
/// thread's own.
/// </summary>
[MemoryDiagnoser]
public class WindowSteadyStateBenchmarks : RendererFrameBench
{
    [GlobalSetup]
    public void Setup()
    {
        OpenWindow();
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        UIComponents.RegisterAll();
        Screen.SetSize(Window.Width, Window.Height);
        WindowBench.AddBoxes();
        AddLinesTextAndParticles();
        AddHud();
        GameLoop.Run(30);
        for (int i = 0; i < 10; i++) Frame();
        WindowBench.ReportBytesPerFrame($"full scene at {Size}", Frame);
    }

    static void AddLinesTextAndParticles()
    {
        for (int i = 0; i < 20; i++)
        {
            var path = new SceneObject($"path{i}");
            path.Transform.Position = new Engine.Vector3(i - 10f, 0.1f, 0f);
            var line = path.AddComponent<LineRenderer>();
            line.UseWorldSpace = i % 2 == 0;
            line.Width = i % 3 == 0 ? 0.1f : 0.01f;
            line.Loop = i % 4 == 0;
            for (int n = 0; n < 32; n++) line.SetPosition(n, new Engine.Vector3(MathF.Sin(n * 0.3f), 0f, n * 0.5f - 8f));
        }

        for (int i = 0; i < 10; i++)
        {
            var label = new SceneObject($"label{i}");
            label.Transform.Position = new Engine.Vector3(i * 4f - 18f, 2f, 0f);
            label.AddComponent<TextMesh>().Text = $"鹿 {i}";
        }

        var smoke = new SceneObject("smoke").AddComponent<ParticleSystem>();
        smoke.EmissionRate = 60f;

        // Meshes of composite parts in an opaque and a see-through queue, so the queue sort has work to do.
        var opaque = new Engine.Material("bark", new Engine.Color(0.4f, 0.3f, 0.2f, 1f));
        var glass = new Engine.Material("glass", new Engine.Color(0.6f, 0.8f, 1f, 0.5f)) { RenderQueue = 3000 };
        for (int i = 0; i < 40; i++)
        {
            var prop = new SceneObject($"prop{i}");
            prop.Transform.Position = new Engine.Vector3(i - 20f, 1f, 12f);
            var mesh = prop.AddComponent<MeshRenderer>();
            mesh.Parts = [new MeshPart(PrimitiveShape.Cylinder, Engine.Vector3.Zero, new Engine.Vector3(0.3f, 1f, 0.3f)), new MeshPart(PrimitiveShape.Sphere, Engine.Vector3.Up, Engine.Vector3.One, materialIndex: 1)];
            mesh.SharedMaterials = i % 3 == 0 ? [glass, glass] : [opaque, opaque];
        }
    }

    static void AddHud()
    {
        var canvas = UIComponents.CreateObject("hud", null).AddComponent<Canvas>();
        for (int i = 0; i < 30; i++)
        {
            var image = Place<Engine.UI.Image>($"icon{i}", canvas.Transform, 10f + (i % 10) * 40f, 10f + (i / 10) * 40f, 32f, 32f);
            image.Color = new Engine.Color(0.2f, 0.5f, 0.9f, 0.8f);
            if (i % 3 == 0)
            {
                image.Type = ImageType.Filled;
                image.FillMethod = i % 2 == 0 ? FillMethod.Radial360 : FillMethod.Horizontal;
                image.FillAmount = 0.6f;
            }
        }

        var top = UIComponents.CreateObject("dialog", null).AddComponent<Canvas>();
        top.SortingOrder = 5;
        Place<Engine.UI.Image>("dialog back", top.Transform, 300f, 60f, 200f, 100f).Color = new Engine.Color(0f, 0f, 0f, 0.6f);

        var panel = Place<Engine.UI.Image>("panel", canvas.Transform, 20f, 150f, 260f, 120f);
        panel.SceneObject.AddComponent<Mask>();
        for (int i = 0; i < 10; i++)
        {
            var text = Place<Text>($"text{i}", panel.RectTransform!, 5f, 100f - i * 12f, 250f, 24f);
            text.Content = $"金币 <b>{i * 100}</b>\n<color=#ffcc00>第二行</color>";
            text.FontSize = 12;
        }
    }

    static T Place<T>(string name, Engine.Transform parent, float x, float y, float w, float h)
        where T : SceneComponent, new()
    {
        var rt = UIComponents.CreateObject(name, parent).GetRectTransform()!;
        rt.AnchorMin = rt.AnchorMax = Engine.Vector2.Zero;
        rt.Pivot = Engine.Vector2.Zero;
        rt.AnchoredPosition = new Engine.Vector2(x, y);
        rt.SizeDelta = new Engine.Vector2(w, h);
        return rt.SceneObject.AddComponent<T>();
    }

    [Benchmark]
    public void Frame() => DrawFrame();
}

/// <summary>
/// The game itself in the window: the embedded default is started on a fresh data folder and played for some
/// seconds (unthrottled, on the real clock) until its screens stand, then one frame of its picture is drawn per
/// operation without stepping the game, so the scene stays as it was. The benchmark's output has the drawing
/// thread's bytes per frame in that steady state.
/// </summary>
[MemoryDiagnoser]
public class WindowGameBenchmarks
{
    [Params("1280x720", "320x180")]
    public string Size { get; set; } = "1280x720";

    RaylibWindow window = null!;
    GameContent content = null!;
    string data = "";

    [GlobalSetup]
    public void Setup()
    {
        data = Directory.CreateTempSubdirectory("bench-window-game-").FullName;
        window = WindowBench.Open(Size);
        Application.Configure(persistent: data, data: Path.Combine(Application.ContentPath, "Package"));
        content = new GameContent(() => MyCommon.LaunchScene.Build());
        var played = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 0; frames < 600 || played.Elapsed < TimeSpan.FromSeconds(8); frames++)
        {
            window.BeginFrame();
            content.Update(window);
            content.Draw(window);
            window.EndFrame();
        }

        for (int i = 0; i < 10; i++) Draw();
        WindowBench.ReportBytesPerFrame($"the game at {Size}, {SceneObject.FindObjectsOfType<Renderer>().Count} renderers", Draw);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MyCommon.LaunchScene.Quit();
        content.Dispose();
        window.Dispose();
        GameLoop.Reset();
        Directory.Delete(data, recursive: true);
    }

    [Benchmark]
    public void Draw()
    {
        window.BeginFrame();
        content.Draw(window);
        window.EndFrame();
    }
}

