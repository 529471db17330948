using Engine;
using Framework;

namespace MyCommon;

/// <summary>
/// Unpacks the built-in archive "base.zip" out of the application package into the persistent data folder, on the
/// first start of an install and after an update that raised the build's internal version (deleting what the build
/// information names of the previous version first); then hands over to <see cref="ProcedureSplash"/>. The unpack is
/// recorded ("BaseFileDecompressed", "__Internal_Resource_Version__") only when it succeeded; an unreadable or
/// rejected archive is tried again a bounded number of times, a delay apart, and then the start-up stops visibly.
/// </summary>
public sealed class ProcedureUnzipBaseFile : ProcedureBase
{
    readonly string _FileName = "base.zip";
    readonly string _PreInternalResourceVersionKey = SettingKey.PreInternalResourceVersion;
    readonly string _InternalResourceVersionKey = SettingKey.InternalResourceVersion;
    readonly string _BaseFileDecompressedKey = SettingKey.BaseFileDecompressed;
    bool _CopyFileComplete;
    int failures;
    float retryIn = -1f;

    public override bool UseNativeDialog => true;

    /// <summary>Whether the archive has been unpacked and the settings saved.</summary>
    public bool CopyFileComplete => _CopyFileComplete;

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        _CopyFileComplete = false;
        failures = 0;
        retryIn = -1f;
        var events = GameEntry.Event!;
        events.Subscribe(WebRequestSuccessEventArgs.EventId, OnWebRequestSuccess);
        events.Subscribe(WebRequestFailureEventArgs.EventId, OnWebRequestFailure);

        var setting = GameEntry.Setting!;
        int buildVersion = GameEntry.BuiltinData!.BuildInfo!.InternalGameVersion;
        int stored = setting.HasSetting(_InternalResourceVersionKey) ? setting.GetInt(_InternalResourceVersionKey) : -1;
        if (stored != buildVersion)
        {
            // Saved by whichever save of the store comes next (the one after the unpack).
            setting.SetInt(_PreInternalResourceVersionKey, stored >= 0 ? stored : buildVersion);
            DeletePreFiles();
        }

        Unzip();
    }

    protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (_CopyFileComplete)
        {
            ChangeState<ProcedureSplash>(procedureOwner);
            return;
        }

        if (retryIn < 0f) return;
        retryIn -= realElapseSeconds;
        if (retryIn < 0f) Unzip();
    }

    protected override void OnLeave(Fsm<ProcedureManager> procedureOwner, bool isShutdown)
    {
        base.OnLeave(procedureOwner, isShutdown);
        var events = GameEntry.Event!;
        events.Unsubscribe(WebRequestSuccessEventArgs.EventId, OnWebRequestSuccess);
        events.Unsubscribe(WebRequestFailureEventArgs.EventId, OnWebRequestFailure);
    }

    /// <summary>
    /// Deletes the folders and then the files that the build information lists, each a path relative to the
    /// persistent data folder. An entry that is absolute or leads outside that folder is refused with an error.
    /// </summary>
    public void DeletePreFiles()
    {
        var info = GameEntry.BuiltinData!.BuildInfo!;
        string root = Path.GetFullPath(Application.PersistentDataPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        foreach (string entry in info.DirectorList ?? [])
        {
            string? path = Confined(root, entry);
            if (path is not null && Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }

        foreach (string entry in info.FileList ?? [])
        {
            string? path = Confined(root, entry);
            if (path is not null && File.Exists(path)) File.Delete(path);
        }
    }

    static string? Confined(string root, string entry)
    {
        string regular = Utility.Path.GetRegularPath(entry) ?? string.Empty;
        string? full = null;
        if (regular.Length > 0 && !regular.StartsWith('/') && !Path.IsPathRooted(regular))
        {
            full = Path.GetFullPath(Path.Combine(root, regular));
            if (!full.StartsWith(root, StringComparison.Ordinal) || full.Length == root.Length) full = null;
        }

        if (full is null) Log.Error("The build information lists '" + entry + "', which is not inside the persistent data folder; it is not deleted.");
        return full;
    }

    /// <summary>Requests the archive from the application package.</summary>
    public void Unzip()
    {
        retryIn = -1f;
        string path = "jar:file://" + Application.DataPath + "!/assets/assetpack/" + _FileName;
        Log.Error("baseZipPath   " + path);
        GameEntry.WebRequest!.AddWebRequest(path, this);
    }

    void OnWebRequestSuccess(object? sender, GameEventArgs e)
    {
        var ne = (WebRequestSuccessEventArgs)e;
        if (ne.UserData != this) return;
        FrameworkLog.Info("load base.zip,  complete");
        bool unpacked;
        using (var stream = new MemoryStream(ne.GetWebResponseBytes(), writable: false))
        {
            unpacked = Utility.Zip.UnzipFile(stream, Application.PersistentDataPath);
        }

        var resource = GameEntry.Resource!;
        string versionList = Utility.Path.GetRegularPath(resource.ResourceManager.ReadWriteVersionListPath)!;
        FrameworkLog.Info(Application.PersistentDataPath);
        FrameworkLog.Info(versionList);
        FrameworkLog.Info("GameVersionData exists -> " + (File.Exists(versionList) ? "True" : "False"));
        if (!unpacked)
        {
            Retry("the archive could not be unpacked");
            return;
        }

        var setting = GameEntry.Setting!;
        setting.SetBool(_BaseFileDecompressedKey, true);
        setting.SetInt(_InternalResourceVersionKey, GameEntry.BuiltinData!.BuildInfo!.InternalGameVersion);
        setting.Save();
        _CopyFileComplete = true;
    }

    void OnWebRequestFailure(object? sender, GameEventArgs e)
    {
        var ne = (WebRequestFailureEventArgs)e;
        if (ne.UserData != this) return;
        FrameworkLog.Info("load base.zip fail, error message is '{0}'.", ne.ErrorMessage);
        Retry(ne.ErrorMessage);
    }

    // A read or unpack that failed is tried again after the delay, up to the retry count; then the start-up stops.
    void Retry(string reason)
    {
        failures++;
        if (failures > UpdateSettings.BaseFileRetryCount)
        {
            StartupFailure.Report("Start-up stopped: the built-in archive " + _FileName + " can not be unpacked (" + reason + ").");
            return;
        }

        retryIn = Math.Max(0f, UpdateSettings.BaseFileRetryDelaySeconds);
    }
}
