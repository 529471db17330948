/*
 * Passes the movement task types to TaskRegistry, one generic call per type, from a single static
 * method that keeps no state.
 */
using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of movement.</summary>
public static class MovementTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        // The global:: prefix looks the class up in the global namespace, so a type of the same
        // name in Marrowick cannot be picked instead.
        TaskRegistry.Register<global::MoveAction>();
        TaskRegistry.Register<global::PetMoveAction>();
        TaskRegistry.Register<global::FollowMoveAction>();
        TaskRegistry.Register<global::TweenMoveAction>();
        TaskRegistry.Register<global::RotateAction>();
        TaskRegistry.Register<global::LookatAction>();
        TaskRegistry.Register<global::SetRotationAvtion>();
        TaskRegistry.Register<global::StopMove>();
        TaskRegistry.Register<global::SetAutoBrakingAction>();
        TaskRegistry.Register<global::SetAgentPriority>();
        TaskRegistry.Register<global::RecyleAgentPriority>();
    }
}
