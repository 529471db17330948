using BehaviourTrees;
using Engine;
using Framework;
using Marrowick;
using Scripting;

/// <summary>
/// Makes the animal flee when a trap kills another animal close by on its ground: it leaves the flee point and speed
/// in the tree's variables, takes the state <see cref="AnimalState.EscapeTrapDeath"/>, and the listed branches end
/// with success and the listed sub-behaviours finish. The handler listens from the task's first start until the tree
/// completes; the update always fails.
/// </summary>
[ScriptVisible]
public sealed class TakeTrapDeathAction : BTActionBase
{
    readonly EventSubscription subscription;
    Animal? animal;
    NavPathFinder? finder;

    public TakeTrapDeathAction() => subscription = new EventSubscription(TrapDeathEventArgs.EventId, OnTrapDeath);

    /// <summary>Branches ended with success when the animal flees.</summary>
    public Interrupt[] interruptTasks = [];

    /// <summary>Sub-behaviour tasks whose children are finished at the same moment.</summary>
    public SubBehaviorAction[] interruptSubTasks = [];

    /// <summary>The flee point.</summary>
    public SharedVector3 EscapePosition = new();

    /// <summary>The flee speed.</summary>
    public SharedFloat MoveSpeed = new();

    public override void OnStart()
    {
        subscription.Subscribe();
        finder = TaskWorld.Finder(finder);
        animal = TaskWorld.PlayerAs<Animal>(Behavior);
    }

    public override BehaviourStatus OnUpdate() => BehaviourStatus.Failure;

    public override void OnBehaviorComplete() => subscription.Unsubscribe();

    void OnTrapDeath(object? sender, GameEventArgs e)
    {
        if (e is not TrapDeathEventArgs death || !EngineObject.IsAlive(animal) || !EngineObject.IsAlive(death.Trap)) return;
        var a = animal;
        // A dying or dead animal stays where it fell.
        if (death.HuntGroundId != TaskWorld.Ground(Behavior) || a.IsMarked || a.IsBornInBox || a.State is AnimalState.Dying or AnimalState.Dead) return;
        var trapPos = death.Trap.Transform.Position;
        var pos = a.Transform.Position;
        if (Vector3.Distance(trapPos, pos) >= TSBridge.CheckGunShotRange(a.HuntGroundId, a.Id)) return;
        EscapePosition.Value = TaskWorld.FleePoint(finder, a, pos, TSBridge.EscapeGunShotLength(a.Id), TaskWorld.Direction(trapPos, pos));
        MoveSpeed.Value = TSBridge.EscapeGunShotSpeed(a.Id);
        a.State = AnimalState.EscapeTrapDeath;
        a.ShowShock();
        a.HideAlertRange();
        TaskWorld.Interrupt(interruptTasks, interruptSubTasks);
    }
}
