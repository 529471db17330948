using Engine;
using Engine.Templating;
using Framework;
using Marrowick;
using MyCommon;
using Sdk.Analytics;

namespace Game.Tests.Shell;

/// <summary>
/// A start-up of its own for one test: temporary persistent, cache and content folders (the content a copy of the
/// shipped launch scene, built-in resources and assets), a fixed-step frame, and the process-wide start-up state reset.
/// The app-analytics dependency check never answers unless the test takes it over, so no continuation of one test
/// runs into the next.
/// </summary>
sealed class LaunchFixture : IDisposable
{
    public const string AccessCode = "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF";

    public LaunchFixture()
    {
        Root = Directory.CreateTempSubdirectory("launch-test-").FullName;
        Content = Path.Combine(Root, "content");
        CopyDirectory(Path.Combine(RepoContent, "Scenes"), Path.Combine(Content, "Scenes"));
        CopyDirectory(Path.Combine(RepoContent, "Resources"), Path.Combine(Content, "Resources"));
        CopyDirectory(Path.Combine(RepoContent, "Assets"), Path.Combine(Content, "Assets"));
        Application.Configure(persistent: Path.Combine(Root, "data"), temporaryCache: Path.Combine(Root, "cache"), content: Content);
        GameLoop.Reset(new FixedStepClock(0.1));
        FrameworkComponents.Reset();
        SaveCoreSqlite.WriteInterval = TimeSpan.FromHours(1);
        ResetStartupState();
        ProcedureLaunch.DebugAccessCode = AccessCode;
        AppAnalyticsApp.DependencyCheck = () => new TaskCompletionSource<DependencyStatus>().Task;
    }

    public string Root { get; }

    public string Content { get; }

    public string PersistentPath => Application.PersistentDataPath;

    public string SettingsFile => Path.Combine(PersistentPath, SettingsStore.DefaultFileName);

    static string RepoContent { get; } = FindRepoContent();

    /// <summary>The repository's content folder.</summary>
    public static string RepoContentPath => RepoContent;

    /// <summary>Builds the launch scene, optionally in updatable resource mode.</summary>
    public void Build(bool editorResourceMode = true) => LaunchScene.Build(scene =>
        LaunchScene.FindComponent(scene, nameof(BaseComponent))!.Fields["m_EditorResourceMode"] = editorResourceMode);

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

    /// <summary>Stops the framework as the application's end would, and starts a new process-like launch.</summary>
    public void SimulateProcessRestart(bool editorResourceMode)
    {
        EndScripts();
        CloseSaveStore();
        GameLoop.Reset(new FixedStepClock(0.1));
        FrameworkComponents.Reset();
        Build(editorResourceMode);
    }

    static void ResetStartupState()
    {
        StaticProp.FAInit = false;
        ProcedureLaunch.UninstallCrashHook();
        CrashReporter.ClearMemory();
        AppAnalyticsApp.Reset();
        Sdk.Social.SocialSdk.Reset();
        GameAnalyticsSdk.Reset();
        NotchUtils.Reset();
        StartupFailure.Clear();
        ScriptErrorDisplay.Clear();
        DebugConfig.EnableDebugByDebugConfigFile = false;
        DebugConfig.safe_area = default;
        DebugConfig.safe_area_color = default;
        LocalizationRead.languageInEditorStr = string.Empty;
        UIAdapter.Instance = null;
    }

    static void CloseSaveStore() => new SaveCoreSqlite().CloseAndDispose(null);

    // The process-wide application events keep the scripts' listeners; a process end would take the environment
    // with it, so the next launch must not hear the last one's scripts.
    static void EndScripts() => (Current as ProcedureLaunchTsEnv)?.Environment?.Dispose();

    public void Dispose()
    {
        EndScripts();
        GameLoop.Reset();
        FrameworkComponents.Reset();
        CloseSaveStore();
        ResetStartupState();
        ProcedureLaunch.DebugAccessCode = string.Empty;
        CrashReporter.Flush();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    static string FindRepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HuntingGrounds.slnx"))) return Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("The repository's content folder was not found.");
    }
}
