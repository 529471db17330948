using BehaviourTrees;

/// <summary>Registers the tasks of this family with the tree runtime.</summary>
public static class AnimalStateTasks
{
    public static void Register()
    {
        TaskRegistry.Register<SetAnimalIdAction>();
        TaskRegistry.Register<CheckAnimalState>();
        TaskRegistry.Register<SetAnimalStateAction>();
        TaskRegistry.Register<GetLookFoodPosAction>();
        TaskRegistry.Register<GetLookFoodSpeedAction>();
    }
}
