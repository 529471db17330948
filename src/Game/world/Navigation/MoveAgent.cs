using Engine;
using MyCommon;
using Scripting;

namespace Marrowick;

/// <summary>
/// The move agent of people and other actors. A move enables the navigation agent, sets its destination and plays
/// the walk animation; with an arrival action it tests for arrival every <see cref="CheckArrivedInterval"/> (the first
/// test inside the starting call) and on arrival stops and disables the agent, plays "Idle" and runs the action. Its
/// avoidance priority comes from a counter per base shared by all move agents (10 with the initial settings).
/// </summary>
[ScriptVisible]
public sealed class MoveAgent : SceneComponent, IMove
{
    const float WarpRadius = 2f;
    const float SampleRadius = 5f;
    const float ArriveMargin = 0.1f;

    public string msg = string.Empty;
    [Engine.Templating.NotInTemplate] public NavAgent? agent;
    public float speed = 1f;
    [Engine.Templating.NotInTemplate] public Routine? waitArrive;
    [Engine.Templating.NotInTemplate] public Action? OnArrive;
    [Engine.Templating.NotInTemplate] public Animator? anim;
    public string moveAnim = "Walk";
    public bool ignoreZ;
    public int priorityBase = 10;
    public int priorityOffset = 10;
    public string currAnimName = string.Empty;
    [Engine.Templating.NotInTemplate] public RoutineWait? CheckArrivedInterval;
    [Engine.Templating.NotInTemplate] public Vector3 LogPos;
    public string postfixStr = string.Empty;
    public float postfixStrRemain;

    bool isWalk;
    float arriveOffset;
    ReusedRoutine? arrival;

    /// <summary>The last priority handed out, by base, over all move agents.</summary>
    internal static readonly Dictionary<int, int> lastPriorityByBase = [];

    static MoveAgent() => ProcessState.Register(typeof(MoveAgent), lastPriorityByBase.Clear);

    public bool IsWalking => isWalk;

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        if (EngineObject.IsAlive(agent)) agent.Enabled = false;
        CheckArrivedInterval = new WaitSeconds(0.15f);
    }

    protected override void OnEnable() => RefreshPriority();

    protected override void Update()
    {
        if (speed > 0f && EngineObject.IsAlive(agent)) agent.Speed = speed;
        postfixStrRemain -= Time.DeltaTime;
        if (postfixStrRemain > -1000f && postfixStrRemain <= 0f)
        {
            postfixStrRemain = -10000f;
            postfixStr = string.Empty;
            PlayWalkOrIdle();
        }
    }

    public void Warp(Vector3 pos)
    {
        if (EngineObject.IsAlive(agent)) MovePriority.Warp(agent, pos, WarpRadius);
    }

    public void SetMoveAnimation(string animation) => moveAnim = animation;

    /// <summary>Moves to the mesh point nearest to <paramref name="pos"/> within 5 (the raw position when there is none).</summary>
    public void MoveTo(Vector3 pos, string showMsg, Action? onArrive)
    {
        if (!BeginMove()) return;
        OnArrive = onArrive;
        msg = showMsg;
        if (NavMesh.SamplePosition(pos, out var hit, SampleRadius, NavMesh.AllAreas))
        {
            LogPos = hit.Position;
        }
        else
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} move to {1} SamplePosition Fail ", Name, pos));
            LogPos = pos;
        }

        agent!.SetDestination(LogPos);
        SetWalk(true);
        if (onArrive is not null) StartArrivalWait(0f);
    }

    public void MoveTo(Vector3 pos, string showMsg, Action? onArrive, float offset) => MoveToWithoutSample(pos, showMsg, onArrive, offset, false);

    public void MoveToWithoutSample(Vector3 pos, string showMsg, Action? onArrive, float offset, bool isSetPriority)
    {
        if (!BeginMove()) return;
        RefreshPriority();
        OnArrive = onArrive;
        msg = showMsg;
        LogPos = pos;
        agent!.SetDestination(pos);
        SetWalk(true);
        if (onArrive is not null) StartArrivalWait(offset);
    }

    public void ChangeSpeed(float sp) => speed = sp;

    /// <summary>Disables the agent and plays "Idle"; a pending arrival wait stays until the next move.</summary>
    public void StopMove()
    {
        if (EngineObject.IsAlive(agent)) agent.Enabled = false;
        SetWalk(false);
        moveAnim = "Walk";
    }

    public void SetIgnoreZ(bool v) => ignoreZ = v;

    /// <summary>0 or less: test every frame; otherwise every <paramref name="time"/> seconds.</summary>
    public void SetCheckArrivedInterval(float time) => CheckArrivedInterval = time <= 0f ? null : MovePriority.Interval(CheckArrivedInterval, time);

    public void SetStopDistance(float val)
    {
        if (EngineObject.IsAlive(agent)) agent.StoppingDistance = val;
    }

    public float GetCurMoveSpeed() => EngineObject.IsAlive(agent) ? agent.Speed : 0f;

    /// <summary>Raises the stopping distance to at least 0.3 and to three frames of walking.</summary>
    public void SetMinStopDistance()
    {
        if (!EngineObject.IsAlive(agent)) return;
        agent.StoppingDistance = MathF.Max(MathF.Max(0.3f, agent.Speed * Time.DeltaTime * 3f), agent.StoppingDistance);
    }

    /// <summary>Sets the suffix of the animation names for <paramref name="duration"/> seconds.</summary>
    public void SetAnimPostfix(string? postfix, float duration, bool playWalk)
    {
        postfixStr = string.IsNullOrEmpty(postfix) ? string.Empty : postfix;
        postfixStrRemain = duration;
        if (playWalk) PlayWalkOrIdle();
    }

    bool BeginMove()
    {
        if (!EngineObject.IsAlive(agent))
        {
            Log.Error(Name + "     : MoveTo Error : NavMeshAgent is null");
            return false;
        }

        StopRoutine(waitArrive);
        waitArrive = null;
        agent.Enabled = true;
        // An arrival marked the agent stopped; a new move walks again.
        agent.IsStopped = false;
        return true;
    }

    void RefreshPriority()
    {
        lastPriorityByBase.TryGetValue(priorityBase, out int last);
        int v = MovePriority.Next(last, 0, priorityBase, priorityOffset);
        lastPriorityByBase[priorityBase] = v;
        if (EngineObject.IsAlive(agent)) agent.AvoidancePriority = v;
    }

    /// <summary>Tests for arrival now and every <see cref="CheckArrivedInterval"/> (each move reuses one routine).</summary>
    void StartArrivalWait(float offset)
    {
        arriveOffset = offset;
        arrival ??= new ReusedRoutine(this, Arrived, () => CheckArrivedInterval, Arrive);
        waitArrive = arrival.Start();
    }

    bool Arrived()
    {
        var destination = agent!.Destination;
        var next = agent.NextPosition;
        if (ignoreZ)
        {
            destination.z = 0f;
            next.z = 0f;
        }

        return !(Vector3.Distance(destination, next) >= agent.StoppingDistance + ArriveMargin + arriveOffset);
    }

    void Arrive()
    {
        agent!.IsStopped = true;
        agent.Enabled = false;
        SetWalk(false);
        waitArrive = null;
        OnArrive?.Invoke();
    }

    void SetWalk(bool walk)
    {
        isWalk = walk;
        PlayWalkOrIdle();
    }

    void PlayWalkOrIdle()
    {
        if (!EngineObject.IsAlive(anim)) anim = GetComponent<Animator>();
        if (EngineObject.IsAlive(anim)) anim.Play((isWalk ? moveAnim : "Idle") + postfixStr, 0, 0f);
    }
}
