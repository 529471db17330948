using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>The dog (the one in <see cref="Dog"/>, else the player) counts one more hunt attempt.</summary>
[ScriptVisible]
public sealed class AddDogHuntTimes : OneStepAction
{
    /// <summary>The dog; empty means the player.</summary>
    public SharedHuntable Dog = new();

    protected override BehaviourStatus Act()
    {
        var dog = TaskWorld.SharedOrPlayer<global::Dog>(Dog, Behavior);
        if (dog == null) return TaskWorld.Refuse(this, DogStepAction.NotADog);
        dog.dogHuntCurrentTimes++;
        return BehaviourStatus.Success;
    }
}
