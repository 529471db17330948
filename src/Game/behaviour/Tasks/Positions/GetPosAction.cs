using BehaviourTrees;
using Scripting;

/// <summary>The position of the scene object at the scene path <see cref="TargetNode"/>.</summary>
[ScriptVisible]
public sealed class GetPosAction : OneStepAction
{
    public SharedString TargetNode = new();

    /// <summary>Output: its position.</summary>
    public SharedVector3 TargetPos = new();

    protected override BehaviourStatus Act()
    {
        if (!PositionQueries.TryPosition(GetWorldObject(TargetNode.Value ?? string.Empty), out var pos)) return BehaviourStatus.Failure;
        TargetPos.Value = pos;
        return BehaviourStatus.Success;
    }
}
