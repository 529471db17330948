using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Shows or hides the hunter's aiming line, and with it the target's lock-on display.</summary>
[ScriptVisible]
public sealed class ShowShotLineAction : OneStepAction
{
    public bool Active;

    protected override BehaviourStatus Act()
    {
        var hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        if (hunter == null) return TaskWorld.Refuse(this, HuntSearch.NotAHunter);
        hunter.ShowShotLine(Active);
        return BehaviourStatus.Success;
    }
}
