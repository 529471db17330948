using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>The animal's wander speed, from the scripts.</summary>
[ScriptVisible]
public sealed class GetLookFoodSpeedAction : OneStepAction
{
    /// <summary>The wander speed.</summary>
    public SharedFloat MoveSpeed = new();

    protected override BehaviourStatus Act()
    {
        var animal = TaskWorld.PlayerAs<Animal>(Behavior);
        if (animal == null) return TaskWorld.NotAnAnimal(this, Behavior);
        MoveSpeed.Value = TSBridge.LookForFoodSpeed(animal.Id);
        return BehaviourStatus.Success;
    }
}
