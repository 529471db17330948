using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Unregisters <see cref="target"/> as <see cref="HuntGroundType"/> from the behaviour's ground; its node
/// becomes a scene root. Without a target it warns and fails.</summary>
[ScriptVisible]
public sealed class RemoveFromHuntGround : OneStepAction
{
    public EHGType HuntGroundType = EHGType.Customers;

    public SharedHuntable target = new();

    protected override BehaviourStatus Act()
    {
        var actor = target.Value;
        if (!EngineObject.IsAlive(actor) || !EngineObject.IsAlive(Behavior)) return TaskWorld.Refuse(this, "no actor to unregister");
        HuntGroundContainer.RemoveFromHuntGround(HuntGroundType, actor, Behavior.Info.HuntGroundId);
        return BehaviourStatus.Success;
    }
}
