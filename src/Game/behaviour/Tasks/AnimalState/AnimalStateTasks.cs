/*
 * Makes the perception and state tasks known to the tree runtime by passing each task class to
 * TaskRegistry as a type argument, creating no task itself.
 */
using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of animal perception and state.</summary>
public static class AnimalStateTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        // The global:: prefix makes lookup start at the global namespace, where the task classes
        // shown are declared, so a type of the same name in Marrowick cannot be bound instead.
        TaskRegistry.Register<global::SetAnimalIdAction>();
        TaskRegistry.Register<global::CheckAnimalState>();
        TaskRegistry.Register<global::SetAnimalStateAction>();
        TaskRegistry.Register<global::GetLookFoodPosAction>();
        TaskRegistry.Register<global::GetLookFoodSpeedAction>();
        TaskRegistry.Register<global::IsSeeHunter>();
        TaskRegistry.Register<global::AlertCircleAction>();
        TaskRegistry.Register<global::IsBornInBox>();
        TaskRegistry.Register<global::CheckAnimalDeathReason>();
        // A missing animal is a valid answer here: with isNull set, false != true gives success.
        TaskRegistry.Register<global::CheckAnimalNull>();
        TaskRegistry.Register<global::CheckIsFlyAnimal>();
        TaskRegistry.Register<global::SetAnimalCooldownAction>();
        TaskRegistry.Register<global::SetBornInBoxFalseAction>();
        TaskRegistry.Register<global::LogAnimalState>();
    }
}
