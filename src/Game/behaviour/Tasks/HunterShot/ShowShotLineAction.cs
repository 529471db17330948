using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Shows or hides the hunter's aiming line, and with it the target's lock-on display.</summary>
[ScriptVisible]
public sealed class ShowShotLineAction : HunterStepAction
{
    public bool Active;

    protected override BehaviourStatus Act(Hunter hunter)
    {
        hunter.ShowShotLine(Active);
        return BehaviourStatus.Success;
    }
}
