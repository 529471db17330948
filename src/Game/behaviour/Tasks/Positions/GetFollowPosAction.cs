using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>A point offset from <see cref="TargetPos"/> by <see cref="FollowOffset"/>, read in a frame whose forward
/// axis points from the player to the target (so a negative z lies between the player and the target).</summary>
[ScriptVisible]
public sealed class GetFollowPosAction : OneStepAction
{
    public SharedVector3 TargetPos = new();

    public Vector3 FollowOffset;

    /// <summary>Output: the point.</summary>
    public SharedVector3 FollowPos = new();

    protected override BehaviourStatus Act()
    {
        var player = TaskWorld.PlayerObject(Behavior);
        if (player == null) return TaskWorld.Refuse(this, "the behaviour has no player");
        var target = TargetPos.Value;
        var forward = target - player.Transform.Position;
        var frame = forward.SqrMagnitude > 0f ? Quaternion.LookRotation(forward, Vector3.Up) : Quaternion.Identity;
        FollowPos.Value = target + (frame * FollowOffset);
        return BehaviourStatus.Success;
    }
}
