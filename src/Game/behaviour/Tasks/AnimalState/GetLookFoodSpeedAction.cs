using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>The animal's wander speed, from the scripts.</summary>
[ScriptVisible]
public sealed class GetLookFoodSpeedAction : AnimalStepAction
{
    /// <summary>The wander speed.</summary>
    public SharedFloat MoveSpeed = new();

    protected override BehaviourStatus Act(Animal animal)
    {
        MoveSpeed.Value = TSBridge.LookForFoodSpeed(animal.Id);
        return BehaviourStatus.Success;
    }
}
