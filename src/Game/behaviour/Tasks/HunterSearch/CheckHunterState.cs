using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Succeeds while the hunter (the one in <see cref="Hunter"/>, else the player) is in <see cref="State"/>.</summary>
[ScriptVisible]
public sealed class CheckHunterState : BTConditionalBase
{
    Hunter? hunter;

    public EHunterState State = EHunterState.None;

    /// <summary>The hunter to test; empty means the player.</summary>
    public SharedHuntable Hunter = new();

    public override void OnStart() => hunter = TaskWorld.SharedOrPlayer<Hunter>(Hunter, Behavior);

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(hunter)) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        return hunter.HunterState == State ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}
