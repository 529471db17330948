using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Keeps an animal that a dog holds in a standoff facing the dog. When it starts it becomes the animal's standoff
/// handler, which ends the branches of <see cref="interruptTasks"/> with success and finishes the children of
/// <see cref="interruptSubTasks"/> whenever a dog starts a standoff, also while this task does not run. Its update
/// fails unless the animal is in <see cref="AnimalState.Standoff"/>; else the animal's move-order rotation looks from
/// it toward its dog, and the task succeeds.
/// </summary>
[ScriptVisible]
public sealed class AnimalStandoff : BTActionBase
{
    readonly Action onStandoff;
    Animal? animal;

    public AnimalStandoff() => onStandoff = OnStandoff;

    /// <summary>Branches ended with success when a standoff starts.</summary>
    public Interrupt[] interruptTasks = [];

    /// <summary>Sub-behaviour tasks whose children are finished when a standoff starts.</summary>
    public SubBehaviorAction[] interruptSubTasks = [];

    public override void OnStart()
    {
        animal = TaskWorld.PlayerAs<Animal>(Behavior);
        if (animal != null) animal.OnStandoff = onStandoff;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(animal)) return TaskWorld.NotAnAnimal(this, Behavior);
        if (animal.State != AnimalState.Standoff) return BehaviourStatus.Failure;
        var dog = animal.MarkDog;
        if (EngineObject.IsAlive(dog))
        {
            var toDog = dog.Transform.Position - animal.Transform.Position;
            if (toDog.SqrMagnitude > 0f) animal.Rotation = Quaternion.LookRotation(toDog, Vector3.Up);
        }

        return BehaviourStatus.Success;
    }

    void OnStandoff() => TaskWorld.Interrupt(interruptTasks, interruptSubTasks);
}
