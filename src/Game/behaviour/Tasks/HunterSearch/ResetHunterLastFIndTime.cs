using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Forgets the hunter's last find, so the next search point starts the clock of the furthest-animal rule anew.</summary>
[ScriptVisible]
public sealed class ResetHunterLastFIndTime : HunterStepAction
{
    protected override BehaviourStatus Act(Hunter hunter)
    {
        hunter.lastFindAnimalTime = -1f;
        return BehaviourStatus.Success;
    }
}
