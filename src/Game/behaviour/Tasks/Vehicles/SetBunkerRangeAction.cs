using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Writes the hunter's hunt range, for a watchtower or tent hunter the range of that post.</summary>
[ScriptVisible]
public sealed class SetBunkerRangeAction : HunterStepAction
{
    public SharedFloat bunkerShotRange = new();

    protected override BehaviourStatus Act(Hunter hunter)
    {
        bunkerShotRange.Value = hunter.GetHuntRange;
        return BehaviourStatus.Success;
    }
}
