using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Succeeds when the player (a dog, else a hunter) has a target, and hands the target on in
/// <see cref="Target"/>; fails otherwise, leaving it as it was.</summary>
[ScriptVisible]
public sealed class CheckTarget : BTConditionalBase
{
    /// <summary>The player's target.</summary>
    public SharedHuntable Target = new();

    public override BehaviourStatus OnUpdate()
    {
        var player = TaskWorld.Player(Behavior);
        if (player is Dog dog)
        {
            if (!EngineObject.IsAlive(dog.Target)) return BehaviourStatus.Failure;
            Target.Value = dog.Target;
            return BehaviourStatus.Success;
        }

        if (player is Hunter hunter && EngineObject.IsAlive(hunter.Target))
        {
            Target.Value = hunter.Target;
            return BehaviourStatus.Success;
        }

        return BehaviourStatus.Failure;
    }
}
