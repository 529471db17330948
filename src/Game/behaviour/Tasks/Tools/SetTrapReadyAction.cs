/*
 * Hands the flag to the trap's SetReady and succeeds; a shared value that is empty, dead or not a
 * trap is refused, with nothing set.
 */
using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Arms (or disarms) the trap in <see cref="Trap"/>.</summary>
[ScriptVisible]
public sealed class SetTrapReadyAction : OneStepAction
{
    public SharedHuntable Trap = new();

    public bool Ready;

    protected override BehaviourStatus Act()
    {
        if (Trap.Value is not global::Trap trap || !EngineObject.IsAlive(trap)) return TaskWorld.Refuse(this, "no trap to arm");
        trap.SetReady(Ready);
        return BehaviourStatus.Success;
    }
}
