using BehaviourTrees;

/// <summary>Registers the tasks of this family with the tree runtime.</summary>
public static class HunterShotTasks
{
    public static void Register()
    {
        TaskRegistry.Register<StartAimIkAction>();
        TaskRegistry.Register<ShowShotLineAction>();
        TaskRegistry.Register<SetHunterShotAction>();
        TaskRegistry.Register<SetHunterStateAction>();
        TaskRegistry.Register<SetHunterWeaponActive>();
        TaskRegistry.Register<GetHunterInfoAction>();
    }
}
