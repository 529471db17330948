using Engine.Templating;

namespace BehaviourTrees;

/// <summary>Registers the behaviour-tree layer's components so templates and scenes can name them.</summary>
public static class BehaviourTreeComponents
{
    public static void RegisterAll() => ComponentRegistry.Register<BehaviourTreeComponent>();
}
