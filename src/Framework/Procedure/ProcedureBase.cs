namespace Framework;

/// <summary>
/// Base of the procedures: the states of the <see cref="ProcedureManager"/>'s machine. A procedure picks its
/// successor with <c>ChangeState&lt;T&gt;(procedureOwner)</c> and shares values with the others through the
/// machine's named data.
/// </summary>
public abstract class ProcedureBase : FsmState<ProcedureManager>
{
}
