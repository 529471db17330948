using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Succeeds once the dog (the one in <see cref="Dog"/>, else the player) has used up its hunt attempts and
/// tracks no animal.</summary>
[ScriptVisible]
public sealed class CheckDogTimeOut : BTConditionalBase
{
    /// <summary>The dog; empty means the player.</summary>
    public SharedHuntable Dog = new();

    public override BehaviourStatus OnUpdate()
    {
        var dog = TaskWorld.SharedOrPlayer<global::Dog>(Dog, Behavior);
        if (dog == null) return TaskWorld.Refuse(this, DogStepAction.NotADog);
        return dog.TimeOut && dog.Target == null ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}
