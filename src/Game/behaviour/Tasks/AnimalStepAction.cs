using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>A one-step task of an animal's tree: with a player that is no animal it logs an error and fails.</summary>
[ScriptVisible]
public abstract class AnimalStepAction : OneStepAction
{
    protected sealed override BehaviourStatus Act() =>
        TaskWorld.PlayerAs<Animal>(Behavior) is { } animal ? Act(animal) : TaskWorld.NotAnAnimal(this, Behavior);

    protected abstract BehaviourStatus Act(Animal animal);
}
