using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of positions.</summary>
public static class PositionsTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::GetMoveInfoAction>();
    }
}
