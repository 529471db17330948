using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of hunter collection.</summary>
public static class HunterCollectTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::GetCollectBodyAction>();
        TaskRegistry.Register<global::CollectDeadAnimalAction>();
    }
}
