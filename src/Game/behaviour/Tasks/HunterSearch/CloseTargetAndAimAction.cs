using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>The hunter lets its target go: its own mark leaves the animal (another hunter's stays) and the hunter
/// has no target. The shot line stays as it was.</summary>
[ScriptVisible]
public sealed class CloseTargetAndAimAction : OneStepAction
{
    protected override BehaviourStatus Act()
    {
        var hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        if (hunter == null) return TaskWorld.Refuse(this, HuntSearch.NotAHunter);
        var target = hunter.Target;
        if (EngineObject.IsAlive(target))
        {
            target.RemoveHunterMark(hunter);
            hunter.Target = null;
        }

        return BehaviourStatus.Success;
    }
}
