using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Releases the hunter's target (the hunter in <see cref="hunter"/>, else the player): every mark and the
/// highlight leave the animal, and the hunter has no target any more.</summary>
[ScriptVisible]
public sealed class SetHuntTargetAction : OneStepAction
{
    /// <summary>The hunter; empty means the player.</summary>
    public SharedHuntable hunter = new();

    protected override BehaviourStatus Act()
    {
        var h = TaskWorld.SharedOrPlayer<Hunter>(hunter, Behavior);
        if (h == null) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        var target = h.Target;
        if (!EngineObject.IsAlive(target)) return TaskWorld.Refuse(this, "the hunter " + h + " has no target");
        target.RemoveAllMark();
        h.Target = null;
        return BehaviourStatus.Success;
    }
}
