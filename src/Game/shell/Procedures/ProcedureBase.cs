namespace MyCommon;

/// <summary>Base of the start-up procedures.</summary>
public abstract class ProcedureBase : Framework.ProcedureBase
{
    /// <summary>Whether the procedure uses the platform's own dialogs; every procedure answers true.</summary>
    public abstract bool UseNativeDialog { get; }
}
