using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// A walkable point of the ground at its rank, in the ring from 0.8 × <see cref="Range"/> (0 with
/// <see cref="insideCircle"/>) to <see cref="Range"/> around <see cref="CenterPoint"/>, or the centre when the ring
/// has none. A zero centre is taken from where the player stands, and is kept for the rest of the behaviour's run,
/// so every run of the tree centres its rings on where the actor stood at the task's first run.
/// </summary>
[ScriptVisible]
public sealed class GetRandomPoseInCircle : OneStepAction
{
    NavPathFinder? finder;

    /// <summary>The centre; zero means the player's position (cleared again when the behaviour completes).</summary>
    public SharedVector3 CenterPoint = new();

    public SharedFloat Range = new();

    /// <summary>Output: the point.</summary>
    public SharedVector3 ResultPos = new();

    /// <summary>The whole disc instead of the outer ring.</summary>
    public bool insideCircle;

    /// <summary>The kind of actor the point is for.</summary>
    public int type = NavPathFinder.AnimalType;

    protected override BehaviourStatus Act()
    {
        if (CenterPoint.Value == Vector3.Zero)
        {
            var player = TaskWorld.PlayerObject(Behavior);
            if (player == null) return TaskWorld.Refuse(this, "the behaviour has no player to centre on");
            CenterPoint.Value = player.Transform.Position;
        }

        if (TaskWorld.RequireFinder(this, ref finder) is not { } points) return BehaviourStatus.Failure;
        float range = Range.Value;
        ResultPos.Value = points.GetRandomPoseInCircleOfHg(TaskWorld.Ground(Behavior), type, CenterPoint.Value, range, insideCircle ? 0f : 0.8f * range);
        return BehaviourStatus.Success;
    }

    public override void OnBehaviorComplete() => CenterPoint.Value = Vector3.Zero;
}
