using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Succeeds while the animal (the one in <see cref="Animal"/>, else the player) is in <see cref="State"/>, fails
/// otherwise. Without an animal it logs an error and keeps running.
/// </summary>
[ScriptVisible]
public sealed class CheckAnimalState : BTConditionalBase
{
    Animal? target;

    /// <summary>The state to test for.</summary>
    public AnimalState State = AnimalState.LookForFood;

    /// <summary>The animal to test; empty means the player.</summary>
    public SharedHuntable Animal = new();

    public override void OnStart() => target = TaskWorld.SharedOrPlayer<Animal>(Animal, Behavior);

    public override BehaviourStatus OnUpdate()
    {
        if (EngineObject.IsAlive(target)) return target.State == State ? BehaviourStatus.Success : BehaviourStatus.Failure;
        var behavior = Behavior;
        var node = BehaviorNode;
        var player = TaskWorld.Player(behavior);
        Log.Error("CheckAnimalState error : " + (behavior != null ? behavior.SceneObject.Name : null) + "," + (node != null ? node.SceneObject.Name : null)
            + "," + (EngineObject.IsAlive(player) ? player.SceneObject.Name : null));
        return BehaviourStatus.Running;
    }
}
