using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Turns the player toward <see cref="TargetRotation"/> (when it holds a rotation), else toward looking at
/// <see cref="TargetObj"/>, over <see cref="Duration"/> seconds: each frame it goes the fraction elapsed ÷
/// <see cref="Duration"/> of the way still left, so the turn slows as it nears the target and stops short of it at
/// the end. With <see cref="Duration"/> 0 nothing turns and the task succeeds at once.
/// </summary>
[ScriptVisible]
public sealed class RotateAction : BTActionBase
{
    Transform? target;
    Quaternion targetRotation = Quaternion.Identity;
    float timer;

    public SharedQuaternion TargetRotation = new();

    public SharedSceneObject TargetObj = new();

    public float Duration;

    public override void OnStart()
    {
        var player = TaskWorld.PlayerObject(Behavior);
        target = player != null ? player.Transform : null;
        timer = 0f;
        if (target is null) return;
        var rotation = TargetRotation.Value;
        if (!IsAllZero(rotation) && (TargetRotation.IsShared || rotation != Quaternion.Identity))
        {
            targetRotation = rotation;
        }
        else if (EngineObject.IsAlive(TargetObj.Value))
        {
            var toTarget = TargetObj.Value.Transform.Position - target.Position;
            targetRotation = toTarget.SqrMagnitude > 0f ? Quaternion.LookRotation(toTarget, Vector3.Up) : target.Rotation;
        }
        else
        {
            // Nothing to turn toward: the player keeps its facing.
            targetRotation = target.Rotation;
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(target)) return TaskWorld.Refuse(this, "the behaviour has no player to turn");
        if (!(timer < Duration)) return BehaviourStatus.Success;
        target.Rotation = Quaternion.Slerp(target.Rotation, targetRotation, timer / Duration);
        timer += Time.DeltaTime;
        return BehaviourStatus.Running;
    }

    static bool IsAllZero(Quaternion q) => q.x == 0f && q.y == 0f && q.z == 0f && q.w == 0f;
}
