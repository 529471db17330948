using System.Text;
using Engine;
using Framework;
using Framework.Resource;

namespace MyCommon;

/// <summary>
/// Checks the resources on the device against the device's version lists and moves on, to the foreground update
/// when some are missing or outdated, else to the script host. At the same time it runs the background road: the
/// version check; when the answer names a newer version list, the list's download, the background check against it
/// and the background download of the changed resources into "DownloadTemp", which the next launch moves into place.
/// The road outlives the procedure (its handlers stay subscribed) and feeds <see cref="UpdateVersionInfo"/>.
/// </summary>
public sealed class ProcedureCheckResources : ProcedureBase
{
    bool m_CheckResourcesComplete;
    bool m_NeedUpdateResources;
    int m_UpdateResourceCount;
    long m_UpdateResourceTotalCompressedLength;
    bool m_NeedUpdateVersion;
    VersionInfo? m_VersionInfo;
    UpdateVersionListCallbacks? m_UpdateVersionListCallbacks;
    readonly List<UpdateLengthData> m_UpdateLengthData = [];
    int m_UpdateSuccessCount;
    long m_UpdateTotalCompressedLength;
    int m_UpdateCount;
    float m_progressTotal;

    // The latest background download's resources; only their events feed the progress.
    readonly HashSet<string> backgroundNames = new(StringComparer.Ordinal);
    bool backgroundDownloading;

    public override bool UseNativeDialog => true;

    /// <summary>The version check of this launch has ended: answered (used or refused), failed, or never sent.</summary>
    public bool VersionCheckEnded { get; private set; }

    /// <summary>The last parsed remote record, or nothing.</summary>
    public VersionInfo? VersionInfo => m_VersionInfo;

    /// <summary>The last progress of the background download (0 while its total is 0).</summary>
    public float ProgressTotal => m_progressTotal;

    /// <summary>Whether the background download is running.</summary>
    public bool BackgroundDownloading => backgroundDownloading;

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        Log.Info("---------> ProcedureCheckResources");
        base.OnEnter(procedureOwner);
        m_UpdateResourceCount = 0;
        m_UpdateResourceTotalCompressedLength = 0;
        m_CheckResourcesComplete = false;
        m_NeedUpdateResources = false;
        VersionCheckEnded = false;

        bool local = procedureOwner.GetData<VarBoolean>(ProcedureDataName.CheckLocalResource);
        procedureOwner.RemoveData(ProcedureDataName.CheckLocalResource);
        var resource = GameEntry.Resource!;
        resource.CheckResources(_OnCheckResourcesComplete, local);
        if (resource.EditorResourceMode)
        {
            VersionCheckEnded = true;
            return;
        }

        m_VersionInfo = null;
        m_NeedUpdateVersion = false;
        m_UpdateVersionListCallbacks = new UpdateVersionListCallbacks(OnUpdateVersionListSuccess, OnUpdateVersionListFailure);

