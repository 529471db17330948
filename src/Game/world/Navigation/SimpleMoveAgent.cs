using Engine;
using MyCommon;
using Scripting;

namespace Marrowick;

/// <summary>
/// The move agent of animals. Animals never sample their destination, and arrive only when the distance to it is
/// below the stopping distance (no margin: with a stopping distance of 0 an animal never arrives). Their avoidance
/// priorities come from a rotating counter per hunting ground that hands out 79, 78, ... 70 and again 79, so that
/// animals of one ground differ and all give way to people (10).
/// </summary>
[ScriptVisible]
public sealed class SimpleMoveAgent : SceneComponent, IMove
{
    const float WarpRadius = 5f;

    public string msg = string.Empty;
    [Engine.Templating.NotInTemplate] public NavAgent? agent;
    public float speed = 1f;
    [Engine.Templating.NotInTemplate] public Animator? animator;
    [Engine.Templating.NotInTemplate] public Routine? arriveRoutine;
    [Engine.Templating.NotInTemplate] public Action? OnArrive;
    public string moveAnim = "Walk";
    public int priorityBase = 70;
    public int priorityOffset = 10;
    public string currAnimName = string.Empty;
    public int huntgroundId;
    [Engine.Templating.NotInTemplate] public RoutineWait? CheckArrivedInterval;

    bool isWalk;
    ReusedRoutine? arrival;

    /// <summary>The last priority handed out, by ground and base, over all animal agents.</summary>
    internal static readonly Dictionary<int, Dictionary<int, int>> lastPriorityByBase = [];

    static SimpleMoveAgent() => ProcessState.Register(typeof(SimpleMoveAgent), lastPriorityByBase.Clear);

    public bool IsWalking => isWalk;

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        if (EngineObject.IsAlive(agent)) agent.Enabled = false;
        CheckArrivedInterval = new WaitSeconds(0.15f);
    }

    protected override void OnEnable() => RefreshPriorityDecrease();

    protected override void Update()
    {
        if (speed > 0f && EngineObject.IsAlive(agent)) agent.Speed = speed;
    }

    public void Warp(Vector3 pos)
    {
        if (EngineObject.IsAlive(agent)) MovePriority.Warp(agent, pos, WarpRadius);
    }

    public void SetMoveAnimation(string animation) => moveAnim = animation;

    public void MoveTo(Vector3 pos, string showMsg, Action? onArrive) => MoveToWithoutSample(pos, showMsg, onArrive, 0f, false);

    /// <summary>Walks to <paramref name="pos"/> as it is; the offset is not used by animals.</summary>
    public void MoveToWithoutSample(Vector3 pos, string showMsg, Action? onArrive, float offset, bool isSetPriority)
    {
        if (!EngineObject.IsAlive(agent))
        {
            Log.Error(Name + "     : MoveTo Error : NavMeshAgent is null");
            return;
        }

        StopRoutine(arriveRoutine);
        arriveRoutine = null;
        agent.Enabled = true;
        // An arrival marked the agent stopped; a new move walks again.
        agent.IsStopped = false;
        RefreshPriorityDecrease();
        OnArrive = onArrive;
        msg = showMsg;
        SetWalk(true);
        if (!agent.Enabled) agent.Enabled = true;
        agent.SetDestination(pos);
        if (onArrive is not null)
        {
            // Each move reuses one routine.
            arrival ??= new ReusedRoutine(this, Arrived, () => CheckArrivedInterval, Arrive);
            arriveRoutine = arrival.Start();
        }
    }

    public void ChangeSpeed(float sp) => speed = sp;

    /// <summary>Disables the agent and plays "Idle"; a pending arrival wait stays until the next move.</summary>
    public void StopMove()
    {
        if (EngineObject.IsAlive(agent)) agent.Enabled = false;
        SetWalk(false);
    }

    /// <summary>Animals always count the z axis.</summary>
    public void SetIgnoreZ(bool v)
    {
    }

    /// <summary>Waits <paramref name="time"/> seconds between tests, whatever the value (0: the next frame).</summary>
    public void SetCheckArrivedInterval(float time) => CheckArrivedInterval = MovePriority.Interval(CheckArrivedInterval, time);

    public void SetStopDistance(float val)
    {
        if (EngineObject.IsAlive(agent)) agent.StoppingDistance = val;
    }

    public float GetCurMoveSpeed() => EngineObject.IsAlive(agent) ? agent.Speed : 0f;

    /// <summary>Takes the ground's next priority: one lower than the last, wrapping from base to base + offset - 1.</summary>
    public void RefreshPriorityDecrease()
    {
        if (!lastPriorityByBase.TryGetValue(huntgroundId, out var byBase)) lastPriorityByBase[huntgroundId] = byBase = [];
        byBase.TryGetValue(priorityBase, out int last);
        int v = MovePriority.Next(last, 1, priorityBase, priorityOffset);
        byBase[priorityBase] = v;
        if (EngineObject.IsAlive(agent)) agent.AvoidancePriority = v;
    }

    /// <summary>Sets the avoidance priority directly; the ground's counter is left as it is.</summary>
    public void SetPriorityForceTo(int newPri)
    {
        if (EngineObject.IsAlive(agent)) agent.AvoidancePriority = newPri;
    }

    bool Arrived() => Vector3.Distance(agent!.Destination, agent.NextPosition) < agent.StoppingDistance;

    void Arrive()
    {
        agent!.IsStopped = true;
        agent.Enabled = false;
        SetWalk(false);
        arriveRoutine = null;
        OnArrive?.Invoke();
    }

    void SetWalk(bool walk)
    {
        isWalk = walk;
        RequestAnimation(walk ? moveAnim : "Idle");
    }

    void RequestAnimation(string name)
    {
        if (string.IsNullOrEmpty(name) || name == currAnimName) return;
        if (!EngineObject.IsAlive(animator))
        {
            Log.Error(Name + " cant walk  : animator is null");
            return;
        }

        var animal = GetComponent<Animal>();
        bool keepFlying = EngineObject.IsAlive(animal) && animal.isFlyAnimal && animator.GetCurrentAnimatorStateInfo(0).IsName("Fly");
        animator.Play(keepFlying ? "Fly" : name, 0, 0f);
        currAnimName = name;
    }
}
