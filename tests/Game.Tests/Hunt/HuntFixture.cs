using Engine;
using Framework;
using Framework.Resource;
using Game.Tests.Shell;
using Marrowick;
using MyCommon;

namespace Game.Tests.Hunt;

/// <summary>
/// The game's real start-up in the updatable resource mode, as a player's run takes it: a copy of the shipped content
/// packed the way the build packs it, the launch scene, the start-up procedures, stepped at 1/60 s (game and real
/// time alike) until the script host runs. With <c>shippedBundle</c> false the bundle is an empty module, so a test
/// drives the hunt itself; the whole log of the run is captured, on a fresh process state (see <see cref="TestScope"/>).
/// </summary>
sealed class HuntFixture : IDisposable
{
    public const double Step = 1.0 / 60.0;

    /// <summary>Error lines the start-up and the hunt scene log on their normal road.</summary>
    static readonly string[] ExpectedErrors =
    [
        "baseZipPath ", // the start-up names the built-in archive it unpacks
        "OnSceneLoaded ....", // the cloud-save component hears every scene load
        ProcedureLaunchTsEnv.DestroyLogLine, // the script host's environment ends with the framework
        "Hit ------ $", // the tap dispatcher names every collider a tap reached
    ];

    readonly LaunchFixture launch = new();

    /// <param name="shippedBundle">Whether the shipped bundle runs (else an empty module).</param>
    /// <param name="tutorialDone">Whether the save starts with the tutorial done, as every run after the first does.</param>
    public HuntFixture(bool shippedBundle, bool tutorialDone = false)
    {
        foreach (string line in ExpectedErrors) launch.Scope.Tolerate(line);
        string assets = Path.Combine(launch.Content, "Assets");
        if (!shippedBundle) File.WriteAllText(Path.Combine(assets, "_Project_Assets", "Scripts", "bundle.js"), "module.exports = {};");
        string package = Path.Combine(launch.Content, ResourceComponent.DefaultReadOnlyFolder);
        ContentPackage.Build(assets, package, 1, "1.0.0", new ContentPackage.Options { ReadWriteFolders = ["_Project_Assets"] });
        if (tutorialDone)
        {
            // An earlier run played the tutorial: it saved the mark and ended, and this run starts on its save.
            VxPrefs.Init();
            VxPrefs.SaveInt("GuideHuntGroundDone", 1);
            Assert.True(VxPrefs.Drain());
            launch.StartProcess();
        }

        Application.Configure(data: package);
        GameLoop.Clock = new FixedStepClock(Step);
        Log = new LogCapture();
        launch.Build(editorResourceMode: false);
        // The start-up unpacks and loads on background threads, so how many frames it takes depends on the machine.
        Frames.UntilWithDeadline("the start-up to reach the script host", () => (LaunchFixture.Current as ProcedureLaunchTsEnv)?.Environment is { IsDisposed: false }, TimeSpan.FromSeconds(60));
    }

    public LogCapture Log { get; }

    public LaunchFixture Launch => launch;

    /// <summary>The error and exception lines of the run that no part logs on its normal road.</summary>
    public IEnumerable<string> UnexpectedErrors() =>
        Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Assert)
            .Select(e => e.Message)
            .Where(m => !ExpectedErrors.Any(x => m.StartsWith(x, StringComparison.Ordinal)));

    /// <summary>Loads the hunt scene as the bundle does and steps until it is in.</summary>
    public void LoadHuntScene()
    {
        bool loaded = false;
        string? failure = null;
        SceneLoader.LoadScene(AssetUtility.GetSceneAsset("HuntGrounds"), _ => loaded = true, null, (_, message) => failure = message);
        Frames.Until("the hunt scene to load", () => loaded || failure is not null, 60);
        Assert.True(failure is null, failure);
    }

    public TestScope Scope => launch.Scope;

    public void Dispose()
    {
        Log.Dispose();
        launch.Dispose();
    }
}
