using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Opens the hunter's shot window: from this task's start until the whole behaviour completes, every "Shot" event of
/// the hunter's animations fires its shot.
/// </summary>
[ScriptVisible]
public sealed class SetHunterShotAction : HunterStepAction
{
    /// <summary>The player as a hunter, or null.</summary>
    public Hunter? HunterScrip => TaskWorld.PlayerAs<Hunter>(Behavior);

    protected override BehaviourStatus Act(Hunter hunter)
    {
        hunter.SetCanShot();
        return BehaviourStatus.Success;
    }

    public override void OnBehaviorComplete()
    {
        var hunter = HunterScrip;
        if (EngineObject.IsAlive(hunter)) hunter.CancelCanShot();
    }
}
