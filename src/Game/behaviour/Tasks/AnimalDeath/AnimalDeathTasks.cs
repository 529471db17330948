using BehaviourTrees;

/// <summary>Registers the tasks of this family with the tree runtime.</summary>
public static class AnimalDeathTasks
{
    public static void Register()
    {
        TaskRegistry.Register<AnimalShowMeatAction>();
        TaskRegistry.Register<AnimalCoinPoofAction>();
        TaskRegistry.Register<AnimalWaitCollectedMeatAction>();
    }
}
