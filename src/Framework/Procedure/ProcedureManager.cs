namespace Framework;

/// <summary>
/// Runs the application's procedures: a state machine whose states are the procedure instances it is given.
/// Initialise it with the procedures, start the entrance procedure, update it every frame and shut it down at the
/// end (the current procedure is then left with isShutdown true). Main thread only.
/// </summary>
public sealed class ProcedureManager
{
    Fsm<ProcedureManager>? fsm;

    /// <summary>The procedures' state machine (its named data is the procedure data); nothing before <see cref="Initialize"/>.</summary>
    public Fsm<ProcedureManager>? ProcedureFsm => fsm;

    public ProcedureBase? CurrentProcedure => (ProcedureBase?)fsm?.CurrentState;

    /// <summary>Seconds since the current procedure was entered.</summary>
    public float CurrentProcedureTime => fsm?.CurrentStateTime ?? 0f;

    /// <summary>Makes the machine from <paramref name="procedures"/> (each procedure's OnInit runs now).</summary>
    public void Initialize(IEnumerable<ProcedureBase> procedures)
    {
        ArgumentNullException.ThrowIfNull(procedures);
        if (fsm is { IsDestroyed: false }) throw new FrameworkException("Procedures are already initialized.");
        fsm = new Fsm<ProcedureManager>("Procedure", this, procedures);
    }

    public void Initialize(params ProcedureBase[] procedures) => Initialize((IEnumerable<ProcedureBase>)procedures);

    public void StartProcedure<T>()
        where T : ProcedureBase => StartProcedure(typeof(T));

    public void StartProcedure(Type procedureType) => Fsm().Start(procedureType);

    public bool HasProcedure<T>()
        where T : ProcedureBase => fsm?.HasState<T>() ?? false;

    public bool HasProcedure(Type procedureType) => fsm?.HasState(procedureType) ?? false;

    public T? GetProcedure<T>()
        where T : ProcedureBase => fsm?.GetState<T>();

    public ProcedureBase? GetProcedure(Type procedureType) => (ProcedureBase?)fsm?.GetState(procedureType);

    /// <summary>Runs the current procedure's update.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds) => fsm?.Update(elapseSeconds, realElapseSeconds);

    /// <summary>Leaves the current procedure (isShutdown true) and destroys every procedure.</summary>
    public void Shutdown()
    {
        fsm?.Shutdown();
        fsm = null;
    }

    Fsm<ProcedureManager> Fsm() => fsm ?? throw new FrameworkException("You must initialize procedures first.");
}
