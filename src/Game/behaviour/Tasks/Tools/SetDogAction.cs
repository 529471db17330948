using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Sends the hunter's dog (the dog of <see cref="DogObj"/>): the dog goes with the hunter, its attempts start again
/// from 0, and its own behaviour (<see cref="BehaviorType"/>, <see cref="BehaviorName"/>) starts for it on the ground,
/// unregistered. The dog is left in <see cref="Dog"/>.
/// </summary>
[ScriptVisible]
public sealed class SetDogAction : HunterStepAction
{
    public SharedSceneObject DogObj = new();

    /// <summary>The behaviour node of the dog's behaviour.</summary>
    public string BehaviorType = string.Empty;

    /// <summary>The dog's tree.</summary>
    public string BehaviorName = string.Empty;

    /// <summary>Output: the dog.</summary>
    public SharedHuntable Dog = new();

    protected override BehaviourStatus Act(Hunter hunter)
    {
        var obj = DogObj.Value;
        var dog = EngineObject.IsAlive(obj) ? obj.GetComponent<Dog>() : null;
        if (!EngineObject.IsAlive(dog)) return TaskWorld.Refuse(this, "no dog to send");
        dog.Hunter = hunter;
        dog.StartHunt();
        var record = new BehaviorInfo { player = dog, EHGType = EHGType.None, HuntGroundId = TaskWorld.Ground(Behavior) };
        var manager = BTManager.Instance;
        if (manager != null) manager.StartBehavior(BehaviorType, BehaviorName, record, null);
        Dog.Value = dog;
        return BehaviourStatus.Success;
    }
}
