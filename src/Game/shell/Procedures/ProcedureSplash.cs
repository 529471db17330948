using Engine;
using Framework;

namespace MyCommon;

/// <summary>
/// Chooses between the resource check and, in editor resource mode, the script host; current for one update.
/// </summary>
public sealed class ProcedureSplash : ProcedureBase
{
    public override bool UseNativeDialog => true;

    protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        Log.Info("---------> ProcedureSplash");
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (GameEntry.Base!.EditorResourceMode)
        {
            FrameworkLog.Info("Editor resource mode detected.");
            ChangeState<ProcedureLaunchTsEnv>(procedureOwner);
            return;
        }

        FrameworkLog.Info("Updatable resource mode detected.");
        procedureOwner.SetData<VarBoolean>(ProcedureDataName.CheckLocalResource, true);
        ChangeState<ProcedureCheckResources>(procedureOwner);
    }
}
