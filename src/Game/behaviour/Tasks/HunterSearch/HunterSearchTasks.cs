/*
 * Hands the hunter's search, targeting and marking tasks to TaskRegistry by type, so a task added
 * to this family needs its own line in Register; CheckTargetDirection is a SceneComponent, not a
 * tree task, and is not listed.
 */
using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of hunter search.</summary>
public static class HunterSearchTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::IsSeeAnimal>();
        TaskRegistry.Register<global::IsSeeAnimalInSector>();
        TaskRegistry.Register<global::GetHuntGoToPos>();
        TaskRegistry.Register<global::CheckTarget>();
        TaskRegistry.Register<global::CheckHunterState>();
        TaskRegistry.Register<global::SetHuntTargetAction>();
        TaskRegistry.Register<global::CloseTargetAndAimAction>();
        TaskRegistry.Register<global::RemoveAnimalMarkAction>();
        TaskRegistry.Register<global::MarkAnimalAction>();
        TaskRegistry.Register<global::ResetHunterLastFIndTime>();
    }
}