        var events = GameEntry.Event!;
        Subscribe(events, WebRequestSuccessEventArgs.EventId, OnWebRequestSuccess);
        Subscribe(events, WebRequestFailureEventArgs.EventId, OnWebRequestFailure);
        Subscribe(events, ResourceUpdateStartEventArgs.EventId, OnResourceUpdateStart);
        Subscribe(events, ResourceUpdateChangedEventArgs.EventId, OnResourceUpdateChanged);
        Subscribe(events, ResourceUpdateSuccessEventArgs.EventId, OnResourceUpdateSuccess);
        Subscribe(events, ResourceUpdateFailureEventArgs.EventId, OnResourceUpdateFailure);
        SendVersionCheck();
    }

    // The handlers stay for the rest of the process; an entry in the same framework does not add them twice.
    static void Subscribe(EventComponent events, int id, EventHandler<GameEventArgs> handler)
    {
        if (!events.Check(id, handler)) events.Subscribe(id, handler);
    }

    protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!m_CheckResourcesComplete) return;
        if (!m_NeedUpdateResources)
        {
            ChangeState<ProcedureLaunchTsEnv>(procedureOwner);
            return;
        }

        procedureOwner.SetData<VarInt32>(ProcedureDataName.UpdateResourceCount, m_UpdateResourceCount);
        procedureOwner.SetData<VarInt64>(ProcedureDataName.UpdateResourceTotalCompressedLength, m_UpdateResourceTotalCompressedLength);
        ChangeState<ProcedureUpdateResources>(procedureOwner);
    }

    /// <summary>
    /// The version check: a GET of the build's address pattern with {0} "Android" and {1} the gray-test category (as
    /// URI data). A build without an address, or with one that can't be formatted, ends the road with a warning.
    /// </summary>
    void SendVersionCheck()
    {
        string pattern = GameEntry.BuiltinData!.BuildInfo!.CheckVersionUrl ?? string.Empty;
        try
        {
            string url = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, "Android", Uri.EscapeDataString(UpdateVersionInfo.GetInstance().GetCurrUserType()));
            GameEntry.WebRequest!.AddWebRequest(url, this);
        }
        catch (Exception ex) when (ex is FormatException or FrameworkException)
        {
            VersionCheckEnded = true;
            FrameworkLog.Warning("Runtime ----------------> Check version failure, error message is '{0}'.", ex.Message);
        }
    }

    void _OnCheckResourcesComplete(int movedCount, int removedCount, int updateCount, long updateTotalLength, long updateTotalCompressedLength)
    {
        m_CheckResourcesComplete = true;
        m_UpdateResourceCount = updateCount;
        m_UpdateResourceTotalCompressedLength = updateTotalCompressedLength;
        m_NeedUpdateResources = updateCount > 0;
        FrameworkLog.Info("Check resources complete, '{0}' resources need to update, compressed length is '{1}', uncompressed length is '{2}'.", updateCount, updateTotalCompressedLength, updateTotalLength);
    }

    void OnWebRequestSuccess(object? sender, GameEventArgs e)
    {
        var ne = (WebRequestSuccessEventArgs)e;
        if (ne.UserData != this) return;
        VersionCheckEnded = true;
        string text = Encoding.UTF8.GetString(ne.GetWebResponseBytes());
        Log.Info("版本号\n" + text);
        m_VersionInfo = VersionInfo.Parse(text);
        if (m_VersionInfo is null)
        {
            FrameworkLog.Error("远端版本信息获取失败");
            return;
        }

        string? prefix = Utility.Path.GetRegularPath(m_VersionInfo.UpdatePrefixUri);
        if (!UpdateSettings.IsAllowedUpdatePrefix(prefix))
        {
            // Every resource would come from this address: only a secure or local one on the build's list is used.
            FrameworkLog.Error("The update prefix '{0}' is not allowed; the background update stops.", prefix);
            return;
        }

        var resource = GameEntry.Resource!;
        resource.UpdatePrefixUri = prefix;
        m_NeedUpdateVersion = resource.CheckVersionList(m_VersionInfo.InternalResourceVersion) == CheckVersionListResult.NeedUpdate;
        UpdateVersionInfo.GetInstance().m_NeedUpdateVersion = m_NeedUpdateVersion;
        if (!m_NeedUpdateVersion) return;
        resource.UpdateVersionList(m_VersionInfo.VersionListLength, m_VersionInfo.VersionListHashCode, m_VersionInfo.VersionListCompressedLength, m_VersionInfo.VersionListCompressedHashCode, m_UpdateVersionListCallbacks!);
    }

    void OnWebRequestFailure(object? sender, GameEventArgs e)
    {
        var ne = (WebRequestFailureEventArgs)e;
        if (ne.UserData != this) return;
        VersionCheckEnded = true;
        FrameworkLog.Warning("Runtime ----------------> Check version failure, error message is '{0}'.", ne.ErrorMessage);
    }

    void OnUpdateVersionListSuccess(string downloadPath, string downloadUri)
    {
        FrameworkLog.Info("开始检查资源版本文件");
        GameEntry.Resource!.CheckResources(OnCheckResourcesComplete, false);
    }

    void OnUpdateVersionListFailure(string downloadUri, string errorMessage) =>
        FrameworkLog.Error("检查资源版本文件失败 URL:" + downloadUri + " Msg:" + errorMessage);

    void OnCheckResourcesComplete(int movedCount, int removedCount, int updateCount, long updateTotalLength, long updateTotalCompressedLength)
    {
        FrameworkLog.Info(
            Utility.Text.Format("资源检查结束 需要下载新资源?<color=#00EAFF>{0}</color>\n", updateCount > 0 ? "True" : "False")
            + Utility.Text.Format("updateCount:{0} updateTotalCompressedLength:{1} updateTotalLength{2}", updateCount, updateTotalCompressedLength, updateTotalLength));
        if (updateCount < 1) return;

        // A new background download counts from nothing, and only its own resources' events.
        m_UpdateLengthData.Clear();
        m_UpdateSuccessCount = 0;
        backgroundNames.Clear();
        var resource = GameEntry.Resource!;
        if (resource.ResourceManager.ResourceUpdater is { } updater)
        {
            foreach (var info in updater.UpdateCandidates.Values.Where(u => u.Background)) backgroundNames.Add(info.ResourceName.FullName);
        }

        backgroundDownloading = true;
        resource.UpdateResources(OnUpdateResourcesComplete, background: true);
        m_UpdateTotalCompressedLength = updateTotalCompressedLength;
        m_UpdateCount = updateCount;
    }

    void OnUpdateResourcesComplete(ResourceGroup resourceGroup, bool result)
    {
        backgroundDownloading = false;
        if (!result)
        {
            FrameworkLog.Error("Runtime ----------------> Update resources complete with errors.");
            return;
        }

        var setting = GameEntry.Setting!;
        setting.SetBool(SettingKey.NeedUpdateVersion, true);
        setting.SetBool(SettingKey.AssetsDownloaded, true);
        setting.Save();
        FrameworkLog.Info("Runtime ----------------> Update resources complete with no errors.");
    }

    /// <summary>Sums the counted bytes and hands the background download's state to <see cref="UpdateVersionInfo"/>.</summary>
    void RefreshProgress()
    {
        long current = 0;
        foreach (var data in m_UpdateLengthData) current += data.Length;
        m_progressTotal = UpdateVersionInfo.Progress(current, m_UpdateTotalCompressedLength);
        UpdateVersionInfo.GetInstance().SetUpdateVersion(m_UpdateSuccessCount, m_UpdateCount, current, m_UpdateTotalCompressedLength);
        FrameworkLog.Info("资源下载进度 {0}", m_progressTotal);
    }

    // Events reach the bus a frame after they happen, so the last ones of a run can arrive after its end: a name
    // counts when it belongs to the latest background download.
    bool Counts(string name) => backgroundNames.Contains(name);

    UpdateLengthData? Find(string name) => m_UpdateLengthData.Find(d => string.Equals(d.Name, name, StringComparison.Ordinal));

    void OnResourceUpdateStart(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateStartEventArgs)e;
        if (!Counts(ne.Name)) return;
        if (Find(ne.Name) is { } data)
        {
            data.Length = 0;
            RefreshProgress();
            return;
        }

        m_UpdateLengthData.Add(new UpdateLengthData(ne.Name));
    }

    void OnResourceUpdateChanged(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateChangedEventArgs)e;
        if (!Counts(ne.Name)) return;
        if (Find(ne.Name) is not { } data)
        {
            FrameworkLog.Info("资源下载无效-> " + ne.Name);
            return;
        }

        data.Length = ne.CurrentLength;
        RefreshProgress();
    }

    void OnResourceUpdateSuccess(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateSuccessEventArgs)e;
        if (!Counts(ne.Name)) return;
        FrameworkLog.Info("资源更新完成->" + ne.Name);
        if (Find(ne.Name) is not { } data)
        {
            FrameworkLog.Warning("Runtime ----------------> Update resource '{0}' is invalid.", ne.Name);
            return;
        }

        data.Length = ne.CompressedLength;
        m_UpdateSuccessCount++;
        RefreshProgress();
    }

    void OnResourceUpdateFailure(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateFailureEventArgs)e;
        if (!Counts(ne.Name)) return;
        string retry = ne.RetryCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ne.RetryCount >= ne.TotalRetryCount)
        {
            FrameworkLog.Error("资源更新失败 ----------------> Update resource '{0}' failure from '{1}' with error message '{2}', retry count '{3}'.", ne.Name, ne.DownloadUri, ne.ErrorMessage, retry);
            return;
        }

        FrameworkLog.Info("资源更新失败--> Update resource '{0}' failure from '{1}' with error message '{2}', retry count '{3}'.", ne.Name, ne.DownloadUri, ne.ErrorMessage, retry);
        if (Find(ne.Name) is not { } data)
        {
            FrameworkLog.Warning("Runtime ----------------> Update resource '{0}' is invalid.", ne.Name);
            return;
        }

        m_UpdateLengthData.Remove(data);
        RefreshProgress();
    }
}
