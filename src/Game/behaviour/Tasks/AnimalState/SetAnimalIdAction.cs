using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>
/// Sets the animal up from the start record: its table id (which reads its hit points), its ground, the state
/// <see cref="AnimalState.LookForFood"/> when it is still initialising, and whether it eats meat.
/// </summary>
[ScriptVisible]
public sealed class SetAnimalIdAction : AnimalStepAction
{
    protected override BehaviourStatus Act(Animal animal)
    {
        var info = Behavior!.Info;
        animal.Id = info.AttributeId;
        animal.HuntGroundId = info.HuntGroundId;
        if (animal.State == AnimalState.Initializing) animal.State = AnimalState.LookForFood;
        animal.IsEatMeat = TSBridge.IsEatMeat(animal.Id);
        return BehaviourStatus.Success;
    }
}
