using System.Diagnostics;
using Engine;
using Framework;
using Framework.Resource;
using MyCommon;
using ResourceServer;

namespace Game.Tests.Shell.Updates;

/// <summary>
/// The content-update road end to end: a launch (see <see cref="LaunchFixture"/>) in the updatable resource mode
/// whose application package was built by the content packer from version 1 of a small assets folder (its
/// "Scripts" folder in the built-in archive), and a local resource server that offers version 1, or version 2 once
/// a test publishes it. The settings file is real, and a restart is a new process-like launch.
/// </summary>
sealed class UpdateFixture : IDisposable
{
    public const string ScriptAsset = "Assets/Scripts/bundle.js";

    readonly LaunchFixture launch = new();

    public UpdateFixture()
    {
        UpdateVersionInfo.ResetForTests();
        Package = Path.Combine(launch.Content, ResourceComponent.DefaultReadOnlyFolder);
        Application.Configure(data: Package);
        Remote1 = Pack(1, "v1", Package);
        Remote2 = Pack(2, "v2 is longer than one", Path.Combine(launch.Root, "package-v2"));
        Server = new ResourceService(Remote1);
        WriteBuildInfo(1);
    }

    public LaunchFixture Launch => launch;

    /// <summary>The application package (the engine's data path), also the read-only path.</summary>
    public string Package { get; }

    public string Remote1 { get; }

    public string Remote2 { get; }

    public string PackageV2 => Path.Combine(launch.Root, "package-v2");

    public ResourceService Server { get; }

    public string Persistent => launch.PersistentPath;

    /// <summary>Procedures the frames found current, in order, each once per stretch.</summary>
    public List<string> Visited { get; } = [];

    /// <summary>Version <paramref name="version"/> of the assets, packed into <paramref name="package"/>; answers its server folder.</summary>
    string Pack(int version, string script, string package)
    {
        string assets = Path.Combine(launch.Root, "assets-v" + version);
        Directory.CreateDirectory(Path.Combine(assets, "Scripts"));
        Directory.CreateDirectory(Path.Combine(assets, "Data"));
        File.WriteAllText(Path.Combine(assets, "Scripts", "bundle.js"), "module.exports = '" + script + "';");
        File.WriteAllText(Path.Combine(assets, "Data", "info.txt"), "same in every version");
        string remote = Path.Combine(launch.Root, "remote-v" + version);
        ContentPackage.Build(assets, package, version, "1.0.0", new ContentPackage.Options { ReadWriteFolders = ["Scripts"], RemoteFolder = remote });
        return remote;
    }

    public void WriteBuildInfo(int internalGameVersion, string directories = "", string files = "") => launch.WriteBuildInfo($$"""
        { "GameVersion": "1.0.0", "InternalGameVersion": {{internalGameVersion}},
          "CheckVersionUrl": "{{Server.VersionUrl}}?platform={0}&category={1}",
          "DirectorList": [{{directories}}], "FileList": [{{files}}] }
        """);

    /// <summary>Builds the launch scene in the updatable resource mode; <paramref name="adjust"/> may change more.</summary>
    public void Build(Action<IReadOnlyList<Engine.Templating.ObjectTemplate>>? adjust = null) => LaunchScene.Build(scene =>
    {
        LaunchScene.FindComponent(scene, nameof(BaseComponent))!.Fields["m_EditorResourceMode"] = false;
        adjust?.Invoke(scene);
    });

    /// <summary>A new process: the framework stops, the process-wide update state goes, the launch scene is built again.</summary>
    public void Restart(Action<IReadOnlyList<Engine.Templating.ObjectTemplate>>? adjust = null)
    {
        new SaveCoreSqlite().CloseAndDispose(null);
        GameLoop.Reset(new FixedStepClock(0.1));
        FrameworkComponents.Reset();
        UpdateVersionInfo.ResetForTests();
        Visited.Clear();
        Build(adjust);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most 20 s of real time; answers whether it held.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 20)
    {
        // At least one frame: the game entry's statics still name the previous launch's components until it starts.
        var clock = Stopwatch.StartNew();
        do
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            GameLoop.Step();
            string? current = LaunchFixture.Current?.GetType().Name;
            if (current is not null && (Visited.Count == 0 || Visited[^1] != current)) Visited.Add(current);
            Thread.Yield();
        }
        while (!done());

        return true;
    }

    /// <summary>Steps until the script host's procedure is current.</summary>
    public void RunToScriptHost() => Assert.True(StepUntil(() => LaunchFixture.Current is ProcedureLaunchTsEnv), "never reached the script host; visited " + string.Join(" > ", Visited));

    public SettingsStore Settings() => launch.ReadSettingsFile();

    /// <summary>The script text the resource module loads now.</summary>
    public static string LoadedScript() => Assert.IsType<TextAsset>(GameEntry.Resource!.LoadAsset(ScriptAsset)).Text;

    public string PersistentFile(string name) => Path.Combine(Persistent, name);

    public void Dispose()
    {
        Server.Dispose();
        UpdateVersionInfo.ResetForTests();
        UpdateSettings.BaseFileRetryCount = int.Parse(BuildSettings.Get("BaseFileRetryCount"), System.Globalization.CultureInfo.InvariantCulture);
        UpdateSettings.BaseFileRetryDelaySeconds = int.Parse(BuildSettings.Get("BaseFileRetryDelaySeconds"), System.Globalization.CultureInfo.InvariantCulture);
        UpdateSettings.ForegroundUpdateRetryCount = int.Parse(BuildSettings.Get("ForegroundUpdateRetryCount"), System.Globalization.CultureInfo.InvariantCulture);
        launch.Dispose();
        Application.Configure(data: AppContext.BaseDirectory);
    }
}

/// <summary>Stepping helpers that watch the scene as the frames go.</summary>
static class UpdateFixtureWatch
{
    /// <summary>Steps to the script host, running <paramref name="watch"/> after every frame.</summary>
    public static void RunToScriptHostWatching(this UpdateFixture fx, Action watch) =>
        Assert.True(fx.StepUntil(() =>
        {
            watch();
            return LaunchFixture.Current is ProcedureLaunchTsEnv;
        }), "never reached the script host; visited " + string.Join(" > ", fx.Visited));
}
