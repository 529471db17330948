using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of presentation.</summary>
public static class PresentationTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::CreateSceneObjectAction>();
        TaskRegistry.Register<global::PlayAnimationAction>();
        TaskRegistry.Register<global::ShowWorldUIAction>();
        TaskRegistry.Register<global::ShowSmokeAction>();
        TaskRegistry.Register<global::ShowMissAction>();
    }
}
