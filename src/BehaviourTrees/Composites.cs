namespace BehaviourTrees;

/// <summary>Runs its children in order while they succeed; fails at the first failure, succeeds when all succeeded.</summary>
public sealed class Sequence : SequentialComposite
{
    internal override BehaviourStatus MovesOn => BehaviourStatus.Success;
}

/// <summary>Runs its children in order while they fail; succeeds at the first success, fails when all failed.</summary>
public sealed class Selector : SequentialComposite
{
    internal override BehaviourStatus MovesOn => BehaviourStatus.Failure;
}

/// <summary>Runs all children at once: fails as soon as one fails (ending the others), succeeds when all succeeded.</summary>
public sealed class Parallel : ParallelComposite
{
    internal override BehaviourStatus? Decides(BehaviourStatus childStatus) => childStatus == BehaviourStatus.Failure ? BehaviourStatus.Failure : null;

    internal override BehaviourStatus WhenAllEnded(BehaviourStatus[] childResults) => BehaviourStatus.Success;
}

/// <summary>Runs all children at once: succeeds as soon as one succeeds (ending the others), fails when all failed.</summary>
public sealed class ParallelSelector : ParallelComposite
{
    internal override BehaviourStatus? Decides(BehaviourStatus childStatus) => childStatus == BehaviourStatus.Success ? BehaviourStatus.Success : null;

    internal override BehaviourStatus WhenAllEnded(BehaviourStatus[] childResults) => childResults.Length == 0 ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>Runs all children at once and ends with the answer of the first child that ends, ending the others.</summary>
public sealed class ParallelComplete : ParallelComposite
{
    internal override BehaviourStatus? Decides(BehaviourStatus childStatus) => childStatus == BehaviourStatus.Running ? null : childStatus;

    internal override BehaviourStatus WhenAllEnded(BehaviourStatus[] childResults) => BehaviourStatus.Success;
}
