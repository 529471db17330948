using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of lookups: scene objects and anchors, the ground registry, clock times, the idle chance,
/// rigid-body placement and the trap layout check.</summary>
public static class LookupTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::GetActorAction>();
        TaskRegistry.Register<global::GetSceneObjectAction>();
        TaskRegistry.Register<global::GetTransformAction>();
        TaskRegistry.Register<global::GetChildFromPath>();
        TaskRegistry.Register<global::GetActorNodeAction>();
        TaskRegistry.Register<global::GetName>();
        TaskRegistry.Register<global::ToTransform>();
        TaskRegistry.Register<global::AddToHuntGroundAction>();
        TaskRegistry.Register<global::RemoveFromHuntGround>();
        TaskRegistry.Register<global::SetEndTime>();
        TaskRegistry.Register<global::CheckTimeAction>();
        TaskRegistry.Register<global::RandomWeightVal>();
        TaskRegistry.Register<global::SetRigidbodyPosition>();
        TaskRegistry.Register<global::CompareSharedVector3Log>();
    }
}
