using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Registers <see cref="target"/> on the behaviour's ground as <see cref="HuntGroundType"/>. Without a
/// target it warns and fails.</summary>
[ScriptVisible]
public sealed class AddToHuntGroundAction : OneStepAction
{
    public EHGType HuntGroundType = EHGType.Customers;

    public SharedHuntable target = new();

    protected override BehaviourStatus Act()
    {
        var actor = target.Value;
        if (!EngineObject.IsAlive(actor) || !EngineObject.IsAlive(Behavior)) return TaskWorld.Refuse(this, "no actor to register");
        HuntGroundContainer.AddToHuntGround(HuntGroundType, actor, Behavior.Info.HuntGroundId);
        return BehaviourStatus.Success;
    }
}
