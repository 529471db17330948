using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of movement.</summary>
public static class MovementTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::MoveAction>();
    }
}
