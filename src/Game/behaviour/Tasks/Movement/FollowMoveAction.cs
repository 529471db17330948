using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Chases <see cref="FollowTarget"/> with the player's move agent: a move order to where the target stands now every
/// <see cref="CheckInterval"/> seconds, until the player is within <see cref="FollowDistance"/> of it on the ground
/// plane (never nearer than its own agent's reach, <see cref="followDistanceMin"/>); then the move stops and the task
/// succeeds. A missing target fails with an error and takes every mark off an animal player; a move order that fails
/// is logged and fails the task.
/// </summary>
[ScriptVisible]
public sealed class FollowMoveAction : BTActionBase
{
    internal const string NoTargetError = "FollowMoveAction.Move, FollowTarget 为空, 不继续进行, 行为 BType=";

    Transform? player;
    IMove? moveAgent;
    float checkInter = 1f;
    bool orderFailed;

    public SharedSceneObject FollowTarget = new();

    /// <summary>How near to the target the chase ends.</summary>
    public SharedFloat FollowDistance = new();

    /// <summary>The agent's speed during the chase; 0 keeps its speed.</summary>
    public SharedFloat FollowSpeed = new();

    /// <summary>The least distance the chase ends at: 1 plus the player's agent radius (scaled).</summary>
    public float followDistanceMin = 1f;

    /// <summary>The move animation during the chase; empty keeps the agent's.</summary>
    public SharedString FollowAnimation = new();

    /// <summary>Seconds between two move orders.</summary>
    public float CheckInterval = 1f;

    public override void OnStart()
    {
        var obj = TaskWorld.PlayerObject(Behavior);
        player = obj != null ? obj.Transform : null;
        moveAgent = obj != null ? obj.GetComponent<IMove>() : null;
        orderFailed = false;
        var nav = obj != null ? obj.GetComponent<NavAgent>() : null;
        if (EngineObject.IsAlive(nav))
        {
            var scale = nav.Transform.LocalScale;
            followDistanceMin = 1f + (nav.Radius * MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.z)));
        }
        else
        {
            Log.Warning("开启跟随, " + (obj != null ? obj.Name : null) + "跟随停止距离无法计算");
        }

        if (moveAgent is not null)
        {
            if (!string.IsNullOrEmpty(FollowAnimation.Value)) moveAgent.SetMoveAnimation(FollowAnimation.Value);
            if (FollowSpeed.Value != 0f) moveAgent.ChangeSpeed(FollowSpeed.Value);
        }

        Order();
        checkInter = CheckInterval;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(player) || moveAgent is null) return TaskWorld.Refuse(this, "the player has no move agent");
        if (orderFailed) return BehaviourStatus.Failure;
        checkInter -= Time.DeltaTime;
        var target = FollowTarget.Value;
        if (!EngineObject.IsAlive(target))
        {
            Log.Error(NoTargetError + BehaviourType() + ", moveAgent=" + moveAgent);
            if (TaskWorld.PlayerAs<Animal>(Behavior) is { } animal) animal.RemoveAllMark();
            return BehaviourStatus.Failure;
        }

        if (checkInter <= 0f)
        {
            checkInter = CheckInterval;
            Order();
            if (orderFailed) return BehaviourStatus.Failure;
        }

        var a = player.Position;
        var b = target.Transform.Position;
        float flat = Vector2.Distance(new Vector2(a.x, a.z), new Vector2(b.x, b.z));
        if (flat > MathF.Max(FollowDistance.Value, followDistanceMin)) return BehaviourStatus.Running;
        moveAgent.StopMove();
        moveAgent.SetMoveAnimation("Walk");
        return BehaviourStatus.Success;
    }

    /// <summary>Sends the agent to where the target stands; a failing order is logged and ends the chase.</summary>
    void Order()
    {
        var target = FollowTarget.Value;
        if (moveAgent is null || !EngineObject.IsAlive(target)) return;
        try
        {
            moveAgent.MoveTo(target.Transform.Position, nameof(FollowMoveAction), null);
        }
#pragma warning disable CA1031 // a failing order must not stop the tree's tick: it is logged and fails the task
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "NavMove Fail, BType: {0}; moveAgent= {1}; FollowTarget= {2}; Comment: {3} error: ", BehaviourType(), moveAgent, target, Comment) + ex.Message);
            orderFailed = true;
        }
    }

    string? BehaviourType()
    {
        var node = BehaviorNode;
        return node != null ? node.BehaviorType : null;
    }
}
