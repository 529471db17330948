using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Waits until the animal's meat (or carcass) has been collected; fails when the animal's object is gone.</summary>
[ScriptVisible]
public sealed class AnimalWaitCollectedMeatAction : BTActionBase
{
    Animal? animal;

    public override void OnStart() => animal = TaskWorld.PlayerAs<Animal>(Behavior);

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(animal)) return BehaviourStatus.Failure;
        return animal.isCollectedMeat ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}
