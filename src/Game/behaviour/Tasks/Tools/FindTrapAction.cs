using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>The approach of the animal to the trap at the scene path <see cref="TrapNode"/>: where its eating point
/// lies over the trap, and the scripts' speed toward traps.</summary>
[ScriptVisible]
public sealed class FindTrapAction : AnimalStepAction
{
    /// <summary>The trap's scene path.</summary>
    public string TrapNode = string.Empty;

    /// <summary>Output: where the animal stops.</summary>
    public SharedVector3 TargetPos = new();

    /// <summary>Output: how fast it goes there.</summary>
    public SharedFloat ToTrapSpeed = new();

    protected override BehaviourStatus Act(Animal animal)
    {
        var obj = GetWorldObject(TrapNode);
        var trap = obj != null ? obj.GetComponent<Trap>() : null;
        if (!EngineObject.IsAlive(trap)) return TaskWorld.Refuse(this, "no trap at " + TrapNode);
        TargetPos.Value = TrapApproach.EatPosition(animal, trap.Transform.Position);
        ToTrapSpeed.Value = TSBridge.MoveToTrapSpeed(animal.Id);
        return BehaviourStatus.Success;
    }
}
