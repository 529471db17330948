using System.Text;
using Engine;
using Framework;
using Framework.Resource;
using Scripting;

namespace MyCommon;

/// <summary>
/// Downloads a newer version list into the temporary download folder, then the resource check. Beside the start-up
/// chain, like <see cref="ProcedureCheckVersion"/>; a failed download also goes on to the resource check.
/// </summary>
public sealed class ProcedureUpdateVersion : ProcedureBase
{
    bool m_UpdateVersionComplete;
    UpdateVersionListCallbacks? m_UpdateVersionListCallbacks;
    bool failed;

    [ScriptVisible]
    public ProcedureUpdateVersion()
    {
    }

    public override bool UseNativeDialog => true;

    protected override void OnInit(Fsm<ProcedureManager> procedureOwner)
    {
        base.OnInit(procedureOwner);
        m_UpdateVersionListCallbacks = new UpdateVersionListCallbacks(OnUpdateVersionListSuccess, OnUpdateVersionListFailure);
    }

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_UpdateVersionComplete = false;
        failed = false;
        m_UpdateVersionListCallbacks ??= new UpdateVersionListCallbacks(OnUpdateVersionListSuccess, OnUpdateVersionListFailure);
        GameEntry.Resource!.UpdateVersionList(
            procedureOwner.GetData<VarInt32>("VersionListLength"),
            procedureOwner.GetData<VarInt32>("VersionListHashCode"),
            procedureOwner.GetData<VarInt32>("VersionListCompressedLength"),
            procedureOwner.GetData<VarInt32>("VersionListCompressedHashCode"),
            m_UpdateVersionListCallbacks);
        procedureOwner.RemoveData("VersionListLength");
        procedureOwner.RemoveData("VersionListHashCode");
        procedureOwner.RemoveData("VersionListCompressedLength");
        procedureOwner.RemoveData("VersionListCompressedHashCode");
    }

    protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!m_UpdateVersionComplete && !failed) return;
        // The first check of a process must be the local one (a background check waits for a completed check); the
        // downloaded list in "DownloadTemp" is what the background road then checks against.
        procedureOwner.SetData<VarBoolean>(ProcedureDataName.CheckLocalResource, true);
        ChangeState<ProcedureCheckResources>(procedureOwner);
    }

    void OnUpdateVersionListSuccess(string downloadPath, string downloadUri)
    {
        m_UpdateVersionComplete = true;
        FrameworkLog.Info("Update version list from '{0}' success.", downloadUri);
    }

    void OnUpdateVersionListFailure(string downloadUri, string errorMessage)
    {
        failed = true;
        FrameworkLog.Warning("Update version list from '{0}' failure, error message is '{1}'.", downloadUri, errorMessage);
    }
}
