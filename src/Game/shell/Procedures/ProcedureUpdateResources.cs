using System.Globalization;
using Engine;
using Framework;
using Framework.Resource;
using Scripting;

namespace MyCommon;

/// <summary>
/// The foreground update: downloads what the local check found missing or outdated before the scripts start,
/// shows the progress form, moves the downloads into the read-write path once all succeeded, then hands over to the
/// script host. The update waits for an update prefix from this launch's version check; without one, or after a
/// bounded number of tries that ended with errors, the start-up goes on with the resources the device has (logged).
/// </summary>
public sealed class ProcedureUpdateResources : ProcedureBase
{
    bool m_UpdateResourcesComplete;
    int m_UpdateCount;
    long m_UpdateTotalCompressedLength;
    int m_UpdateSuccessCount;
    readonly List<UpdateLengthData> m_UpdateLengthData = [];
    UpdateResourceForm? m_UpdateResourceForm;

    bool started;
    bool goOnWithoutUpdate;
    int failedRuns;
    int updatesSinceComplete;

    [ScriptVisible]
    public ProcedureUpdateResources()
    {
    }

    public override bool UseNativeDialog => true;

    /// <summary>The progress form while the update runs, or nothing.</summary>
    public UpdateResourceForm? Form => m_UpdateResourceForm;

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_UpdateResourcesComplete = false;
        m_UpdateCount = procedureOwner.GetData<VarInt32>(ProcedureDataName.UpdateResourceCount);
        procedureOwner.RemoveData(ProcedureDataName.UpdateResourceCount);
        m_UpdateTotalCompressedLength = procedureOwner.GetData<VarInt64>(ProcedureDataName.UpdateResourceTotalCompressedLength);
        procedureOwner.RemoveData(ProcedureDataName.UpdateResourceTotalCompressedLength);
        m_UpdateSuccessCount = 0;
        m_UpdateLengthData.Clear();
        m_UpdateResourceForm = null;
        started = false;
        goOnWithoutUpdate = false;
        failedRuns = 0;
        updatesSinceComplete = 0;

        var events = GameEntry.Event!;
        events.Subscribe(ResourceUpdateStartEventArgs.EventId, OnResourceUpdateStart);
        events.Subscribe(ResourceUpdateChangedEventArgs.EventId, OnResourceUpdateChanged);
        events.Subscribe(ResourceUpdateSuccessEventArgs.EventId, OnResourceUpdateSuccess);
        events.Subscribe(ResourceUpdateFailureEventArgs.EventId, OnResourceUpdateFailure);

