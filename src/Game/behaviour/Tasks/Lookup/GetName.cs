using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>Puts the name of <see cref="target"/> into <see cref="name"/> (left as it was without a target).</summary>
[ScriptVisible]
public sealed class GetName : ActionTask
{
    public SharedSceneObject target = new();

    /// <summary>Output.</summary>
    public SharedString name = new();

    public override void OnStart()
    {
        var obj = target.Value;
        if (EngineObject.IsAlive(obj)) name.Value = obj.Name;
    }
}
