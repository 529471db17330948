using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of positions.</summary>
public static class PositionsTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::GetMoveInfoAction>();
        TaskRegistry.Register<global::GetRandomPosAction>();
        TaskRegistry.Register<global::GetRandomPoseInCircle>();
        TaskRegistry.Register<global::GetDestinationAction>();
        TaskRegistry.Register<global::GetFollowPosAction>();
        TaskRegistry.Register<global::GetPosAction>();
        TaskRegistry.Register<global::GetPosFromObjAction>();
    }
}
