using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Sets the state of the hunter (the one in <see cref="Hunter"/>, else the player).</summary>
[ScriptVisible]
public sealed class SetHunterStateAction : OneStepAction
{
    public EHunterState HunterState = EHunterState.None;

    /// <summary>The hunter; empty means the player.</summary>
    public SharedHuntable Hunter = new();

    protected override BehaviourStatus Act()
    {
        var hunter = TaskWorld.SharedOrPlayer<Hunter>(Hunter, Behavior);
        if (hunter == null) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        hunter.HunterState = HunterState;
        return BehaviourStatus.Success;
    }
}
