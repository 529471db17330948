using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Forgets the hunter's last find, so the next search point starts the clock of the furthest-animal rule anew.</summary>
[ScriptVisible]
public sealed class ResetHunterLastFIndTime : OneStepAction
{
    protected override BehaviourStatus Act()
    {
        var hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        if (hunter == null) return TaskWorld.Refuse(this, HuntSearch.NotAHunter);
        hunter.lastFindAnimalTime = -1f;
        return BehaviourStatus.Success;
    }
}
