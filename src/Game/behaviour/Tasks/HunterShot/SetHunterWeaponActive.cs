using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Shows or hides the hunter's weapon in hand and the one on its back.</summary>
[ScriptVisible]
public sealed class SetHunterWeaponActive : OneStepAction
{
    public bool HandWeaponActive;

    public bool BackWeaponActive;

    protected override BehaviourStatus Act()
    {
        var hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        if (hunter == null) return TaskWorld.Refuse(this, HuntSearch.NotAHunter);
        hunter.SetWeaponActive(HandWeaponActive, BackWeaponActive);
        return BehaviourStatus.Success;
    }
}
