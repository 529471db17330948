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
        Package = Path.Combine(launch.Content, ResourceComponent.DefaultReadOnlyFolder);
        Application.Configure(data: Package);
        Remote1 = Pack(1, "v1", Package);
        Remote2 = Pack(2, "v2 is longer than one", Path.Combine(launch.Root, "package-v2"));
        Server = new ResourceService(Remote1);
        WriteBuildInfo(1);
        // The packed assets hold no game bundle: the script host says so once the road has reached it.
        Scope.Tolerate("The script bundle 'Assets/_Project_Assets/Scripts/bundle.js' could not be loaded (NotExist)");
    }

    public LaunchFixture Launch => launch;

    public TestScope Scope => launch.Scope;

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

    /// <summary>Builds the launch scene in the updatable resource mode; <paramref name="options"/> may change more.</summary>
    public static void Build(LaunchOptions? options = null) => LaunchScene.Build((options ?? new LaunchOptions()) with { EditorResourceMode = false });

    /// <summary>A new process on the same folders: every piece of process state goes, the launch scene is built again.</summary>
    public void Restart(LaunchOptions? options = null)
    {
        launch.StartProcess();
        Application.Configure(data: Package);
        Visited.Clear();
        Build(options);
    }

    /// <summary>
    /// Steps frames (at least one: the game entry still names the previous launch's components until it starts)
    /// until <paramref name="done"/> holds, recording the procedures it passes; the downloads run on worker threads,
    /// so it gives up after 20 s of real time.
    /// </summary>
    public void StepUntil(string description, Func<bool> done)
    {
        bool first = true;
        try
        {
            Frames.UntilWithDeadline(description, () =>
            {
                if (first)
                {
                    first = false;
                    return false;
                }

                string? current = LaunchFixture.Current?.GetType().Name;
                if (current is not null && (Visited.Count == 0 || Visited[^1] != current)) Visited.Add(current);
                return done();
            }, TimeSpan.FromSeconds(20));
        }
        catch (FrameLimitException ex)
        {
            throw new FrameLimitException(ex.Message + " Visited " + string.Join(" > ", Visited) + ".");
        }
    }

    /// <summary>Steps until the script host's procedure is current.</summary>
    public void RunToScriptHost() => StepUntil("the script host", () => LaunchFixture.Current is ProcedureLaunchTsEnv);

    public SettingsStore Settings() => launch.ReadSettingsFile();

    /// <summary>The script text the resource module loads now.</summary>
    public static string LoadedScript() => Assert.IsType<TextAsset>(GameEntry.Resource!.LoadAsset(ScriptAsset)).Text;

    public string PersistentFile(string name) => Path.Combine(Persistent, name);

    public void Dispose()
    {
        Server.Dispose();
        launch.Dispose();
    }
}

/// <summary>Stepping helpers that watch the scene as the frames go.</summary>
static class UpdateFixtureWatch
{
    /// <summary>Steps to the script host, running <paramref name="watch"/> after every frame.</summary>
    public static void RunToScriptHostWatching(this UpdateFixture fx, Action watch) =>
        fx.StepUntil("the script host", () =>
        {
            watch();
            return LaunchFixture.Current is ProcedureLaunchTsEnv;
        });
}
