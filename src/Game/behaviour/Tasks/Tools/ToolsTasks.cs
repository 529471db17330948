/*
 * Gives the tree runtime the task types for traps, baits and dogs, one generic call per type, and
 * keeps no state of its own.
 */
using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of traps, baits and dogs.</summary>
public static class ToolsTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        // The global:: prefix looks the task up outside Marrowick, so a type of the same name in
        // this namespace can't be taken instead.
        TaskRegistry.Register<global::GetTrapPosInHuntGround>();
        TaskRegistry.Register<global::CreatBaitAction>();
        TaskRegistry.Register<global::CreatGuideBaitAction>();
        TaskRegistry.Register<global::SetTrapReadyAction>();
        TaskRegistry.Register<global::CheckTrapState>();
        TaskRegistry.Register<global::FindTrapAction>();
        TaskRegistry.Register<global::SetDogAction>();
        TaskRegistry.Register<global::GetDogHunterAction>();
        TaskRegistry.Register<global::AddDogHuntTimes>();
        TaskRegistry.Register<global::CheckDogState>();
        TaskRegistry.Register<global::CheckDogTimeOut>();
        TaskRegistry.Register<global::CheckClosestAnimalAction>();
        TaskRegistry.Register<global::DogStandoff>();
    }
}
