using BehaviourTrees;

/// <summary>Registers the tasks of this family with the tree runtime.</summary>
public static class AnimalShotTasks
{
    public static void Register()
    {
        TaskRegistry.Register<TakeGunshotAction>();
        TaskRegistry.Register<TakeOtherShotAction>();
        TaskRegistry.Register<TakeTrapDeathAction>();
    }
}
