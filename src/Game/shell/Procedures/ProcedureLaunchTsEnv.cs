using Engine;
using Framework;
using Marrowick;
using Scripting;
using Collider = Engine.Collider;
using Sprite = Engine.UI.Sprite;

namespace MyCommon;

/// <summary>
/// The script host, last procedure of the start-up chain, current for the rest of the run. On entering it loads the
/// script bundle named by "Env/TsEnvConfig" through the resource manager, writes its bytes into the temporary cache
/// directory, creates a script environment over a <see cref="TsLoader"/> rooted there, declares the callback shapes
/// and evaluates "require('bundle')". Each update ticks the current environment; leaving (the framework shutting
/// down) raises the script-environment disposal event and then disposes the environment.
/// </summary>
public sealed class ProcedureLaunchTsEnv : ProcedureBase
{
    public const string ConfigPath = ContentNames.ScriptHostConfig;
    public const string BundleChunk = "require('bundle')";
    public const string ChunkName = "chunk";
    public const string EnterLogLine = "--------> ProcedureLaunchTsEnv";
    public const string DestroyLogLine = "---------------- TS Env Destroy ................";
    public const string EmptyBundlePathError = "TsEnvConfig.assetBundlePath is empty ~";

    readonly string _ConfigPath = ConfigPath;
    readonly List<ScriptEnvironment> replaced = [];
    TsEnvConfigAsset? _EnvConfig;
    LoadAssetCallbacks? _Callbacks;
    ScriptEnvironment? jsEnv;
    DebugLaunch? pendingDebug;

    sealed record DebugLaunch(ScriptEnvironment Environment, string Chunk, Task Connected);

    [ScriptVisible]
    public ProcedureLaunchTsEnv()
    {
        GameScriptBindings.EnsureDefaultRegistered();
    }

    [ScriptVisible]
    public override bool UseNativeDialog => true;

    /// <summary>The environment the host ticks: none until the bundle has loaded or a script launched one.</summary>
    public ScriptEnvironment? Environment => jsEnv;

    /// <summary>The configuration read on entering.</summary>
    public TsEnvConfigAsset? EnvConfig => _EnvConfig;

    /// <summary>
    /// Starts a new environment over <paramref name="loader"/> in place of the current one: a port below 1 evaluates
    /// "require('bundle')" (the chunk is not used); any other port waits for a debugger on 127.0.0.1 at that port and
    /// then evaluates <paramref name="chunk"/>. The replaced environment is no longer ticked.
    /// </summary>
    [ScriptVisible]
    public void LaunchEnv(IScriptLoader loader, string chunk, int port)
    {
        if (port < 1) EnvNormal(loader, chunk);
        else EnvDebug(loader, chunk, port);
    }

    /// <summary>Declares the callback shapes the scripts hand to the system, in their fixed order.</summary>
    public static void RegisterClasses(ScriptEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        environment.DeclareCallbackShapes(CallbackShapes);
    }

