using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Succeeds while the trap in <see cref="Trap"/> stands in <see cref="State"/>; when it starts it copies the
/// trap's current animal into <see cref="TrapTarget"/>. Without a trap it fails.</summary>
[ScriptVisible]
public sealed class CheckTrapState : ConditionalTask
{
    global::Trap? trap;

    public ETrapState State = ETrapState.NoTarget;

    public SharedHuntable Trap = new();

    /// <summary>Output: the trap's animal when the task started.</summary>
    public SharedHuntable TrapTarget = new();

    public override void OnStart()
    {
        trap = Trap.Value as global::Trap;
        if (EngineObject.IsAlive(trap)) TrapTarget.Value = trap.Target;
    }

    public override BehaviourStatus OnUpdate() =>
        EngineObject.IsAlive(trap) && trap.GetTrapState() == State ? BehaviourStatus.Success : BehaviourStatus.Failure;
}
