using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>Puts the transform of the world object at <see cref="TargetNode"/> into <see cref="Target"/> (nothing, and
/// the lookup's error, when there is none).</summary>
[ScriptVisible]
public sealed class GetTransformAction : OneStepAction
{
    public SharedString TargetNode = new();

    /// <summary>Output.</summary>
    public SharedTransform Target = new();

    protected override BehaviourStatus Act()
    {
        var found = GetWorldObject(TargetNode.Value ?? string.Empty);
        Target.Value = found != null ? found.Transform : null;
        return BehaviourStatus.Success;
    }
}
