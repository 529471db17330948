using BehaviourTrees;

namespace Marrowick;

/// <summary>The general tasks: sub-behaviours, undo records, finishing, waiting and int lookups.</summary>
public static class GeneralTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<SubBehaviorAction>();
        TaskRegistry.Register<SnapshotAction>();
        TaskRegistry.Register<FinishAction>();
        TaskRegistry.Register<DelayAction>();
        TaskRegistry.Register<IntDictionary>();
    }
}
