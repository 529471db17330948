using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Prepares the hunter for a run of its behaviour: releases a target left from an earlier run (its own mark goes,
/// another hunter's stays), copies the start record into the hunter, restarts its behaviour clock and preloads its
/// shot effect.
/// </summary>
[ScriptVisible]
public sealed class InitHunterAction : HunterStepAction
{
    protected override BehaviourStatus Act(Hunter hunter)
    {
        var target = hunter.Target;
        if (EngineObject.IsAlive(target))
        {
            target.RemoveHunterMark(hunter);
            hunter.Target = null;
        }

        var info = Behavior!.Info;
        hunter.HuntGroundId = info.HuntGroundId;
        hunter.AttributeId = info.AttributeId;
        hunter.WeaponId = info.WeaponId;
        hunter.eHuntType = info.EHuntType;
        hunter.CurBehaviorTime = 0f;
        hunter.PreLoadAssets();
        return BehaviourStatus.Success;
    }
}
