using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>How <see cref="MoveAction"/> moves its object.</summary>
[ScriptVisible]
public enum EPathFindingType
{
    /// <summary>A straight line the task integrates, turning toward the target.</summary>
    Direct = 0,

    /// <summary>Through the object's move agent on the navigation mesh.</summary>
    Navmesh = 1,

    /// <summary>A straight line without turning.</summary>
    DirectNoTowards = 2,
}

/// <summary>
/// Moves an object (the player's unless <see cref="ActorSelf"/> names one) to <see cref="Destination"/>, scattered
/// by up to <see cref="OffsetR"/> in x and z: in a straight line that the task steps each frame, or through the
/// object's move agent. The move starts at the task's first update; on arrival the end animation plays and the task
/// succeeds. With <see cref="IsReturnTimeOut"/> it also succeeds after <see cref="TimeOut"/> seconds, with
/// <see cref="WasReturnedTimeOut"/> set. A move agent's move still under way when the task ends is stopped.
/// </summary>
[ScriptVisible]
public sealed class MoveAction : BTActionBase
{
    SceneObject? _actorSelf;
    IMove? _navMeshAgent;
    bool _navMoveArrived;
    bool _isMoveStart;
    float timer;
    Vector3 _targetPos;
    Animator? animator;
    Vector3 lastCheckPos;
    float lastCheckTime;
    readonly Action onArrive;

    public MoveAction() => onArrive = OnNavArrived;

    /// <summary>The object to move; empty means the player's.</summary>
    public SharedSceneObject ActorSelf = new();

    public SharedVector3 Destination = new();

    public EPathFindingType EPathFindingType = EPathFindingType.Direct;

    /// <summary>Units per second; written by the task when <see cref="MoveTime"/> is positive.</summary>
    public SharedFloat MoveSpeed = 5f;

    /// <summary>The animator's speed during a move through the move agent.</summary>
    public SharedFloat AniamtorSpeed = 1f;

    /// <summary>When positive, a straight move takes this many seconds.</summary>
    public SharedFloat MoveTime = -1f;

    /// <summary>The move animation of a move through the move agent; empty keeps the agent's.</summary>
    public SharedString MoveStartAnimName = "Walk";

    /// <summary>Played on arrival; empty means none.</summary>
    public SharedString MoveEndAnimName = "Idle";

    /// <summary>Played on arrival in place of <see cref="MoveEndAnimName"/> by a flying animal.</summary>
    public SharedString MoveEndAnimNameOfFlyAnimal = "Land";

    /// <summary>A move through the move agent that stalls for <see cref="CheckInterval"/> seconds counts as arrived.</summary>
    public bool sampleNavMeshPoint;

    public float OffsetR;

    public bool IgnoreZ;

    /// <summary>Arrival offset handed to the move agent.</summary>
    public float offset;

    /// <summary>When positive, the move agent's arrival check interval.</summary>
    public float checkArrivedInterval;

    public bool IsSetPriority = true;

    public bool IsReturnTimeOut;

    public float TimeOut = 30f;

    /// <summary>Output: the move ended by its time-out.</summary>
    public SharedBool WasReturnedTimeOut = new();

    /// <summary>Seconds between two stall checks.</summary>
    public float CheckInterval = 5f;

    public override void OnStart()
    {
        var actor = ActorSelf.Value;
        _actorSelf = EngineObject.IsAlive(actor) ? actor : TaskWorld.PlayerObject(Behavior);
        _navMoveArrived = false;
        _isMoveStart = false;
        timer = 0f;
        WasReturnedTimeOut.Value = false;
        if (!EngineObject.IsAlive(animator)) animator = TaskWorld.AnimatorOf(TaskWorld.PlayerObject(Behavior));
        var scatter = Destination.Value;
        scatter.x += EngineRandom.Range(-OffsetR, OffsetR);
        scatter.z += EngineRandom.Range(-OffsetR, OffsetR);
        _targetPos = scatter;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(_actorSelf))
        {
            ForceFinish();
            return BehaviourStatus.Failure;
        }

        if (!_isMoveStart)
        {
            _isMoveStart = true;
            StartMove(_actorSelf);
        }

        float dt = Time.DeltaTime;
        if (IsReturnTimeOut)
        {
            timer += dt;
            if (timer > TimeOut)
            {
                WasReturnedTimeOut.Value = true;
                return BehaviourStatus.Success;
            }
        }

