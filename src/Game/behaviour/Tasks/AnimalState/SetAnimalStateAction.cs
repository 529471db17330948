using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Puts the animal (the one in <see cref="Animal"/>, else the player) into <see cref="State"/>; for
/// <see cref="AnimalState.Dead"/> its hit points go to zero first.</summary>
[ScriptVisible]
public sealed class SetAnimalStateAction : OneStepAction
{
    /// <summary>The animal to change; empty means the player.</summary>
    public SharedHuntable Animal = new();

    /// <summary>The new state.</summary>
    public AnimalState State = AnimalState.LookForFood;

    protected override BehaviourStatus Act()
    {
        var target = TaskWorld.SharedOrPlayer<Animal>(Animal, Behavior);
        if (target == null) return TaskWorld.NotAnAnimal(this, Behavior);
        if (State == AnimalState.Dead) target.HP_Zero();
        target.State = State;
        return BehaviourStatus.Success;
    }
}
