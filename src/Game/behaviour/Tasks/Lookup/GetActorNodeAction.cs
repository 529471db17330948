using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>
/// Puts the object of the first anchor named <see cref="Key"/> on <see cref="Actor"/>'s
/// <see cref="ActorNodeComponent"/> into <see cref="Root"/>; no such anchor leaves it as it was, and an actor without
/// the component is an error.
/// </summary>
[ScriptVisible]
public sealed class GetActorNodeAction : OneStepAction
{
    internal const string NoComponentError = "人物模型上没有这个脚本：ActorNodeComponent";

    public SharedSceneObject Actor = new();

    public SharedString Key = new();

    /// <summary>Output.</summary>
    public SharedSceneObject Root = new();

    protected override BehaviourStatus Act()
    {
        var actor = Actor.Value;
        var nodes = EngineObject.IsAlive(actor) ? actor.GetComponent<ActorNodeComponent>() : null;
        if (nodes == null)
        {
            Log.Error(NoComponentError);
            return BehaviourStatus.Success;
        }

        string key = Key.Value ?? string.Empty;
        foreach (var root in nodes.Roots)
        {
            if (root is null || !string.Equals(root.Key, key, StringComparison.Ordinal)) continue;
            if (EngineObject.IsAlive(root.Root)) Root.Value = root.Root.SceneObject;
            break;
        }

        return BehaviourStatus.Success;
    }
}
