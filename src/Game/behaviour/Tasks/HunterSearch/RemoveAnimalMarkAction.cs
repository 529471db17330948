using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Clears the animal's hunter mark and highlight, whoever made it.</summary>
[ScriptVisible]
public sealed class RemoveAnimalMarkAction : OneStepAction
{
    protected override BehaviourStatus Act()
    {
        var animal = TaskWorld.PlayerAs<Animal>(Behavior);
        if (animal == null) return TaskWorld.Refuse(this, "the player is not an animal");
        animal.RemoveHunterMark();
        return BehaviourStatus.Success;
    }
}
