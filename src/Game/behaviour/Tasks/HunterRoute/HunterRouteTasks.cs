using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of hunter route.</summary>
public static class HunterRouteTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::InitHunterAction>();
        TaskRegistry.Register<global::GetHunterMoveAnimationNameAction>();
        TaskRegistry.Register<global::GetHunterEnterHuntGroundTime>();
        TaskRegistry.Register<global::HunterCheckLeaveHgAction>();
    }
}
