using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>A one-step task of a dog's tree: with a player that is no dog it warns and fails.</summary>
[ScriptVisible]
public abstract class DogStepAction : OneStepAction
{
    /// <summary>What a dog task refuses a player that is no dog with.</summary>
    internal const string NotADog = "the player is not a dog";

    protected sealed override BehaviourStatus Act() =>
        TaskWorld.PlayerAs<Dog>(Behavior) is { } dog ? Act(dog) : TaskWorld.Refuse(this, NotADog);

    protected abstract BehaviourStatus Act(Dog dog);
}
