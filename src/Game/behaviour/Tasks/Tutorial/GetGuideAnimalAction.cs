using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Puts the first animal registered on the behaviour's ground into <see cref="animal"/> (nothing when the
/// ground has none); succeeds.</summary>
[ScriptVisible]
public sealed class GetGuideAnimalAction : OneStepAction
{
    /// <summary>Output: the tutorial's animal.</summary>
    public SharedSceneObject animal = new();

    protected override BehaviourStatus Act()
    {
        var animals = HuntGroundContainer.GetSceneObjects(EHGType.Animals, TaskWorld.Ground(Behavior));
        if (animals.Count > 0 && EngineObject.IsAlive(animals[0])) animal.Value = animals[0].SceneObject;
        return BehaviourStatus.Success;
    }
}
