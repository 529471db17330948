using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;

namespace Benchmarks;

/// <summary>
/// The whole game headless (<see cref="ShippedGame"/>) and its hunts: the foot, trap and dog hunts on grounds 0 and 1
/// and, from half a minute into the run, the hunts from the posts, the vehicles and the helicopters beside them (the
/// day's customers hunt on grounds 1 to 6 meanwhile). One operation is one hunt, from the frame after the last one
/// completed until the bundle reports the next one complete (on any ground). The column "Trees B/tick" is what the
/// behaviour-tree phase of those frames allocated, per frame, after the first hunt warmed everything up.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[Config(typeof(TreeColumnConfig))]
public class HuntRoadBenchmarks
{
    const string Complete = "[bundle] hunt complete:";
    const string TreesColumn = "Trees B/tick";

    ShippedGame game = null!;
    PhaseAllocations trees = null!;
    int completed;

    [GlobalSetup]
    public void Setup()
    {
        Log.MessageReceivedThreaded += Count;
        game = new ShippedGame();

        // Warm-up: the start-up and the first hunt (templates loaded, pools filled, behaviours pooled).
        RunHunt();
        trees = new PhaseAllocations(FramePhase.BehaviourTrees, FramePhase.BehaviourTrees);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        trees.Keep(TreesColumn, nameof(Road));
        trees.Remove();
        game.Dispose();
        Log.MessageReceivedThreaded -= Count;
    }

    /// <summary>One hunt, start to income.</summary>
    [Benchmark]
    public int Road() => RunHunt();

    int RunHunt()
    {
        int target = completed + 1;
        int frames = 0;
        while (completed < target)
        {
            if (++frames > 60 * 120) throw new InvalidOperationException("no hunt completed within two minutes of game time");
            ShippedGame.Step();
        }

        return frames;
    }

    void Count(string message, string stack, LogType type)
    {
        if (message.StartsWith(Complete, StringComparison.Ordinal)) completed++;
    }

    sealed class TreeColumnConfig : ManualConfig
    {
        public TreeColumnConfig() => AddColumn(new PhaseAllocations.Column(TreesColumn, "Bytes the behaviour-tree phase allocated per frame, after warm-up"));
    }
}
