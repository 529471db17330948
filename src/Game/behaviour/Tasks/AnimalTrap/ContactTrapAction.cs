using BehaviourTrees;
using Engine;
using Marrowick;
using MyCommon;
using Scripting;

/// <summary>
/// Settles what happens when an animal on its way to a trap or bait reaches it. It fails unless the animal is in
/// <see cref="AnimalState.MoveToTrap"/> with its trap still there. At a bait the animal starts eating
/// (<see cref="AnimalState.EatBait"/>); a trap kills it: the animal is dying by <see cref="DeathReason.Tool"/> at the
/// hands of the trap's hunter, the trap's death event goes out on the event bus (the animals near it flee), the trap
/// plays its attack and the animal's highlight goes off.
/// </summary>
[ScriptVisible]
public sealed class ContactTrapAction : BTActionBase
{
    Animal? animal;

    public override void OnStart() => animal = TaskWorld.PlayerAs<Animal>(Behavior);

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(animal)) return TaskWorld.NotAnAnimal(this, Behavior);
        var trap = animal.MarkTrap;
        if (animal.State != AnimalState.MoveToTrap || !EngineObject.IsAlive(trap)) return BehaviourStatus.Failure;
        if (trap.trapType != ETrapType.Trap)
        {
            animal.State = AnimalState.EatBait;
            return BehaviourStatus.Success;
        }

        animal.State = AnimalState.Dying;
        animal.DeathReason = DeathReason.Tool;
        var hunter = trap.Hunter;
        animal.killerName = hunter != null ? hunter.SceneObject.Name : null;
        GameEntry.Event?.Fire(this, TrapDeathEventArgs.Create(animal.HuntGroundId, trap));
        trap.PlayAttackAnimation();
        animal.CloseHighlight();
        return BehaviourStatus.Success;
    }
}
