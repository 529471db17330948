using BehaviourTrees;
using Scripting;

/// <summary>Puts the transform of the object in <see cref="from"/> into <see cref="to"/> when <see cref="from"/> is set.</summary>
[ScriptVisible]
public sealed class ToTransform : ActionTask
{
    public SharedSceneObject from = new();

    /// <summary>Output.</summary>
    public SharedTransform to = new();

    public override void OnStart()
    {
        if (from.IsSet) to.Value = from.Value!.Transform;
    }
}
