using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Tests whether the animal (the one in <see cref="Animal"/>, else the player, taken when the task starts)
/// is missing or gone: with <see cref="isNull"/> that succeeds, without it that fails.</summary>
[ScriptVisible]
public sealed class CheckAnimalNull : BTConditionalBase
{
    Animal? target;

    /// <summary>The animal to test; empty means the player.</summary>
    public SharedHuntable Animal = new();

    /// <summary>Succeed when the animal is missing (else when it is there).</summary>
    public bool isNull;

    public override void OnStart() => target = TaskWorld.SharedOrPlayer<Animal>(Animal, Behavior);

    public override BehaviourStatus OnUpdate() => EngineObject.IsAlive(target) != isNull ? BehaviourStatus.Success : BehaviourStatus.Failure;
}
