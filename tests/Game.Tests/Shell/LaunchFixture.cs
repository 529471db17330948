using Engine;
using Framework;
using MyCommon;
using Sdk.Analytics;

namespace Game.Tests.Shell;

/// <summary>
/// A start-up of its own for one test, on a fresh process state (see <see cref="TestScope"/>): temporary persistent,
/// cache and content folders (the content a copy of the shipped launch scene, built-in resources and assets) and a
/// 0.1 s fixed-step frame. The app-analytics dependency check never answers unless the test takes it over, so no
/// continuation of one test runs into the next.
/// </summary>
sealed class LaunchFixture : IDisposable
{
    public const string AccessCode = "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF";

    public LaunchFixture()
    {
        Scope = new TestScope(0.1);
        Root = Scope.DataRoot;
        Content = Path.Combine(Root, "content");
        foreach (string folder in (string[])["Scenes", "Resources", "Assets"]) TempFolder.CopyDirectory(Path.Combine(Repo.Content, folder), Path.Combine(Content, folder));
        // The launch tells at error level where the built-in archive is and when the script host ends.
        Scope.Tolerate("baseZipPath   jar:file:");
        Scope.Tolerate(ProcedureLaunchTsEnv.DestroyLogLine);
        // The cloud save narrates each loaded scene at error level.
        Scope.Tolerate("OnSceneLoaded ....");
        StartProcess();
    }

    public TestScope Scope { get; }

    public string Root { get; }

    public string Content { get; }

    public string PersistentPath => Application.PersistentDataPath;

    public string SettingsFile => Path.Combine(PersistentPath, SettingsStore.DefaultFileName);

    /// <summary>Builds the launch scene, optionally in updatable resource mode.</summary>
    public void Build(bool editorResourceMode = true)
    {
        if (editorResourceMode)
        {
            // Editor resource mode loads asynchronously only: every synchronous load (the point files, the hunter's
            // and the guide's templates) gives nothing, so the bundle starts no hunt.
            Scope.Tolerate("LoadAsset为空:Assets/");
            Scope.Tolerate("[bundle] no hunter or no point database on ground ");
            Scope.Tolerate("[bundle] no animal from ");
        }

        LaunchScene.Build(new LaunchOptions { EditorResourceMode = editorResourceMode });
    }

    public void WriteBuildInfo(string? text)
    {
        string path = Path.Combine(Content, "Resources", "BuildInfo.txt");
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);
    }

    public static string BuildInfoJson(int internalGameVersion) =>
        $$"""{ "GameVersion": "1.2.3", "InternalGameVersion": {{internalGameVersion}}, "DirectorList": ["a"], "FileList": [] }""";

    /// <summary>The current procedure of the launch scene, or nothing before the framework entered one.</summary>
    public static Framework.ProcedureBase? Current => GameEntry.Procedure?.CurrentProcedure;

    /// <summary>What the settings file holds, read by a store of its own.</summary>
    public SettingsStore ReadSettingsFile()
    {
        var store = new SettingsStore(SettingsFile);
        store.Load();
        return store;
    }

    /// <summary>Ends the run as a process end would and starts a new process-like launch on the same folders.</summary>
    public void SimulateProcessRestart(bool editorResourceMode)
    {
        StartProcess();
        Build(editorResourceMode);
    }

    /// <summary>A new process on this fixture's folders: the process state reset, then this launch's settings.</summary>
    public void StartProcess()
    {
        Scope.Restart();
        Application.Configure(persistent: Path.Combine(Root, "data"), temporaryCache: Path.Combine(Root, "cache"), content: Content);
        SaveCoreSqlite.WriteInterval = TimeSpan.FromHours(1);
        ProcedureLaunch.DebugAccessCode = AccessCode;
        AppAnalyticsApp.DependencyCheck = () => new TaskCompletionSource<DependencyStatus>().Task;
    }

    public void Dispose() => Scope.Dispose();
}
