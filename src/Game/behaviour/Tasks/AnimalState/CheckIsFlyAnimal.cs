using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Tests whether the animal of <see cref="Self"/> (the player's object when empty) flies: a flier succeeds
/// when <see cref="successIfIsFlyAnimal"/> is set, any other animal when it is not.</summary>
[ScriptVisible]
public sealed class CheckIsFlyAnimal : BTConditionalBase
{
    /// <summary>The animal's object; empty means the player's.</summary>
    public SharedSceneObject Self = new();

    public bool successIfIsFlyAnimal;

    public override BehaviourStatus OnUpdate()
    {
        var obj = Self.Value;
        var animal = EngineObject.IsAlive(obj) ? obj.GetComponent<Animal>() : TaskWorld.PlayerAs<Animal>(Behavior);
        if (!EngineObject.IsAlive(animal)) return TaskWorld.NotAnAnimal(this, Behavior);
        return animal.isFlyAnimal == successIfIsFlyAnimal ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}