    /// <summary>The shapes <see cref="RegisterClasses"/> declares: 23 actions, then 23 functions.</summary>
    public static IReadOnlyList<CallbackShape> CallbackShapes { get; } =
    [
        CallbackShape.Action(typeof(Sprite)),
        CallbackShape.Action(typeof(int)),
        CallbackShape.Action(typeof(int), typeof(int)),
        CallbackShape.Action(typeof(float)),
        CallbackShape.Action(typeof(float), typeof(float)),
        CallbackShape.Action(typeof(string)),
        CallbackShape.Action(typeof(Vector3)),
        CallbackShape.Action(typeof(bool)),
        CallbackShape.Action(typeof(string), typeof(int)),
        CallbackShape.Action(typeof(string), typeof(float)),
        CallbackShape.Action(typeof(string), typeof(string)),
        CallbackShape.Action(typeof(Collider)),
        CallbackShape.Action(typeof(Transform), typeof(float)),
        CallbackShape.Action(typeof(Transform), typeof(Vector3), typeof(string), typeof(float)),
        CallbackShape.Action(typeof(CircleParam)),
        CallbackShape.Action(typeof(ProgressBarParam)),
        CallbackShape.Action(typeof(EmotionParam)),
        CallbackShape.Action(typeof(Transform), typeof(Animal)),
        CallbackShape.Action(typeof(float), typeof(Vector3), typeof(string)),
        CallbackShape.Action(typeof(int), typeof(int), typeof(int)),
        CallbackShape.Action(typeof(AnimalProfitParam)),
        CallbackShape.Action(typeof(string), typeof(Color), typeof(Color), typeof(Transform)),
        CallbackShape.Action(typeof(int), typeof(Transform), typeof(int), typeof(int)),
        CallbackShape.Function(typeof(Vector3)),
        CallbackShape.Function(typeof(float), typeof(int)),
        CallbackShape.Function(typeof(int), typeof(int), typeof(int)),
        CallbackShape.Function(typeof(float), typeof(int), typeof(int)),
        CallbackShape.Function(typeof(bool), typeof(int), typeof(int)),
        CallbackShape.Function(typeof(bool), typeof(int), typeof(int), typeof(int)),
        CallbackShape.Function(typeof(float), typeof(int), typeof(int), typeof(int)),
        CallbackShape.Function(typeof(string), typeof(int)),
        CallbackShape.Function(typeof(bool), typeof(int)),
        CallbackShape.Function(typeof(bool)),
        CallbackShape.Function(typeof(int), typeof(int)),
        CallbackShape.Function(typeof(float), typeof(string)),
        CallbackShape.Function(typeof(int), typeof(string), typeof(int)),
        CallbackShape.Function(typeof(int), typeof(string), typeof(float)),
        CallbackShape.Function(typeof(int), typeof(string), typeof(string)),
        CallbackShape.Function(typeof(float), typeof(string), typeof(int)),
        CallbackShape.Function(typeof(float), typeof(string), typeof(float)),
        CallbackShape.Function(typeof(float), typeof(string), typeof(string)),
        CallbackShape.Function(typeof(string), typeof(string), typeof(int)),
        CallbackShape.Function(typeof(string), typeof(string), typeof(float)),
        CallbackShape.Function(typeof(string), typeof(string), typeof(string)),
        CallbackShape.Function(typeof(int), typeof(string), typeof(string), typeof(int)),
        CallbackShape.Function(typeof(float), typeof(string), typeof(string), typeof(int)),
    ];

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        Log.Info(EnterLogLine);
        ScriptErrorDisplay.Clear();
        _Callbacks = new LoadAssetCallbacks(LoadTsScriptComplete, LoadTsScriptFail);
        _EnvConfig = TsEnvConfigAsset.Load(_ConfigPath);
        if (_EnvConfig is null)
        {
            // The configuration is part of the build: without it nothing can run, so say so and stay here.
            StartupFailure.Report($"The script host configuration '{_ConfigPath}' is missing or is not a valid record.");
            return;
        }

        if (string.IsNullOrEmpty(_EnvConfig.assetBundlePath))
        {
            FrameworkLog.Error(EmptyBundlePathError);
            return;
        }

