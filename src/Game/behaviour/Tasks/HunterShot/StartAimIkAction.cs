using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Points the hunter's aiming rig at its target (a one-step task on the conditional base).</summary>
[ScriptVisible]
public sealed class StartAimIkAction : BTConditionalBase
{
    BehaviourStatus result;

    public override void OnStart()
    {
        var hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        if (hunter == null)
        {
            result = TaskWorld.Refuse(this, TaskWorld.NotAHunter);
            return;
        }

        hunter.StartAimIk();
        result = BehaviourStatus.Success;
    }

    public override BehaviourStatus OnUpdate() => result;
}
