namespace Framework;

/// <summary>
/// A finite state machine of an owner: a fixed set of states, one instance per state type, one of them current,
/// and named data the states share (<see cref="Variable"/>s). States change only through their own
/// <c>ChangeState</c> helper: the old state's <see cref="FsmState{TOwner}.OnLeave"/> runs before the new state's
/// <see cref="FsmState{TOwner}.OnEnter"/>. Main thread only.
/// </summary>
public sealed class Fsm<TOwner>
    where TOwner : class
{
    readonly Dictionary<Type, FsmState<TOwner>> states = [];
    readonly List<FsmState<TOwner>> stateOrder = [];
    readonly Dictionary<string, Variable> data = new(StringComparer.Ordinal);

    /// <summary>Makes the machine and runs <see cref="FsmState{TOwner}.OnInit"/> of each state, in the given order.</summary>
    public Fsm(string name, TOwner owner, IEnumerable<FsmState<TOwner>> states)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(states);
        Name = name ?? string.Empty;
        Owner = owner;
        foreach (var state in states)
        {
            if (state is null) throw new FrameworkException(Utility.Text.Format("FSM '{0}' states are invalid.", Name));
            var type = state.GetType();
            if (!this.states.TryAdd(type, state))
                throw new FrameworkException(Utility.Text.Format("FSM '{0}' state '{1}' is already exist.", Name, type.FullName));
            stateOrder.Add(state);
        }

        if (stateOrder.Count == 0) throw new FrameworkException(Utility.Text.Format("FSM '{0}' states are invalid.", Name));
        foreach (var state in stateOrder) state.OnInit(this);
    }

    public string Name { get; }

    public TOwner Owner { get; }

    public int StateCount => stateOrder.Count;

    public bool IsRunning => CurrentState is not null;

    public bool IsDestroyed { get; private set; }

    public FsmState<TOwner>? CurrentState { get; private set; }

    /// <summary>Seconds (scaled, as passed to <see cref="Update"/>) since the current state was entered.</summary>
    public float CurrentStateTime { get; private set; }

    /// <summary>The states, in the order the machine was given them.</summary>
    public IReadOnlyList<FsmState<TOwner>> GetAllStates() => stateOrder;

    public bool HasState<TState>()
        where TState : FsmState<TOwner> => states.ContainsKey(typeof(TState));

    public bool HasState(Type stateType) => stateType is not null && states.ContainsKey(stateType);

    public TState? GetState<TState>()
        where TState : FsmState<TOwner> => states.TryGetValue(typeof(TState), out var state) ? (TState)state : null;

    public FsmState<TOwner>? GetState(Type stateType) =>
        stateType is not null && states.TryGetValue(stateType, out var state) ? state : null;

    /// <summary>Enters the first state; the machine must not be running yet.</summary>
    public void Start<TState>()
        where TState : FsmState<TOwner> => Start(typeof(TState));

    public void Start(Type stateType)
    {
        CheckAlive();
        if (IsRunning) throw new FrameworkException(Utility.Text.Format("FSM '{0}' is running, can not start again.", Name));
        var state = FindState(stateType);
        CurrentStateTime = 0f;
        CurrentState = state;
        state.OnEnter(this);
    }

    /// <summary>Advances the current state's time and runs its update.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (IsDestroyed || CurrentState is not { } state) return;
        CurrentStateTime += elapseSeconds;
        state.OnUpdate(this, elapseSeconds, realElapseSeconds);
    }

    /// <summary>Leaves the current state (shutting down), destroys every state and drops the data.</summary>
    public void Shutdown()
    {
        if (IsDestroyed) return;
        if (CurrentState is { } current)
        {
            current.OnLeave(this, true);
            CurrentState = null;
            CurrentStateTime = 0f;
        }

        foreach (var state in stateOrder) state.OnDestroy(this);
        data.Clear();
        IsDestroyed = true;
    }

    public bool HasData(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return data.ContainsKey(name);
    }

    /// <summary>The variable under <paramref name="name"/>, or nothing when there is none.</summary>
    public Variable? GetData(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return data.TryGetValue(name, out var variable) ? variable : null;
    }

    /// <summary>The variable under <paramref name="name"/> as TData, or nothing when there is none or it has another type.</summary>
    public TData? GetData<TData>(string name)
        where TData : Variable => GetData(name) as TData;

    /// <summary>
    /// Keeps <paramref name="data"/> under <paramref name="name"/>, replacing what was there. The machine does not
    /// give replaced or removed variables back to the pool, so a variable read earlier keeps its value.
    /// </summary>
    public void SetData<TData>(string name, TData data)
        where TData : Variable
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        this.data[name] = data;
    }

    /// <summary>Removes the data under <paramref name="name"/>; true when there was any.</summary>
    public bool RemoveData(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return data.Remove(name);
    }

    internal void ChangeState(Type stateType)
    {
        CheckAlive();
        if (CurrentState is not { } current)
            throw new FrameworkException(Utility.Text.Format("FSM '{0}' is not running, can not change state.", Name));
        var next = FindState(stateType);
        current.OnLeave(this, false);
        CurrentStateTime = 0f;
        CurrentState = next;
        next.OnEnter(this);
    }

    FsmState<TOwner> FindState(Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        return states.TryGetValue(stateType, out var state)
            ? state
            : throw new FrameworkException(Utility.Text.Format("FSM '{0}' can not change to state '{1}', which it does not have.", Name, stateType.FullName));
    }

    void CheckAlive()
    {
        if (IsDestroyed) throw new FrameworkException(Utility.Text.Format("FSM '{0}' is shut down.", Name));
    }
}
