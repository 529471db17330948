using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Leads an animal that a trap or bait attracted to it. When it starts it becomes the animal's attraction handler
/// (replacing any earlier one), which finishes the children of <see cref="interruptSubTasks"/> whenever a trap
/// attracts the animal, also while this task does not run. Its update fails unless the animal is marked by a trap;
/// else it leaves the approach in the animal's move order (at the trap itself, or for a bait where the animal's eating
/// point lies over it) with the scripts' speed, puts the animal into <see cref="AnimalState.MoveToTrap"/> and succeeds.
/// </summary>
[ScriptVisible]
public sealed class AttractByTrap : BTActionBase
{
    readonly Action onAttracted;
    Animal? animal;

    public AttractByTrap() => onAttracted = OnAttracted;

    /// <summary>Sub-behaviour tasks whose children are finished when a trap attracts the animal.</summary>
    public SubBehaviorAction[] interruptSubTasks = [];

    public override void OnStart()
    {
        animal = TaskWorld.PlayerAs<Animal>(Behavior);
        if (animal != null) animal.OnAttracted = onAttracted;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(animal)) return TaskWorld.NotAnAnimal(this, Behavior);
        var trap = animal.MarkTrap;
        if (!animal.IsMarked || !EngineObject.IsAlive(trap)) return BehaviourStatus.Failure;
        var spot = trap.Transform.Position;
        animal.MovePosition = trap.trapType == ETrapType.Trap ? spot : TrapApproach.EatPosition(animal, spot);
        animal.MoveSpeed = TSBridge.MoveToTrapSpeed(animal.Id);
        animal.State = AnimalState.MoveToTrap;
        return BehaviourStatus.Success;
    }

    void OnAttracted() => TaskWorld.Interrupt(null, interruptSubTasks);
}
