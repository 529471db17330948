using Engine;
using Scripting;

/// <summary>One named anchor point of an actor's model.</summary>
[ScriptVisible]
public sealed class ActorRoot
{
    public string Key = string.Empty;

    public Transform? Root;
}

/// <summary>The named anchor points of an actor's model, which trees look up by key.</summary>
[ScriptVisible]
public sealed class ActorNodeComponent : SceneComponent
{
    public List<ActorRoot> Roots = [];
}
