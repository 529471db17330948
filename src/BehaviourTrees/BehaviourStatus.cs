namespace BehaviourTrees;

/// <summary>
/// The status of a task. The numbers are part of the tree-asset format (task fields of this type store them):
/// tasks answer failure, success or running; inactive is the state of a task that is not running.
/// </summary>
public enum BehaviourStatus
{
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}

/// <summary>Which running tasks a composite's conditional children may abort when their answer changes.</summary>
public enum AbortType
{
    /// <summary>No re-evaluation.</summary>
    None = 0,

    /// <summary>Re-evaluated while a later child of the same composite runs; a change restarts the composite at that conditional.</summary>
    Self = 1,

    /// <summary>Re-evaluated while a task of a later sibling branch runs; a change aborts that branch and returns to this composite.</summary>
    LowerPriority = 2,

    /// <summary>Both of the above.</summary>
    Both = 3,
}
