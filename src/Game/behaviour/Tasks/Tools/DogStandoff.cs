using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>The dog holds its animal: the dog's standoff flag is set and the animal enters its standoff (which its own
/// tasks react to). A dog without an animal fails.</summary>
[ScriptVisible]
public sealed class DogStandoff : DogStepAction
{
    protected override BehaviourStatus Act(Dog dog)
    {
        var target = dog.Target;
        if (!EngineObject.IsAlive(target)) return TaskWorld.Refuse(this, "the dog tracks no animal");
        dog.IsStanoff = true;
        target.Standoff();
        return BehaviourStatus.Success;
    }
}
