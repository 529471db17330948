using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Puts the time the scripts gave the hunter for its arrival on the ground into
/// <see cref="EnterHuntGroundTime"/>; the hunter is <see cref="hunter"/>, or the player when that is empty. Without a
/// hunter it warns and fails.</summary>
[ScriptVisible]
public sealed class GetHunterEnterHuntGroundTime : OneStepAction
{
    Hunter? resolved;

    public SharedHuntable hunter = new();

    /// <summary>Output.</summary>
    public SharedFloat EnterHuntGroundTime = new();

    protected override BehaviourStatus Act()
    {
        resolved = TaskWorld.SharedOrPlayer<Hunter>(hunter, Behavior);
        if (resolved == null) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        EnterHuntGroundTime.Value = resolved.enterHuntGoundTime;
        return BehaviourStatus.Success;
    }
}
