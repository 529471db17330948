using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Shows or hides the hunter's weapon in hand and the one on its back.</summary>
[ScriptVisible]
public sealed class SetHunterWeaponActive : HunterStepAction
{
    public bool HandWeaponActive;

    public bool BackWeaponActive;

    protected override BehaviourStatus Act(Hunter hunter)
    {
        hunter.SetWeaponActive(HandWeaponActive, BackWeaponActive);
        return BehaviourStatus.Success;
    }
}
