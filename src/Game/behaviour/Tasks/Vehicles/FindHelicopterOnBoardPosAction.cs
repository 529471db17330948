using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>The position of the helicopter's boarding point: the object at <see cref="TargetNode"/> (with {0} = the
/// ground number plus 1), found by the task bases' lookup, which also reaches inactive objects below a scene root.
/// A missing object is logged and the task fails.</summary>
[ScriptVisible]
public sealed class FindHelicopterOnBoardPosAction : OneStepAction
{
    public SharedString TargetNode = new();

    public SharedVector3 TargetPos = new();

    protected override BehaviourStatus Act()
    {
        string? path = VehicleTaskLookup.GroundPath(TargetNode.Value, TaskWorld.Ground(Behavior));
        var obj = path is null ? null : GetWorldObject(path);
        if (!EngineObject.IsAlive(obj)) return VehicleTaskLookup.Missing(this, "no boarding point at " + (path ?? TargetNode.Value));
        TargetPos.Value = obj.Transform.Position;
        return BehaviourStatus.Success;
    }
}
