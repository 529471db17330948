using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Gives the dog (the player) an animal to track: a dog that tracks one already succeeds at once. Otherwise the
/// animal of the ground nearest to the dog that is not marked, not born in a box, not collected and whose meat is not
/// laid out (the first of equally near ones) is tracked by the dog, becomes its and its hunter's target and ends the
/// dog's standoff; it is left in <see cref="Closest"/> and <see cref="ClosestObj"/>. With none the task fails.
/// </summary>
[ScriptVisible]
public sealed class CheckClosestAnimalAction : BTConditionalBase
{
    List<Huntable>? animals;
    Dog? dog;

    /// <summary>Output: the tracked animal.</summary>
    public SharedHuntable Closest = new();

    /// <summary>Output: its scene object.</summary>
    public SharedSceneObject ClosestObj = new();

    public override void OnStart()
    {
        animals = HuntGroundContainer.GetSceneObjects(EHGType.Animals, TaskWorld.Ground(Behavior));
        dog = TaskWorld.PlayerAs<Dog>(Behavior);
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(dog) || animals is null) return TaskWorld.Refuse(this, DogStepAction.NotADog);
        if (dog.Target != null) return BehaviourStatus.Success;
        var pos = dog.Transform.Position;
        Animal? closest = null;
        float best = float.PositiveInfinity;
        foreach (var entry in animals)
        {
            if (entry is not Animal animal || !EngineObject.IsAlive(animal)) continue;
            if (animal.IsMarked || animal.IsBornInBox || animal.isCollectedMeat || MeatPieces.AreLaidOut(animal)) continue;
            float d = Vector3.Distance(pos, animal.Transform.Position);
            if (d >= best) continue;
            best = d;
            closest = animal;
        }

        if (closest == null) return BehaviourStatus.Failure;
        closest.BeingTrack(dog);
        dog.Target = closest;
        dog.IsStanoff = false;
        Closest.Value = closest;
        ClosestObj.Value = closest.SceneObject;
        return BehaviourStatus.Success;
    }
}
