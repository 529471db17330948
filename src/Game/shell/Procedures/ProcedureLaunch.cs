using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Framework;
using Marrowick;
using Sdk.Analytics;
using Sdk.Social;

namespace MyCommon;

/// <summary>
/// The entrance of the start-up chain. When entered it reads the build information, keeps the resource-version
/// bookkeeping in the settings store, applies the debug file, creates the screen adapter, starts the SDKs and opens
/// the save store; its first update picks the next procedure.
/// </summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    static readonly JsonSerializerOptions DebugFileOptions = new() { IncludeFields = true };
    static LogMessageHandler? installedHook;

    // A new run takes the crash-report hook off the log first, then puts the access code back.
    static ProcedureLaunch()
    {
        ProcessState.Register(typeof(ProcedureLaunch), UninstallCrashHook);
        ProcessState.RegisterInitialValues(typeof(ProcedureLaunch));
    }

    readonly string _InternalResourceVersionKey = SettingKey.InternalResourceVersion;
    readonly string _BaseFileDecompressedKey = SettingKey.BaseFileDecompressed;
    readonly string debugConfigFileName = "debug_config.txt";
    readonly string debugPassword = DebugAccessCode;
    bool stopped;

    /// <summary>The debug access code of this build (the build setting "DebugAccessCode"); empty when the build has none.</summary>
    internal static string DebugAccessCode { get; set; } = BuildSettings.Find("DebugAccessCode")?.Trim() ?? string.Empty;

    public override bool UseNativeDialog => true;

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        StartupFailure.Clear();
        stopped = false;

        var buildInfo = ReadBuildInfo();
        if (buildInfo is null)
        {
            stopped = true;
            return;
        }

        var setting = GameEntry.Setting!;
        if (setting.HasSetting(_InternalResourceVersionKey))
        {
            if (setting.GetInt(_InternalResourceVersionKey) != buildInfo.InternalGameVersion) setting.RemoveSetting(_BaseFileDecompressedKey);
        }
        else
        {
            setting.RemoveSetting(_BaseFileDecompressedKey);
        }

        setting.Save();
        InitDebug();
        InitUiAdapter();
        InitSDK();
        InitSavefile();
    }

    protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (stopped) return;
        if (GameEntry.Base!.EditorResourceMode) ChangeState<ProcedureSplash>(procedureOwner);
        else if (GameEntry.Setting!.HasSetting(_BaseFileDecompressedKey)) ChangeState<ProcedureCheckDownload>(procedureOwner);
        else ChangeState<ProcedureUnzipBaseFile>(procedureOwner);
    }

    /// <summary>
    /// The crash-report hook: error and exception logs, from any thread, become a custom key (message → stack
    /// trace) and a non-fatal exception whose message is the log message followed directly by the stack trace.
    /// </summary>
    public void LogMultiThreadCallback(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Error && type != LogType.Exception) return;
        try
        {
            CrashReporter.SetCustomKey(condition, stackTrace);
            CrashReporter.LogException(new LoggedErrorException(condition + stackTrace));
        }
        // The hook runs inside the engine log: it must never throw into the code that logs.
        catch
        {
        }
    }

    /// <summary>Parses the build information; on a missing or unreadable record the start-up stops visibly.</summary>
    static BuildInfo? ReadBuildInfo()
    {
        var builtin = GameEntry.BuiltinData;
        if (builtin == null)
        {
            StartupFailure.Report("Start-up stopped: the launch scene has no BuiltinDataComponent.");
            return null;
        }

        try
        {
            builtin.InitBuildInfo();
        }
        catch (FrameworkException ex)
        {
            FrameworkLog.Error(ex.Message);
            StartupFailure.Report("Start-up stopped: the build information can not be parsed.");
            return null;
        }

        if (builtin.BuildInfo is null) StartupFailure.Report("Start-up stopped: the build information is missing or empty.");
        return builtin.BuildInfo;
    }

    void InitDebug()
    {
        string path = Path.Combine(Application.PersistentDataPath, debugConfigFileName);
        if (!File.Exists(path)) return;
        DebugConfigFile? file;
        try
        {
            file = JsonSerializer.Deserialize<DebugConfigFile>(File.ReadAllText(path, Encoding.UTF8), DebugFileOptions);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return;
        }

        if (file is null || !AccessCodeMatches(file.password)) return;
        if (!string.IsNullOrEmpty(file.language) && file.language != "NONE") LocalizationRead.languageInEditorStr = file.language;
        DebugConfig.EnableDebugByDebugConfigFile = file.debug == "enabled";
        DebugConfig.safe_area = file.safe_area;
        var c = file.safe_area_color;
        DebugConfig.safe_area_color = new Vector4(c.r, c.g, c.b, c.a);
    }

    /// <summary>Exact, case-sensitive comparison in constant time; a build without a code honours no file.</summary>
    bool AccessCodeMatches(string? given)
    {
        if (string.IsNullOrEmpty(debugPassword) || given is null) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(debugPassword));
    }

    static void InitUiAdapter()
    {
        var adapterObject = new SceneObject("UIAdapter");
        adapterObject.AddComponent<UIAdapter>();
        var root = GameEntry.Base!.Transform.Root;
        var builtin = root.Find("Builtin");
        if (builtin == null) Log.Warning("The framework's 'Builtin' node is missing; the screen adapter stays at the scene root.");
        else adapterObject.Transform.SetParent(builtin);
    }

    void InitSDK()
    {
        SocialSdk.Init();
        GameAnalyticsSdk.Initialize();
        InitAnalyticsSdk();
    }

    void InitAnalyticsSdk()
    {
        _ = BackgroundWork.Start(() => AppAnalyticsApp.CheckAndFixDependenciesAsync().ContinueWith(OnDependenciesChecked, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
    }

    /// <summary>Runs on a worker thread when the dependency check has finished.</summary>
    void OnDependenciesChecked(Task<DependencyStatus> task)
    {
        var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all app analytics dependencies: " + status);
            return;
        }

        _ = AppAnalyticsApp.DefaultInstance;
        InstallCrashHook(LogMultiThreadCallback);
        StaticProp.FAInit = true;
        FrameworkLog.Info("FAInit");
    }

    /// <summary>Installs the crash-report hook once per process (a restart does not add a second one).</summary>
    static void InstallCrashHook(LogMessageHandler hook)
    {
        if (Interlocked.CompareExchange(ref installedHook, hook, null) is null) Log.MessageReceivedThreaded += hook;
    }

    static void UninstallCrashHook()
    {
        var hook = Interlocked.Exchange(ref installedHook, null);
        if (hook is not null) Log.MessageReceivedThreaded -= hook;
    }

    /// <summary>Opens the save store; a save file that can't be opened (in use by another program) stops the start-up visibly.</summary>
    void InitSavefile()
    {
        VxPrefs.Init();
        if (VxPrefs.OpenFailure is not { } failure) return;
        stopped = true;
        string file = Path.Combine(Application.PersistentDataPath, VxPrefs.SavefileSqliteName);
        StartupFailure.Report(failure.InUse
            ? "Start-up stopped: the save file is in use by another program (" + file + "). Close that program and start the game again."
            : "Start-up stopped: the save file can not be opened (" + file + "): " + failure.Detail);
    }

    /// <summary>The record of the debug file "debug_config.txt" (member names exact; missing members keep defaults).</summary>
    public sealed class DebugConfigFile
    {
        public string password = string.Empty;
        public string language = string.Empty;
        public string debug = string.Empty;
        public Vector4 safe_area;
        public Color safe_area_color;
    }
}

/// <summary>An error-level log handed to the crash reporter as a non-fatal exception.</summary>
public sealed class LoggedErrorException : Exception
{
    public LoggedErrorException()
    {
    }

    public LoggedErrorException(string message)
        : base(message)
    {
    }

    public LoggedErrorException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