        // No one is asked on a carrier-data connection (there is no dialog for it), so the update never waits there.
        if (Application.InternetReachability == NetworkReachability.ReachableViaCarrierDataNetwork)
            FrameworkLog.Info("The update starts on a carrier-data connection.");
        StartWhenPrefixKnown(procedureOwner);
    }

    protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!started && !goOnWithoutUpdate) StartWhenPrefixKnown(procedureOwner);
        if (goOnWithoutUpdate)
        {
            ChangeState<ProcedureLaunchTsEnv>(procedureOwner);
            return;
        }

        // The last downloads' events reach the bus after the end of the update: the form shows them before it goes.
        if (m_UpdateResourcesComplete && (m_UpdateSuccessCount >= m_UpdateCount || ++updatesSinceComplete > 2)) ChangeState<ProcedureLaunchTsEnv>(procedureOwner);
    }

    protected override void OnLeave(Fsm<ProcedureManager> procedureOwner, bool isShutdown)
    {
        if (m_UpdateResourceForm.Alive()) EngineObject.Destroy(m_UpdateResourceForm!.SceneObject);
        m_UpdateResourceForm = null;
        var events = GameEntry.Event!;
        events.Unsubscribe(ResourceUpdateStartEventArgs.EventId, OnResourceUpdateStart);
        events.Unsubscribe(ResourceUpdateChangedEventArgs.EventId, OnResourceUpdateChanged);
        events.Unsubscribe(ResourceUpdateSuccessEventArgs.EventId, OnResourceUpdateSuccess);
        events.Unsubscribe(ResourceUpdateFailureEventArgs.EventId, OnResourceUpdateFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    // The downloads need the update prefix that this launch's version answer sets; until the check has ended the
    // update waits, and a check that ended without a usable prefix lets the start-up go on without the update.
    void StartWhenPrefixKnown(Fsm<ProcedureManager> procedureOwner)
    {
        if (!string.IsNullOrEmpty(GameEntry.Resource!.UpdatePrefixUri))
        {
            StartUpdateResources(null);
            return;
        }

        var check = procedureOwner.GetState<ProcedureCheckResources>();
        if (check is null || check.VersionCheckEnded)
        {
            Log.Error("Update resources has no update prefix; the game starts with the resources on the device.");
            goOnWithoutUpdate = true;
        }
    }

    /// <summary>Makes the progress form when there is none and starts the download of every resource the check found.</summary>
    [ScriptVisible]
    public void StartUpdateResources(object? userData)
    {
        _ = userData;
        started = true;
        if (m_UpdateResourceForm is null && GameEntry.BuiltinData?.UpdateResourceFormTemplate is { } template)
            m_UpdateResourceForm = EngineObject.Instantiate(template).GetComponent<UpdateResourceForm>();
        FrameworkLog.Info("Start update resources...");
        GameEntry.Resource!.UpdateResources(OnUpdateResourcesComplete, background: false);
    }

    /// <summary>Shows the counted bytes against the total, with the localized progress text.</summary>
    void RefreshProgress()
    {
        long current = 0;
        foreach (var data in m_UpdateLengthData) current += data.Length;
        float progress = UpdateVersionInfo.Progress(current, m_UpdateTotalCompressedLength);
        float speed = GameEntry.Download?.CurrentSpeed ?? 0f;
        string text = ProgressText(
            m_UpdateSuccessCount.ToString(CultureInfo.CurrentCulture),
            m_UpdateCount.ToString(CultureInfo.CurrentCulture),
            Utility.Converter.GetByteLengthString(current),
            Utility.Converter.GetByteLengthString(m_UpdateTotalCompressedLength),
            progress,
            Utility.Converter.GetByteLengthString((int)speed));
        if (m_UpdateResourceForm.Alive()) m_UpdateResourceForm!.SetProgress(progress, text);
    }

    static string ProgressText(params object?[] args) =>
        GameEntry.Localization is { } localization ? localization.GetString("UpdateResource.Tips", args) : "<NoKey>UpdateResource.Tips";

    void OnUpdateResourcesComplete(ResourceGroup resourceGroup, bool result)
    {
        if (!result)
        {
            FrameworkLog.Error("Update resources complete with errors.");
            failedRuns++;
            if (failedRuns <= UpdateSettings.ForegroundUpdateRetryCount)
            {
                m_UpdateLengthData.Clear();
                m_UpdateSuccessCount = 0;
                FrameworkLog.Info("Update resources again ({0} of {1}).", failedRuns, UpdateSettings.ForegroundUpdateRetryCount);
                GameEntry.Resource!.UpdateResources(OnUpdateResourcesComplete, background: false);
                return;
            }

            Log.Error("Update resources failed; the game starts with the resources on the device.");
            goOnWithoutUpdate = true;
            return;
        }

        m_UpdateResourcesComplete = true;
        var resource = GameEntry.Resource!;
        if (!string.IsNullOrEmpty(resource.DownloadTempFolder)) resource.DownloadTempFileMoveToReadWrite();
        FrameworkLog.Info("Update resources complete with no errors.");
    }

    UpdateLengthData? Find(string name) => m_UpdateLengthData.Find(d => string.Equals(d.Name, name, StringComparison.Ordinal));

    void OnResourceUpdateStart(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateStartEventArgs)e;
        if (Find(ne.Name) is { } data)
        {
            FrameworkLog.Warning("Update resource '{0}' is invalid.", ne.Name);
            data.Length = 0;
            RefreshProgress();
            return;
        }

        m_UpdateLengthData.Add(new UpdateLengthData(ne.Name));
    }

    void OnResourceUpdateChanged(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateChangedEventArgs)e;
        if (Find(ne.Name) is not { } data)
        {
            FrameworkLog.Warning("Update resource '{0}' is invalid.", ne.Name);
            return;
        }

        data.Length = ne.CurrentLength;
        RefreshProgress();
    }

    void OnResourceUpdateSuccess(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateSuccessEventArgs)e;
        FrameworkLog.Info("Update resource '{0}' success.", ne.Name);
        if (Find(ne.Name) is not { } data)
        {
            FrameworkLog.Warning("Update resource '{0}' is invalid.", ne.Name);
            return;
        }

        data.Length = ne.CompressedLength;
        m_UpdateSuccessCount++;
        RefreshProgress();
    }

    void OnResourceUpdateFailure(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateFailureEventArgs)e;
        string retry = ne.RetryCount.ToString(CultureInfo.InvariantCulture);
        if (ne.RetryCount >= ne.TotalRetryCount)
        {
            FrameworkLog.Error("Update resource '{0}' failure from '{1}' with error message '{2}', retry count '{3}'.", ne.Name, ne.DownloadUri, ne.ErrorMessage, retry);
            return;
        }

        FrameworkLog.Info("Update resource '{0}' failure from '{1}' with error message '{2}', retry count '{3}'.", ne.Name, ne.DownloadUri, ne.ErrorMessage, retry);
        if (Find(ne.Name) is not { } data)
        {
            FrameworkLog.Warning("Update resource '{0}' is invalid.", ne.Name);
            return;
        }

        m_UpdateLengthData.Remove(data);
        RefreshProgress();
    }
}
