using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>A one-step task of a hunter's tree: with a player that is no hunter it warns and fails.</summary>
[ScriptVisible]
public abstract class HunterStepAction : OneStepAction
{
    protected sealed override BehaviourStatus Act() =>
        TaskWorld.PlayerAs<Hunter>(Behavior) is { } hunter ? Act(hunter) : TaskWorld.Refuse(this, TaskWorld.NotAHunter);

    protected abstract BehaviourStatus Act(Hunter hunter);
}
