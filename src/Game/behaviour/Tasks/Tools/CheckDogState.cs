using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Succeeds while the dog in <see cref="Dog"/> holds an animal in a standoff.</summary>
[ScriptVisible]
public sealed class CheckDogState : BTConditionalBase
{
    public SharedHuntable Dog = new();

    public override BehaviourStatus OnUpdate() =>
        Dog.Value is global::Dog dog && EngineObject.IsAlive(dog) && dog.IsStanoff ? BehaviourStatus.Success : BehaviourStatus.Failure;
}
