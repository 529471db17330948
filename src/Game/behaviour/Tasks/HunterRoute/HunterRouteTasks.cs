using BehaviourTrees;

/// <summary>Registers the tasks of this family with the tree runtime.</summary>
public static class HunterRouteTasks
{
    public static void Register()
    {
        TaskRegistry.Register<InitHunterAction>();
        TaskRegistry.Register<GetHunterMoveAnimationNameAction>();
    }
}
