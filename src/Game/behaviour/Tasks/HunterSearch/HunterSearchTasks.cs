using BehaviourTrees;

/// <summary>Registers the tasks of this family with the tree runtime.</summary>
public static class HunterSearchTasks
{
    public static void Register()
    {
        TaskRegistry.Register<IsSeeAnimal>();
        TaskRegistry.Register<IsSeeAnimalInSector>();
        TaskRegistry.Register<GetHuntGoToPos>();
        TaskRegistry.Register<CheckTarget>();
        TaskRegistry.Register<CheckHunterState>();
        TaskRegistry.Register<SetHuntTargetAction>();
        TaskRegistry.Register<CloseTargetAndAimAction>();
        TaskRegistry.Register<RemoveAnimalMarkAction>();
        TaskRegistry.Register<MarkAnimalAction>();
        TaskRegistry.Register<ResetHunterLastFIndTime>();
    }
}
