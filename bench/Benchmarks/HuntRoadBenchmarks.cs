using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Framework.Resource;
using MyCommon;

namespace Benchmarks;

/// <summary>
/// The whole game headless, as <c>--headless</c> runs it: the start-up in the updatable resource mode over the
/// repository's content (packed into a temporary package first), the shipped bundle, and its hunts at 1/60 s a frame:
/// the foot, trap and dog hunts on grounds 0 and 1 and, from half a minute into the run, the hunts from the posts, the
/// vehicles and the helicopters beside them. One operation is one hunt, from the frame after the last one completed
/// until the bundle reports the next one complete (on any ground). The column "Trees B/tick" is what the
/// behaviour-tree phase of those frames allocated (the living animals', the hunters' and the dog's trees), per frame,
/// after the first hunt warmed everything up.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[Config(typeof(TreeColumnConfig))]
public class HuntRoadBenchmarks
{
    const string Complete = "[bundle] hunt complete:";

    static long treeBytes;
    static long treeTicks;
    static long bytesAtPhaseStart;

    string root = string.Empty;
    int completed;

    /// <summary>Bytes the behaviour-tree phase allocated per frame over the measured hunts.</summary>
    public static double TreeBytesPerTick => treeTicks == 0 ? double.NaN : (double)treeBytes / treeTicks;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("hunt-bench-").FullName;
        string content = FindContent();
        string package = Path.Combine(root, "Package");
        ContentPackage.Build(Path.Combine(content, "Assets"), package, 1, "1.0.0", new ContentPackage.Options { ReadWriteFolders = ["_Project_Assets"] });
        Application.Configure(persistent: Path.Combine(root, "data"), temporaryCache: Path.Combine(root, "cache"), content: content, data: package);
        Log.MessageReceivedThreaded += Count;
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        LaunchScene.Build(new LaunchOptions { EditorResourceMode = false });

        // Warm-up: the start-up and the first hunt (templates loaded, pools filled, behaviours pooled).
        RunHunt();
        GameLoop.AddHook(FramePhase.BehaviourTrees, BeforeTrees, int.MinValue);
        GameLoop.AddHook(FramePhase.BehaviourTrees, AfterTrees, int.MaxValue);
        treeBytes = 0;
        treeTicks = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LaunchScene.Quit();
        Log.MessageReceivedThreaded -= Count;
        GameLoop.Reset();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One foot hunt, start to income.</summary>
    [Benchmark]
    public int Road() => RunHunt();

    int RunHunt()
    {
        int target = completed + 1;
        int frames = 0;
        while (completed < target)
        {
            if (++frames > 60 * 120) throw new InvalidOperationException("no hunt completed within two minutes of game time");
            GameLoop.Step();
        }

        return frames;
    }

    void Count(string message, string stack, LogType type)
    {
        if (message.StartsWith(Complete, StringComparison.Ordinal)) completed++;
    }

    static void BeforeTrees() => bytesAtPhaseStart = GC.GetAllocatedBytesForCurrentThread();

    static void AfterTrees()
    {
        treeBytes += GC.GetAllocatedBytesForCurrentThread() - bytesAtPhaseStart;
        treeTicks++;
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HuntingGrounds.slnx"))) return Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("The repository's content folder was not found.");
    }

    sealed class TreeColumnConfig : ManualConfig
    {
        public TreeColumnConfig() => AddColumn(new TreeBytesColumn());
    }

    sealed class TreeBytesColumn : IColumn
    {
        public string Id => "TreeBytesPerTick";

        public string ColumnName => "Trees B/tick";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Size;

        public string Legend => "Bytes the behaviour-tree phase allocated per frame, after warm-up";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => TreeBytesPerTick.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
