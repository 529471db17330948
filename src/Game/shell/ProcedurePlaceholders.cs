using Framework;

namespace MyCommon;

/// <summary>
/// Base of the start-up procedures whose work is not in this build yet. Entering one logs that it is not
/// available, and the chain stays there.
/// </summary>
public abstract class PendingProcedure : ProcedureBase
{
    public override bool UseNativeDialog => true;

    protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        FrameworkLog.Warning("{0} is not available in this build; the start-up waits here.", GetType().Name);
    }
}

/// <summary>Unpacks the built-in archive (not in this build yet).</summary>
public sealed class ProcedureUnzipBaseFile : PendingProcedure
{
}

/// <summary>Moves a finished background download into place (not in this build yet).</summary>
public sealed class ProcedureCheckDownload : PendingProcedure
{
}

/// <summary>Checks the resources against the version lists (not in this build yet).</summary>
public sealed class ProcedureCheckResources : PendingProcedure
{
}

/// <summary>Downloads the resources the check found (not in this build yet).</summary>
public sealed class ProcedureUpdateResources : PendingProcedure
{
}

/// <summary>Asks the version-check service for the remote version (never entered by the chain).</summary>
public sealed class ProcedureCheckVersion : PendingProcedure
{
}

/// <summary>Downloads a newer version list (never entered by the chain).</summary>
public sealed class ProcedureUpdateVersion : PendingProcedure
{
}
