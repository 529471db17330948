using BehaviourTrees;
using Scripting;

/// <summary>The position of the scene object in <see cref="TargetNode"/>; fails when it holds none.</summary>
[ScriptVisible]
public sealed class GetPosFromObjAction : OneStepAction
{
    public SharedSceneObject TargetNode = new();

    /// <summary>Output: its position.</summary>
    public SharedVector3 TargetPos = new();

    protected override BehaviourStatus Act()
    {
        if (!PositionQueries.TryPosition(TargetNode.Value, out var pos)) return TaskWorld.Refuse(this, "no scene object to take the position of");
        TargetPos.Value = pos;
        return BehaviourStatus.Success;
    }
}
