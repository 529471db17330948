using Engine;
using Framework.Resource;
using MyCommon;

namespace Benchmarks;

/// <summary>
/// The whole game headless, as <c>--headless</c> runs it: the start-up in the updatable resource mode over the
/// repository's content (packed into a temporary package first) and the shipped bundle, at 1/60 s a frame. Like
/// the headless host it seeds the shared random source and holds background work (package reads, loads, requests)
/// to the end of each frame (<see cref="Step"/>), so runs give the same world frame by frame on any machine.
/// </summary>
sealed class ShippedGame : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("game-bench-").FullName;

    /// <summary>The seed of the shared random source.</summary>
    public const int Seed = 1;

    public ShippedGame()
    {
        EngineRandom.InitState(Seed);
        BackgroundWork.HeldToFrameEnd = true;
        string content = FindContent();
        string package = Path.Combine(root, "Package");
        ContentPackage.Build(Path.Combine(content, "Assets"), package, 1, "1.0.0", new ContentPackage.Options { ReadWriteFolders = ["_Project_Assets"] });
        Application.Configure(persistent: Path.Combine(root, "data"), temporaryCache: Path.Combine(root, "cache"), content: content, data: package);
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        LaunchScene.Build(new LaunchOptions { EditorResourceMode = false });
    }

    /// <summary>Steps until the script host runs the bundle (the bundle has run its main module by then).</summary>
    public void UntilScriptsRun()
    {
        for (int frames = 0; Environment is not { IsDisposed: false }; frames++)
        {
            if (frames > 600) throw new InvalidOperationException("the script host did not start within 600 frames");
            Step();
        }
    }

    /// <summary>One frame as the headless host runs it: the frame, then the background work it started, to its end.</summary>
    public static void Step()
    {
        GameLoop.Step();
        BackgroundWork.Complete();
    }

    /// <summary>Runs <paramref name="frames"/> frames (<see cref="Step"/>).</summary>
    public static void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs <paramref name="code"/> in the bundle's script environment.</summary>
    public static object? Eval(string code) => Environment!.Eval(code);

    /// <summary>Bytes allocated inside the scripts so far (0 before the script host runs).</summary>
    public static long AllocatedInScripts() => Environment?.AllocatedInScripts ?? 0;

    /// <summary>The script host's environment while the start-up's script procedure runs.</summary>
    static Scripting.ScriptEnvironment? Environment => (GameEntry.Procedure?.CurrentProcedure as ProcedureLaunchTsEnv)?.Environment;

    public void Dispose()
    {
        LaunchScene.Quit();
        BackgroundWork.Complete();
        BackgroundWork.HeldToFrameEnd = false;
        GameLoop.Reset();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The repository's content folder, found above the benchmark's output.</summary>
    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HuntingGrounds.slnx"))) return Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("The repository's content folder was not found.");
    }
}