        switch (EPathFindingType)
        {
            case EPathFindingType.Direct:
                return StepStraight(_actorSelf.Transform, dt, turn: true, limit: 2f);
            case EPathFindingType.DirectNoTowards:
                return StepStraight(_actorSelf.Transform, dt, turn: false, limit: 1f);
            case EPathFindingType.Navmesh:
                if (_navMeshAgent is null) return BehaviourStatus.Failure;
                if (_navMoveArrived)
                {
                    PlayEndAnimation(_actorSelf);
                    return BehaviourStatus.Success;
                }

                CheckStall(_actorSelf.Transform, dt);
                return BehaviourStatus.Running;
            default:
                return BehaviourStatus.Running;
        }
    }

    public override void OnEnd()
    {
        if (EPathFindingType == EPathFindingType.Navmesh && _isMoveStart && !_navMoveArrived && _navMeshAgent is SceneComponent agent && EngineObject.IsAlive(agent))
        {
            _navMeshAgent.StopMove();
        }
    }

    public override void OnBehaviorComplete()
    {
        animator = null;
        _navMeshAgent = null;
        _navMoveArrived = false;
    }

    void StartMove(SceneObject obj)
    {
        var t = obj.Transform;
        if (EPathFindingType is EPathFindingType.Direct or EPathFindingType.DirectNoTowards)
        {
            // A straight move leaves the navigation agent off; the object is placed by the task from now on.
            var nav = obj.GetComponent<NavAgent>();
            if (nav != null) nav.Enabled = false;
            if (MoveTime.Value > 0f) MoveSpeed.Value = Vector3.Distance(_targetPos, t.Position) / MoveTime.Value;
            return;
        }

        if (EPathFindingType != EPathFindingType.Navmesh) return;
        _navMeshAgent = obj.GetComponent<IMove>();
        if (_navMeshAgent is null)
        {
            Log.Error(obj.Name + "     dont have  imove interface ");
            return;
        }

        float dt = Time.DeltaTime;
        float speed = MoveSpeed.Value;
        _navMeshAgent.ChangeSpeed(speed);
        _navMeshAgent.SetStopDistance(Math.Max(0.3f, Math.Max(speed * dt * 3f, _navMeshAgent.GetCurMoveSpeed() * dt * 3f)));
        _navMeshAgent.SetIgnoreZ(IgnoreZ);
        string startAnim = MoveStartAnimName.Value ?? string.Empty;
        if (startAnim.Length > 0)
        {
            _navMeshAgent.SetMoveAnimation(startAnim);
            if (EngineObject.IsAlive(animator)) animator.Speed = AniamtorSpeed.Value;
        }

        t.LocalRotation = Quaternion.Euler(0f, t.LocalEulerAngles.y, 0f);
        lastCheckPos = t.Position;
        lastCheckTime = 0f;
        if (checkArrivedInterval > 0f) _navMeshAgent.SetCheckArrivedInterval(checkArrivedInterval);
        _navMeshAgent.MoveToWithoutSample(_targetPos, FriendlyName, onArrive, offset, IsSetPriority);
    }

    void OnNavArrived()
    {
        if (_navMeshAgent is null) Log.Error("currentAgent is null");
        else _navMeshAgent.SetMoveAnimation("Walk");
        if (EngineObject.IsAlive(animator)) animator.Speed = 1f;
        _navMoveArrived = true;
    }

    /// <summary>One straight step toward the target; arrival when the squared distance is below the limit (or the
    /// distance of three such steps), which snaps the object onto the target.</summary>
    BehaviourStatus StepStraight(Transform t, float dt, bool turn, float limit)
    {
        float speed = MoveSpeed.Value;
        var d = TaskWorld.Direction(t.Position, _targetPos);
        t.Position += d * (dt * speed);
        if (turn)
        {
            var halfway = Vector3.Lerp(t.Forward, d, 0.5f);
            if (halfway != Vector3.Zero) t.Rotation = Quaternion.LookRotation(halfway);
        }

        // The squared distance is compared with a distance-like limit, as the move has always done.
        if ((t.Position - _targetPos).SqrMagnitude >= Math.Max(limit, speed * dt * 3f)) return BehaviourStatus.Running;
        t.Position = _targetPos;
        PlayEndAnimation(t.SceneObject);
        return BehaviourStatus.Success;
    }

    void PlayEndAnimation(SceneObject obj)
    {
        string end = MoveEndAnimName.Value ?? string.Empty;
        if (end.Length == 0) return;
        var animal = obj.GetComponent<Animal>();
        TaskWorld.Play(TaskWorld.AnimatorOf(obj), EngineObject.IsAlive(animal) && animal.isFlyAnimal ? MoveEndAnimNameOfFlyAnimal.Value : end);
    }

    /// <summary>A move through the move agent that has not got far in the last interval counts as arrived.</summary>
    void CheckStall(Transform t, float dt)
    {
        if (!sampleNavMeshPoint) return;
        lastCheckTime += dt;
        if (lastCheckTime < CheckInterval) return;
        lastCheckTime = 0f;
        var pos = t.Position;
        if (Vector3.Distance(pos, lastCheckPos) < Math.Max(1f, MoveSpeed.Value * dt * 3f)) _navMoveArrived = true;
        lastCheckPos = pos;
    }
}