        GameEntry.Resource!.LoadAsset(_EnvConfig.assetBundlePath, null, 0, _Callbacks, this);
    }

    protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        DisposeReplaced();
        if (jsEnv is null) return;
        jsEnv.Tick();
        ContinueDebugLaunch();
    }

    protected override void OnLeave(Fsm<ProcedureManager> procedureOwner, bool isShutdown)
    {
        base.OnLeave(procedureOwner, isShutdown);
        // The scripts' disposal listeners run while their environment still works.
        ApplicationEvent.Call_OnDisposeTsEnv();
        Log.Error(DestroyLogLine);
        pendingDebug = null;
        jsEnv?.Dispose();
        jsEnv = null;
        DisposeReplaced();
    }

    /// <summary>The bundle has loaded: writes it into the cache directory and runs it. Calls for other callers'
    /// loads (user data other than this procedure) are ignored.</summary>
    public void LoadTsScriptComplete(string assetName, object asset, float duration, object? userData)
    {
        if (!ReferenceEquals(userData, this)) return;
        try
        {
            if (asset is not TextAsset text)
                throw new InvalidCastException($"The script bundle '{assetName}' is a {asset?.GetType().Name ?? "null"}, not a text asset.");
            string cache = Application.TemporaryCachePath;
            Directory.CreateDirectory(cache);
            string target = ScriptPath.Normalize(Path.Combine(cache, LastPathElement(_EnvConfig!.assetBundlePath!)));
            File.WriteAllBytes(target, text.Bytes);
            EnvNormal(new TsLoader(cache), _EnvConfig.chunk);
        }
        catch (ScriptException ex)
        {
            // The environment stays current and ticked; the error names the script's file and line.
            ScriptErrorDisplay.Report($"The script bundle failed: {ex.Message}" + (string.IsNullOrEmpty(ex.ScriptStack) ? string.Empty : "\n" + ex.ScriptStack));
        }
        catch (Exception ex) when (ex is InvalidCastException or IOException or UnauthorizedAccessException)
        {
            ScriptErrorDisplay.Report($"The script bundle '{assetName}' could not be started: {ex.Message}");
        }
    }

    /// <summary>The bundle did not load: nothing runs and the procedure stays current.</summary>
    public void LoadTsScriptFail(string assetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (!ReferenceEquals(userData, this)) return;
        ScriptErrorDisplay.Report($"The script bundle '{assetName}' could not be loaded ({status}): {errorMessage}");
    }

    /// <summary>Creates an environment without a debugger, makes it current, declares the shapes and evaluates
    /// "require('bundle')"; <paramref name="chunk"/> is not used. An evaluation error leaves the environment current.</summary>
    public void EnvNormal(IScriptLoader loader, string? chunk)
    {
        _ = chunk;
        var environment = new ScriptEnvironment(loader, ScriptEnvironment.NoDebugger);
        MakeCurrent(environment);
        RegisterClasses(environment);
        environment.Eval(BundleChunk, ChunkName);
    }

    /// <summary>Creates an environment with a debugger port (127.0.0.1 only) and makes it current at once, so it is
    /// ticked while it waits; once a debugger has connected, during a tick, the shapes are declared and
    /// <paramref name="chunk"/> is evaluated.</summary>
    public void EnvDebug(IScriptLoader loader, string chunk, int port)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var environment = new ScriptEnvironment(loader, port);
        MakeCurrent(environment);
        pendingDebug = new DebugLaunch(environment, chunk, environment.WaitDebuggerAsync());
    }

    void MakeCurrent(ScriptEnvironment environment)
    {
        // The call that replaces an environment may still be running inside it: dispose it at the next update.
        if (jsEnv is not null) replaced.Add(jsEnv);
        jsEnv = environment;
        pendingDebug = null;
    }

    void ContinueDebugLaunch()
    {
        if (pendingDebug is not { } launch || !launch.Connected.IsCompleted || launch.Environment != jsEnv) return;
        pendingDebug = null;
        try
        {
            if (!launch.Connected.IsCompletedSuccessfully) throw new InvalidOperationException("The wait for a debugger ended without a connection.");
            RegisterClasses(launch.Environment);
            launch.Environment.Eval(launch.Chunk, ChunkName);
        }
        catch (ScriptException ex)
        {
            ScriptErrorDisplay.Report($"The debug launch failed: {ex.Message}");
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or ObjectDisposedException)
        {
            ScriptErrorDisplay.Report($"The debug launch failed: {ex.Message}");
        }
    }

    void DisposeReplaced()
    {
        foreach (var environment in replaced)
        {
            if (environment != jsEnv) environment.Dispose();
        }

        replaced.Clear();
    }

    static string LastPathElement(string path)
    {
        string regular = ScriptPath.Normalize(path);
        int slash = regular.LastIndexOf('/');
        return slash < 0 ? regular : regular[(slash + 1)..];
    }
}
