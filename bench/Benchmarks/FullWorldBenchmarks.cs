using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Marrowick;

namespace Benchmarks;

/// <summary>
/// One headless frame of the full world: the whole game (<see cref="ShippedGame"/>) with the bundle's day on all
/// seven grounds, filled to about 40 actors a ground (28 animals and up to 12 customers each, every one running its
/// tree, its navigation agent and its animator, with the world displays over them). The world is filled before
/// measuring and keeps its level while it is measured (customers come and go, animals are restocked). Besides the
/// whole frame's allocations, columns show what parts of the frame allocate per frame: "Trees" the behaviour-tree
/// phase, "World" the trees, the component updates and the late updates together (actors, move agents, world
/// displays); each with the script callbacks these make, and without them ("no scripts": the layers and the tasks
/// alone), counted over a fixed minute of frames after the fill. The world's registry is static for the process, so each world runs in a process of its own: run this
/// class and <see cref="FullWorldFourfoldBenchmarks"/> with separate filters.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[Config(typeof(FullWorldColumns))]
public class FullWorldBenchmarks
{
    const int ActorsPerGround = 40;

    /// <summary>The frames the phase columns count, after the world is filled.</summary>
    const int MeasuredFrames = 60 * 60;

    ShippedGame game = null!;
    readonly List<(string Column, PhaseAllocations Meter)> meters = [];

    /// <summary>Called once the world is filled, just before the measured frames (a tracer attaches there).</summary>
    public Action? BeforeMeasuring { get; set; }

    /// <summary>How many times the day's levels of animals and customers the grounds hold.</summary>
    protected virtual int Scale => 1;

    /// <summary>The actors registered on all grounds.</summary>
    static int Actors()
    {
        int n = 0;
        for (int g = 0; g < 7; g++) n += HuntGroundContainer.GetSceneObjects(EHGType.Animals, g).Count + HuntGroundContainer.GetSceneObjects(EHGType.Customers, g).Count;
        return n;
    }

    [GlobalSetup]
    public void Setup()
    {
        if (Actors() > 0) throw new InvalidOperationException("an earlier world is still registered in this process: run each full-world benchmark class with its own --filter");
        game = new ShippedGame();
        game.UntilScriptsRun();
        // The day on every ground, before its first round of arrivals.
        ShippedGame.Eval($"var day = require('bundle').day; day.GROUNDS = [0, 1, 2, 3, 4, 5, 6]; day.scale = {Scale};");

        // Fill the grounds: until nine tenths of the level stand on them, then two minutes more so that stays end and
        // begin and every pool has its share.
        int target = 7 * ActorsPerGround * Scale * 9 / 10;
        int frames = 0;
        while (Actors() < target)
        {
            if (++frames > 60 * 300) throw new InvalidOperationException($"the grounds held {Actors()} actors after five minutes of game time, not {target}");
            ShippedGame.Step();
        }

        ShippedGame.Run(60 * 120);
        Console.WriteLine($"// the grounds hold {Actors()} actors after {frames} + {60 * 120} frames (seed {ShippedGame.Seed})");
        BeforeMeasuring?.Invoke();

        // The columns count a fixed stretch of frames, so same-seed runs measure the same frames whatever the
        // benchmark's own invocation count comes to.
        meters.Add((FullWorldColumns.Trees, new PhaseAllocations(FramePhase.BehaviourTrees, FramePhase.BehaviourTrees)));
        meters.Add((FullWorldColumns.World, new PhaseAllocations(FramePhase.BehaviourTrees, FramePhase.LateUpdate)));
        meters.Add((FullWorldColumns.TreesNoScripts, new PhaseAllocations(FramePhase.BehaviourTrees, FramePhase.BehaviourTrees, ShippedGame.AllocatedInScripts)));
        meters.Add((FullWorldColumns.WorldNoScripts, new PhaseAllocations(FramePhase.BehaviourTrees, FramePhase.LateUpdate, ShippedGame.AllocatedInScripts)));
        ShippedGame.Run(MeasuredFrames);
        foreach (var (_, meter) in meters) meter.Remove();
        Console.WriteLine($"// over {MeasuredFrames} frames the grounds hold {Actors()} actors; " + string.Join(", ", meters.Select(m => $"{m.Column} {m.Meter.PerFrame:0.##}")));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (column, meter) in meters) meter.Keep(column, nameof(Frame));
        game.Dispose();
    }

    [Benchmark]
    public void Frame() => ShippedGame.Step();
}

/// <summary>The full world at four times the actors: about 160 a ground.</summary>
public class FullWorldFourfoldBenchmarks : FullWorldBenchmarks
{
    protected override int Scale => 4;
}

sealed class FullWorldColumns : ManualConfig
{
    public const string Trees = "Trees B/frame";
    public const string World = "World B/frame";
    public const string TreesNoScripts = "Trees no scripts";
    public const string WorldNoScripts = "World no scripts";

    public FullWorldColumns()
    {
        AddColumn(new PhaseAllocations.Column(Trees, "Bytes the behaviour-tree phase allocated per frame while measured"));
        AddColumn(new PhaseAllocations.Column(World, "Bytes the tree, update and late-update phases allocated per frame while measured"));
        AddColumn(new PhaseAllocations.Column(TreesNoScripts, "As Trees, less what was allocated inside the scripts' callbacks"));
        AddColumn(new PhaseAllocations.Column(WorldNoScripts, "As World, less what was allocated inside the scripts' callbacks"));
    }
}
