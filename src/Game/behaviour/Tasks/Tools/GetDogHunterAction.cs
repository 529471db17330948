using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>The walking speed of the dog's hunter, for the dog to keep pace.</summary>
[ScriptVisible]
public sealed class GetDogHunterAction : DogStepAction
{
    /// <summary>Output: the hunter's speed.</summary>
    public SharedFloat HuntSpeed = new();

    protected override BehaviourStatus Act(Dog dog)
    {
        if (!EngineObject.IsAlive(dog.Hunter)) return TaskWorld.Refuse(this, "the dog has no hunter");
        HuntSpeed.Value = dog.Hunter.GetHunterSpeed;
        return BehaviourStatus.Success;
    }
}
