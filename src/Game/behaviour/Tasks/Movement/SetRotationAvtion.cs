using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>Gives an object (<see cref="self"/>, or the player's) the world Euler angles <see cref="rotation"/>, in degrees.</summary>
[ScriptVisible]
public sealed class SetRotationAvtion : OneStepAction
{
    /// <summary>The object to turn; empty means the player's.</summary>
    public SharedSceneObject self = new();

    public SharedVector3 rotation = new();

    protected override BehaviourStatus Act()
    {
        var obj = EngineObject.IsAlive(self.Value) ? self.Value : TaskWorld.PlayerObject(Behavior);
        if (obj == null) return TaskWorld.Refuse(this, "no object to turn");
        obj.Transform.Rotation = Quaternion.Euler(rotation.Value);
        return BehaviourStatus.Success;
    }
}
