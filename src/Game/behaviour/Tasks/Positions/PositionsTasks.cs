using BehaviourTrees;

/// <summary>Registers the tasks of this family with the tree runtime.</summary>
public static class PositionsTasks
{
    public static void Register()
    {
        TaskRegistry.Register<GetMoveInfoAction>();
    }
}
