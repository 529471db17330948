using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of animals at traps and baits, and standoffs.</summary>
public static class AnimalTrapTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::AttractByTrap>();
        TaskRegistry.Register<global::ContactTrapAction>();
        TaskRegistry.Register<global::AnimalStandoff>();
    }
}
