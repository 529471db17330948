using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>The hunter lets its target go: its own mark leaves the animal (another hunter's stays) and the hunter
/// has no target. The shot line stays as it was.</summary>
[ScriptVisible]
public sealed class CloseTargetAndAimAction : HunterStepAction
{
    protected override BehaviourStatus Act(Hunter hunter)
    {
        var target = hunter.Target;
        if (EngineObject.IsAlive(target))
        {
            target.RemoveHunterMark(hunter);
            hunter.Target = null;
        }

        return BehaviourStatus.Success;
    }
}
