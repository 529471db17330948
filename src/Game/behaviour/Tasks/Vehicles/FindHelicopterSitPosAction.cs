using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>The seat of the helicopter: the child of <see cref="plane"/> at <see cref="sitPath"/>. A missing helicopter
/// or seat is logged and the task fails.</summary>
[ScriptVisible]
public sealed class FindHelicopterSitPosAction : OneStepAction
{
    public SharedSceneObject plane = new();

    /// <summary>The seat's path below the helicopter.</summary>
    public string sitPath = string.Empty;

    public SharedTransform sit = new();

    protected override BehaviourStatus Act()
    {
        var seat = VehicleTaskLookup.Child(plane.Value, sitPath);
        if (!EngineObject.IsAlive(seat)) return VehicleTaskLookup.Missing(this, "no seat " + sitPath + " on " + VehicleTaskLookup.NameOf(plane));
        sit.Value = seat;
        return BehaviourStatus.Success;
    }
}
