using BehaviourTrees;

/// <summary>Registers the tasks of this family with the tree runtime.</summary>
public static class PresentationTasks
{
    public static void Register()
    {
        TaskRegistry.Register<PlayAnimationAction>();
    }
}
