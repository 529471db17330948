using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>The player takes the facing of <see cref="target"/> (it faces the same way, not toward it).</summary>
[ScriptVisible]
public sealed class LookatAction : OneStepAction
{
    public SharedSceneObject target = new();

    protected override BehaviourStatus Act()
    {
        var player = TaskWorld.PlayerObject(Behavior);
        if (player == null || !EngineObject.IsAlive(target.Value)) return TaskWorld.Refuse(this, "no player, or no object to take the facing of");
        player.Transform.Forward = target.Value.Transform.Forward;
        return BehaviourStatus.Success;
    }
}
