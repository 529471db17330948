using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Succeeds while the animal (the one in <see cref="Animal"/>, else the player) died, or is dying, of
/// <see cref="deathReason"/>; fails otherwise.</summary>
[ScriptVisible]
public sealed class CheckAnimalDeathReason : BTConditionalBase
{
    Animal? target;

    /// <summary>The animal to test; empty means the player.</summary>
    public SharedHuntable Animal = new();

    public DeathReason deathReason = DeathReason.NormalShot;

    public override void OnStart() => target = TaskWorld.SharedOrPlayer<Animal>(Animal, Behavior);

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(target)) return TaskWorld.NotAnAnimal(this, Behavior);
        return target.DeathReason == deathReason ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}
