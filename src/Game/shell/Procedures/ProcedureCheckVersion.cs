/*
 * Runs one remote version check as a state of the procedure machine. OnEnter clears the last
 * answer, subscribes to the web-request events and sends the request. The event handlers only
 * record the outcome in the flag fields. OnUpdate polls those flags and is the one place that
 * changes state, after putting the next procedure's input into the machine's data. OnLeave takes
 * the two subscriptions off again.
 */
using System.Text;
using Engine;
using Framework;
using Framework.Resource;
using Scripting;

namespace MyCommon;

/// <summary>
/// Asks the version-check service for the remote record and decides whether the device's version list is current;
/// then the version-list update or the resource check. Beside the start-up chain: only a procedure set that names it
/// makes it current. Every outcome leads on (a failure, no record or a forced update to the resource check), so the
/// start-up never stops here.
/// </summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    /// <summary>
    /// Set by an accepted answer and by Fail; until then OnUpdate keeps waiting, unless goOn is
    /// set.
    /// </summary>
    bool m_CheckVersionComplete;
    bool m_NeedUpdateVersion;
    /// <summary>
    /// Never null while m_NeedUpdateVersion is true, since that flag is computed only after a
    /// successful parse; OnUpdate relies on this.
    /// </summary>
    VersionInfo? m_VersionInfo;
    bool m_NetWorkFail;
    /// <summary>
    /// An answer came but is not used: it did not parse, it forces a game update, or its update
    /// prefix is refused.
    /// </summary>
    bool goOn;

    [ScriptVisible]
    public ProcedureCheckVersion()
    {
    }

    public override bool UseNativeDialog => true;

    public VersionInfo? VersionInfo => m_VersionInfo;

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_VersionInfo = null;
        m_CheckVersionComplete = false;
        m_NeedUpdateVersion = false;
        goOn = false;
        var events = GameEntry.Event!;
        // Subscribed before the request is added, so that its result finds the handlers in place.
        events.Subscribe(WebRequestSuccessEventArgs.EventId, OnWebRequestSuccess);
        events.Subscribe(WebRequestFailureEventArgs.EventId, OnWebRequestFailure);
        string pattern = GameEntry.BuiltinData!.BuildInfo!.CheckVersionUrl ?? string.Empty;
        string testVersion = GameEntry.Setting!.GetString(SettingKey.GameTestVersion);
        try
        {
            // With the pattern "v/{0}/{1}" and the test version "a b" the address becomes
            // "v/Android/a%20b". A pattern that asks for {2} throws FormatException and ends in
            // Fail. Passing this as user data lets the handlers recognise their own request.
            GameEntry.WebRequest!.AddWebRequest(string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, GetPlatformPath(), Uri.EscapeDataString(testVersion)), this);
        }
        catch (Exception ex) when (ex is FormatException or FrameworkException)
        {
            Fail(ex.Message);
        }
    }

    protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // Tested before m_CheckVersionComplete, because the goOn outcomes leave that flag false
        // and would otherwise wait forever.
        if (m_NetWorkFail || goOn)
        {
            // Set before the change of state: ProcedureCheckResources reads and removes this value
            // on entry and passes it to its resource check.
            procedureOwner.SetData<VarBoolean>(ProcedureDataName.CheckLocalResource, true);
            ChangeState<ProcedureCheckResources>(procedureOwner);
            return;
        }

        if (!m_CheckVersionComplete) return;
        if (m_NeedUpdateVersion)
        {
            var info = m_VersionInfo!;
            procedureOwner.SetData<VarInt32>("VersionListLength", info.VersionListLength);
            procedureOwner.SetData<VarInt32>("VersionListHashCode", info.VersionListHashCode);
            procedureOwner.SetData<VarInt32>("VersionListCompressedLength", info.VersionListCompressedLength);
            procedureOwner.SetData<VarInt32>("VersionListCompressedHashCode", info.VersionListCompressedHashCode);
            ChangeState<ProcedureUpdateVersion>(procedureOwner);
            return;
        }

        procedureOwner.SetData<VarBoolean>(ProcedureDataName.CheckLocalResource, true);
        ChangeState<ProcedureCheckResources>(procedureOwner);
    }

    protected override void OnLeave(Fsm<ProcedureManager> procedureOwner, bool isShutdown)
    {
        var events = GameEntry.Event!;
        // Each entry subscribes anew, so a handler left behind would still receive events after
        // this procedure has ended.
        events.Unsubscribe(WebRequestSuccessEventArgs.EventId, OnWebRequestSuccess);
        events.Unsubscribe(WebRequestFailureEventArgs.EventId, OnWebRequestFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    public static string GetPlatformPath() => "Android";

    /// <summary>Opens the build's store page, when it has one (the desktop logs the address).</summary>
    public void GotoUpdateApp(object? userData)
    {
        _ = userData;
        string? url = GameEntry.BuiltinData?.BuildInfo?.AndroidAppUrl;
        if (!string.IsNullOrEmpty(url)) FrameworkLog.Info("Open the application page '{0}'.", url);
    }

    void OnWebRequestSuccess(object? sender, GameEventArgs e)
    {
        var ne = (WebRequestSuccessEventArgs)e;
        // The event also reports requests made by others; only the one carrying this instance
        // counts.
        if (ne.UserData != this) return;
        m_VersionInfo = VersionInfo.Parse(Encoding.UTF8.GetString(ne.GetWebResponseBytes()));
        if (m_VersionInfo is null)
        {
            FrameworkLog.Error("Parse VersionInfo failure.");
            goOn = true;
            return;
        }

        var build = GameEntry.BuiltinData!.BuildInfo!;
        FrameworkLog.Info("Latest game version is '{0} ({1})', local game version is '{2} ({3})'.", m_VersionInfo.LatestGameVersion, m_VersionInfo.InternalGameVersion, build.GameVersion, build.InternalGameVersion);
        // Decided before the prefix and the version list are looked at, so a forced update leaves
        // the resource component's update address unchanged.
        if (m_VersionInfo.ForceUpdateGame)
        {
            GotoUpdateApp(null);
            goOn = true;
            return;
        }

        string? prefix = Utility.Path.GetRegularPath(m_VersionInfo.UpdatePrefixUri);
        // Checked before the prefix is assigned, because resource downloads take their address
        // from it.
        if (!UpdateSettings.IsAllowedUpdatePrefix(prefix))
        {
            FrameworkLog.Error("The update prefix '{0}' is not allowed.", prefix);
            goOn = true;
            return;
        }

        var resource = GameEntry.Resource!;
        resource.UpdatePrefixUri = prefix;
        m_CheckVersionComplete = true;
        m_NeedUpdateVersion = resource.CheckVersionList(m_VersionInfo.InternalResourceVersion) == CheckVersionListResult.NeedUpdate;
    }

    void OnWebRequestFailure(object? sender, GameEventArgs e)
    {
        var ne = (WebRequestFailureEventArgs)e;
        if (ne.UserData != this) return;
        Fail(ne.ErrorMessage);
    }

    /// <summary>
    /// Shared by a request that could not be sent and one that failed; OnUpdate then goes to the
    /// resource check without a version-list update.
    /// </summary>
    void Fail(string message)
    {
        m_NetWorkFail = true;
        m_CheckVersionComplete = true;
        m_NeedUpdateVersion = false;
        FrameworkLog.Warning("Check version failure, error message is '{0}'.", message);
    }
}
