using BenchmarkDotNet.Attributes;
using Desktop;
using Engine;
using Marrowick;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// The full world in the window: the whole game (<see cref="ShippedGame"/>) played at the fixed step until the
/// bundle's day has filled grounds 1 to 6 (about 40 actors a ground, every one with its tree, navigation agent,
/// animator and world displays) while ground 0 has its foot, trap and watchtower hunts; then the camera pans over all
/// seven grounds, a step along the row each frame, and each operation draws one frame of the scene and UI renderers
/// without stepping the game. The baseline is raw Raylib drawing the same primitives with the same transforms and
/// colours, captured from the renderers' own frame at each camera stop, one library call per primitive. Needs a
/// display (run under <c>xvfb-run</c>). The output has the interleaved frame-rate ratio and the drawing thread's
/// bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class WindowFullWorldBenchmarks
{
    const int ActorsPerGround = 40;
    const int Stops = 28;

    [Params("1280x720", "320x180")]
    public string Size { get; set; } = "1280x720";

    RaylibWindow window = null!;
    ShippedGame game = null!;
    readonly SceneRenderer scene = new();
    readonly UIRenderer ui = new();
    readonly Dictionary<PrimitiveShape, Model> rawModels = [];
    readonly List<Engine.Vector3> stops = [];
    readonly List<DrawCapture> captures = [];
    Raylib_cs.Shader lit;
    Raylib_cs.Color background;
    int ourStop, rawStop;

    public WindowFullWorldBenchmarks() => RawModelOf = shape => rawModels[shape];

    Func<PrimitiveShape, Model> RawModelOf { get; }

    static int DayActors()
    {
        int n = 0;
        for (int g = 1; g < 7; g++) n += HuntGroundContainer.GetSceneObjects(EHGType.Animals, g).Count + HuntGroundContainer.GetSceneObjects(EHGType.Customers, g).Count;
        return n;
    }

    [GlobalSetup]
    public void Setup()
    {
        window = WindowBench.Open(Size);
        game = new ShippedGame();
        game.UntilScriptsRun();
        int target = 6 * ActorsPerGround * 9 / 10;
        for (int frames = 0; DayActors() < target; frames++)
        {
            if (frames > 60 * 300) throw new InvalidOperationException($"the day's grounds held {DayActors()} actors after five minutes of game time, not {target}");
            ShippedGame.Step();
        }

        ShippedGame.Run(60 * 20);

        // Stops along the row of grounds (ground g spans x from 200 g), at the camera's height and angle.
        var camera = Engine.Camera.Main ?? throw new InvalidOperationException("the hunt scene has no main camera");
        var at = camera.Transform.Position;
        for (int i = 0; i < Stops; i++)
        {
            float g = 6f * i / (Stops - 1);
            stops.Add(new Engine.Vector3(200f * g + 2f * (8f + g), at.y, 2f * (6f + g) - at.y));
        }

        background = new Raylib_cs.Color(40, 44, 52, 255);
        lit = Raylib.LoadShaderFromMemory(SceneRenderer.LitVertex, SceneRenderer.LitFragment);
        foreach (var shape in SceneRenderer.ModelShapes)
        {
            var model = Raylib.LoadModelFromMesh(SceneRenderer.GenerateMesh(shape));
            Raylib.SetMaterialShader(ref model, 0, ref lit);
            rawModels[shape] = model;
        }

        int primitives = 0;
        foreach (var stop in stops)
        {
            var capture = new DrawCapture();
            camera.Transform.Position = stop;
            scene.Capture = capture;
            Renderers();
            scene.Capture = null;
            captures.Add(capture);
            primitives += capture.Primitives.Count;
        }

        for (int i = 0; i < 2 * Stops; i++)
        {
            Renderers();
            RawRaylib();
        }

        CountNodes();
        Console.WriteLine($"// {DayActors()} actors on the day's grounds, {SceneObject.FindObjectsOfType<Renderer>().Count} renderers, {primitives / Stops} primitives drawn a frame on average");
        WindowBench.ReportBytesPerFrame($"the full world at {Size}, panning", Renderers, 4 * Stops);
        WindowBench.ReportInterleavedRatio($"the full world at {Size}, panning", RawRaylib, Renderers, 10 * Stops);
        WindowBench.ReportPhases($"the full world at {Size}", scene, Renderers, 4 * Stops);
    }

    static void CountNodes()
    {
        var roots = new List<SceneObject>();
        foreach (var sc in World.LoadedScenes) sc.GetRootObjects(roots);
        int nodes = 0, active = 0, comps = 0, activeComps = 0, depthSum = 0;
        var types = new Dictionary<string, int>();
        void Visit(SceneObject o, bool act, int depth)
        {
            nodes++; comps += o.Components.Count;
            act &= o.ActiveSelf;
            if (act) { active++; activeComps += o.Components.Count; depthSum += depth; foreach (var c in o.Components) { var n = c.GetType().Name; types[n] = types.GetValueOrDefault(n) + 1; } }
            foreach (var ch in o.Transform.Children) Visit(ch.SceneObject, act, depth + 1);
        }
        foreach (var r in roots) Visit(r, true, 0);
        Console.WriteLine($"// nodes {nodes} active {active} comps {comps} activeComps {activeComps} roots {roots.Count} meanDepth {depthSum / (double)active:0.0}");
        Console.WriteLine("// " + string.Join(", ", types.OrderByDescending(kv => kv.Value).Take(25).Select(kv => $"{kv.Key} {kv.Value}")));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var model in rawModels.Values) Raylib.UnloadModel(model);
        scene.Dispose();
        ui.Dispose();
        game.Dispose();
        window.Dispose();
    }

    /// <summary>The camera at the next stop of the pan, and one frame of the renderers.</summary>
    [Benchmark]
    public void Renderers()
    {
        Engine.Camera.Main!.Transform.Position = stops[ourStop];
        ourStop = (ourStop + 1) % Stops;
        WindowBench.DrawFrame(scene, ui, window.Font);
    }

    /// <summary>What the renderers drew at the next stop of the pan, primitive by primitive through Raylib's own calls.</summary>
    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        var capture = captures[rawStop];
        rawStop = (rawStop + 1) % Stops;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        capture.Replay(RawModelOf);
        Raylib.EndDrawing();
    }
}
