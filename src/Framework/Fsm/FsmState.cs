namespace Framework;

/// <summary>
/// A state of a <see cref="Fsm{TOwner}"/>. The machine calls the five slots: <see cref="OnInit"/> once when it is
/// made, <see cref="OnEnter"/> when the state becomes current, <see cref="OnUpdate"/> every update while it is
/// current, <see cref="OnLeave"/> when another state takes over or the machine shuts down, and
/// <see cref="OnDestroy"/> once when the machine shuts down.
/// </summary>
public abstract class FsmState<TOwner>
    where TOwner : class
{
    protected internal virtual void OnInit(Fsm<TOwner> fsm)
    {
    }

    protected internal virtual void OnEnter(Fsm<TOwner> fsm)
    {
    }

    protected internal virtual void OnUpdate(Fsm<TOwner> fsm, float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <param name="isShutdown">True when the state is left because the machine shuts down.</param>
    protected internal virtual void OnLeave(Fsm<TOwner> fsm, bool isShutdown)
    {
    }

    protected internal virtual void OnDestroy(Fsm<TOwner> fsm)
    {
    }

    /// <summary>Makes <typeparamref name="TState"/> the current state of <paramref name="fsm"/>.</summary>
    protected void ChangeState<TState>(Fsm<TOwner> fsm)
        where TState : FsmState<TOwner>
    {
        ArgumentNullException.ThrowIfNull(fsm);
        fsm.ChangeState(typeof(TState));
    }

    /// <summary>Makes the state of type <paramref name="stateType"/> the current state of <paramref name="fsm"/>.</summary>
    protected void ChangeState(Fsm<TOwner> fsm, Type stateType)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        fsm.ChangeState(stateType);
    }
}
