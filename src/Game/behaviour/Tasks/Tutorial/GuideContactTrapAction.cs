using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Makes the behaviour's animal eat the tutorial's bait at <see cref="TrapNode"/>: the animal is eating and
/// the bait's trap takes it as its target. Succeeds; fails with a warning when the bait or the animal is missing.</summary>
[ScriptVisible]
public sealed class GuideContactTrapAction : OneStepAction
{
    /// <summary>Scene path of the bait.</summary>
    public string TrapNode = string.Empty;

    protected override BehaviourStatus Act()
    {
        var obj = GetWorldObject(TrapNode);
        var trap = EngineObject.IsAlive(obj) ? obj.GetComponent<Trap>() : null;
        if (!EngineObject.IsAlive(trap)) return TaskWorld.Refuse(this, "no trap at " + TrapNode);
        if (TaskWorld.PlayerAs<Animal>(Behavior) is not { } animal) return TaskWorld.NotAnAnimal(this, Behavior);
        animal.State = AnimalState.EatBait;
        trap.SetTarget(animal);
        return BehaviourStatus.Success;
    }
}
