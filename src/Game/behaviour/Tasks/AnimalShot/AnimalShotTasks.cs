using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of animals reacting to shots.</summary>
public static class AnimalShotTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::TakeGunshotAction>();
        TaskRegistry.Register<global::TakeOtherShotAction>();
        TaskRegistry.Register<global::TakeTrapDeathAction>();
    }
}
