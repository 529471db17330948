using BehaviourTrees;

/// <summary>Registers the tasks of this family with the tree runtime.</summary>
public static class HunterCollectTasks
{
    public static void Register()
    {
        TaskRegistry.Register<GetCollectBodyAction>();
        TaskRegistry.Register<CollectDeadAnimalAction>();
    }
}
