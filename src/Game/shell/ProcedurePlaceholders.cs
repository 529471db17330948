using Framework;

namespace MyCommon;

/// <summary>
/// The script host's procedure, last of the chain: it stays current for as long as the game runs. The script
/// environment itself comes with the script host; leaving (the framework shutting down) raises the
/// script-environment disposal event.
/// </summary>
public sealed class ProcedureLaunchTsEnv : ProcedureBase
{
    public override bool UseNativeDialog => true;

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        FrameworkLog.Info("ProcedureLaunchTsEnv entered; the script host is not in this build yet.");
    }

    protected override void OnLeave(Fsm<ProcedureManager> procedureOwner, bool isShutdown)
    {
        ApplicationEvent.Call_OnDisposeTsEnv();
        base.OnLeave(procedureOwner, isShutdown);
    }
}
