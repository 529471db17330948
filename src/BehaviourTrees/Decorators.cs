namespace BehaviourTrees;

/// <summary>Turns its child's success into failure and failure into success.</summary>
public sealed class Inverter : MappingDecorator
{
    internal override BehaviourStatus Map(BehaviourStatus childStatus) =>
        childStatus == BehaviourStatus.Success ? BehaviourStatus.Failure : BehaviourStatus.Success;
}

/// <summary>Succeeds whenever its child ends.</summary>
public sealed class ReturnSuccess : MappingDecorator
{
    internal override BehaviourStatus Map(BehaviourStatus childStatus) => BehaviourStatus.Success;
}

/// <summary>Fails whenever its child ends.</summary>
public sealed class ReturnFailure : MappingDecorator
{
    internal override BehaviourStatus Map(BehaviourStatus childStatus) => BehaviourStatus.Failure;
}

/// <summary>
/// Runs its child again and again, at most once per tick: <see cref="Count"/> times, or for ever. It answers the
/// child's last answer once the count is reached, and failure at once on a child failure when
/// <see cref="EndOnFailure"/> is set. A count of 0 or less without <see cref="RepeatForever"/> succeeds without
/// running the child.
/// </summary>
public sealed class Repeater : DecoratorTask
{
    int executions;

    public int Count { get; set; } = 1;

    public bool RepeatForever { get; set; }

    public bool EndOnFailure { get; set; }

    internal override void Begin() => executions = 0;

    internal override BehaviourStatus Tick(TreeRun run)
    {
        if (!RepeatForever && Count <= 0) return BehaviourStatus.Success;
        var status = run.Execute(Children[0]);
        if (status is BehaviourStatus.Inactive or BehaviourStatus.Running) return status;
        executions++;
        if (EndOnFailure && status == BehaviourStatus.Failure) return BehaviourStatus.Failure;
        if (!RepeatForever && executions >= Count) return status;
        return BehaviourStatus.Running;
    }
}

/// <summary>Runs its child, at most once per tick, until it succeeds; then succeeds.</summary>
public sealed class UntilSuccess : DecoratorTask
{
    internal override BehaviourStatus Tick(TreeRun run)
    {
        var status = run.Execute(Children[0]);
        return status == BehaviourStatus.Failure ? BehaviourStatus.Running : status;
    }
}

/// <summary>Runs its child, at most once per tick, until it fails; then answers failure (the child's answer).</summary>
public sealed class UntilFailure : DecoratorTask
{
    internal override BehaviourStatus Tick(TreeRun run)
    {
        var status = run.Execute(Children[0]);
        return status == BehaviourStatus.Success ? BehaviourStatus.Running : status;
    }
}

/// <summary>
/// Passes its child's answer through until <see cref="DoInterrupt"/> ends the running branch below it with a given
/// status. The interrupt takes effect in the decorator's next tick (in the same tick when it is asked for while the
/// branch runs): the running tasks below it end, and the decorator answers that status to its parent.
/// </summary>
public sealed class Interrupt : DecoratorTask
{
    BehaviourStatus? pending;

    /// <summary>Ends the running branch with <paramref name="status"/>; does nothing while the decorator is not running.</summary>
    public void DoInterrupt(BehaviourStatus status)
    {
        if (IsRunning && status is BehaviourStatus.Success or BehaviourStatus.Failure) pending = status;
    }

    internal override void Begin() => pending = null;

    internal override void Ended() => pending = null;

    internal override BehaviourStatus Tick(TreeRun run)
    {
        var status = pending is null ? run.Execute(Children[0]) : BehaviourStatus.Running;
        if (status == BehaviourStatus.Inactive || pending is not BehaviourStatus interrupted) return status;
        pending = null;
        run.EndChildren(this, conditionalAbort: false);
        return interrupted;
    }
}
