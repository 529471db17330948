using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Succeeds for an animal born in a box, leaving its run speed (the scripts' shot-flight speed) in
/// <see cref="RunSpeed"/>; fails for the others.</summary>
[ScriptVisible]
public sealed class IsBornInBox : BTConditionalBase
{
    /// <summary>Output: the speed at which the animal runs out of its box.</summary>
    public SharedFloat RunSpeed = new();

    public override BehaviourStatus OnUpdate()
    {
        var animal = TaskWorld.PlayerAs<Animal>(Behavior);
        if (!EngineObject.IsAlive(animal)) return TaskWorld.NotAnAnimal(this, Behavior);
        if (!animal.IsBornInBox) return BehaviourStatus.Failure;
        RunSpeed.Value = TSBridge.EscapeGunShotSpeed(animal.Id);
        return BehaviourStatus.Success;
    }
}
