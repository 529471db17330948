using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Logs an error naming the player when a trap and its grass bait stand at exactly the same spot
/// (<see cref="variable"/> equal to <see cref="compareTo"/> in every component); always succeeds.</summary>
[ScriptVisible]
public sealed class CompareSharedVector3Log : BTConditionalBase
{
    internal const string OverlapError = "陷阱与草垛子 重叠";

    public SharedVector3 variable = new();

    public SharedVector3 compareTo = new();

    public override BehaviourStatus OnUpdate()
    {
        Vector3 a = variable.Value, b = compareTo.Value;
        // Exact equality: the engine's == tolerates a small difference.
        if (a.x.Equals(b.x) && a.y.Equals(b.y) && a.z.Equals(b.z))
        {
            var player = TaskWorld.PlayerObject(Behavior);
            Log.Error((player != null ? player.Name : null) + OverlapError);
        }

        return BehaviourStatus.Success;
    }

    public override void OnReset()
    {
        variable = Vector3.Zero;
        compareTo = Vector3.Zero;
    }
}
