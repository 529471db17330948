using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of hunter aim and shot.</summary>
public static class HunterShotTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::StartAimIkAction>();
        TaskRegistry.Register<global::ShowShotLineAction>();
        TaskRegistry.Register<global::SetHunterShotAction>();
        TaskRegistry.Register<global::SetHunterStateAction>();
        TaskRegistry.Register<global::SetHunterWeaponActive>();
        TaskRegistry.Register<global::GetHunterInfoAction>();
    }
}
