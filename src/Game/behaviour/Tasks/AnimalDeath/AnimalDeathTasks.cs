using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of animal death.</summary>
public static class AnimalDeathTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::AnimalShowMeatAction>();
        TaskRegistry.Register<global::AnimalCoinPoofAction>();
        TaskRegistry.Register<global::AnimalWaitCollectedMeatAction>();
    }
}
