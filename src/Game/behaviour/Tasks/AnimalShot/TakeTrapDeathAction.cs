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
public sealed class TakeTrapDeathAction : AnimalEventAction
{
    public TakeTrapDeathAction()
        : base(TrapDeathEventArgs.EventId)
    {
    }

    /// <summary>Branches ended with success when the animal flees.</summary>
    public Interrupt[] interruptTasks = [];

    /// <summary>Sub-behaviour tasks whose children are finished at the same moment.</summary>
    public SubBehaviorAction[] interruptSubTasks = [];

    /// <summary>The flee point.</summary>
    public SharedVector3 EscapePosition = new();

    /// <summary>The flee speed.</summary>
    public SharedFloat MoveSpeed = new();

    public override BehaviourStatus OnUpdate() => BehaviourStatus.Failure;

    protected override void Handle(Animal a, GameEventArgs e)
    {
        if (e is not TrapDeathEventArgs death || !EngineObject.IsAlive(death.Trap)) return;
        // A dying or dead animal stays where it fell.
        if (death.HuntGroundId != Ground || a.IsMarked || a.IsBornInBox || a.State is AnimalState.Dying or AnimalState.Dead) return;
        var trapPos = death.Trap.Transform.Position;
        var pos = a.Transform.Position;
        if (Vector3.Distance(trapPos, pos) >= TSBridge.CheckGunShotRange(a.HuntGroundId, a.Id)) return;
        EscapePosition.Value = TaskWorld.FleePoint(Finder, a, pos, TSBridge.EscapeGunShotLength(a.Id), TaskWorld.Direction(trapPos, pos));
        MoveSpeed.Value = TSBridge.EscapeGunShotSpeed(a.Id);
        a.State = AnimalState.EscapeTrapDeath;
        a.ShowShock();
        a.HideAlertRange();
        TaskWorld.Interrupt(interruptTasks, interruptSubTasks);
    }
}
