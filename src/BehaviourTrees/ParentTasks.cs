namespace BehaviourTrees;

/// <summary>A task with children: a composite or a decorator. The runtime's own node types are the only parents.</summary>
public abstract class ParentTask : BehaviourTask
{
    readonly List<BehaviourTask> children = [];

    public IReadOnlyList<BehaviourTask> Children => children;

    /// <summary>How many children the asset may give this parent.</summary>
    internal virtual (int Min, int Max) ChildCount => (0, int.MaxValue);

    internal void AddChild(BehaviourTask child)
    {
        child.Parent = this;
        children.Add(child);
    }

    /// <summary>Resets the per-run state when the tree enters the parent (before its <see cref="BehaviourTask.OnStart"/>).</summary>
    internal abstract void Begin();

    /// <summary>Runs the children for one tick. <see cref="BehaviourStatus.Inactive"/> means the tree stopped underneath.</summary>
    internal abstract BehaviourStatus Tick(TreeRun run);

    /// <summary>Called when the parent stops, after its running children were ended.</summary>
    internal virtual void Ended()
    {
    }
}

/// <summary>A parent of any number of children. Sequence and selector honour <see cref="AbortType"/>.</summary>
public abstract class CompositeTask : ParentTask
{
    /// <summary>Conditional aborts of this composite's conditional children.</summary>
    public AbortType AbortType { get; set; }

    internal bool AbortsSelf => AbortType is AbortType.Self or AbortType.Both;

    internal bool AbortsLowerPriority => AbortType is AbortType.LowerPriority or AbortType.Both;
}

/// <summary>Runs its children one after another; sequence and selector differ in which answer moves on.</summary>
public abstract class SequentialComposite : CompositeTask
{
    /// <summary>The child running now, or to run next.</summary>
    internal int CurrentIndex { get; set; }

    /// <summary>The last child evaluated before this composite ended in this run (-1 while it has not ended).</summary>
    internal int EndIndex { get; private set; } = -1;

    /// <summary>The child answer that moves on to the next child; it is also the answer when every child gave it.</summary>
    internal abstract BehaviourStatus MovesOn { get; }

    internal override void Begin()
    {
        CurrentIndex = 0;
        EndIndex = -1;
    }

    internal override BehaviourStatus Tick(TreeRun run)
    {
        while (CurrentIndex < Children.Count)
        {
            var status = run.Execute(Children[CurrentIndex]);
            if (status is BehaviourStatus.Inactive or BehaviourStatus.Running) return status;
            if (status != MovesOn)
            {
                EndIndex = CurrentIndex;
                return status;
            }

            CurrentIndex++;
        }

        EndIndex = Children.Count - 1;
        return MovesOn;
    }
}

/// <summary>Runs all children side by side, each once per tick, until its rule decides.</summary>
public abstract class ParallelComposite : CompositeTask
{
    BehaviourStatus[] results = [];

    /// <summary>The answer that a child's answer decides for the whole parallel at once, or null.</summary>
    internal abstract BehaviourStatus? Decides(BehaviourStatus childStatus);

    /// <summary>The answer once no child decided and every child has ended (or running while some still run).</summary>
    internal abstract BehaviourStatus WhenAllEnded(BehaviourStatus[] childResults);

    internal override void Begin()
    {
        if (results.Length != Children.Count) results = new BehaviourStatus[Children.Count];
        Array.Fill(results, BehaviourStatus.Inactive);
    }

    internal override BehaviourStatus Tick(TreeRun run)
    {
        bool anyRunning = false;
        for (int i = 0; i < Children.Count; i++)
        {
            if (results[i] is not (BehaviourStatus.Inactive or BehaviourStatus.Running)) continue;
            var status = run.Execute(Children[i]);
            if (status == BehaviourStatus.Inactive) return status;
            results[i] = status;
            if (Decides(status) is BehaviourStatus decided)
            {
                run.EndChildren(this, conditionalAbort: false);
                return decided;
            }

            if (status == BehaviourStatus.Running) anyRunning = true;
        }

        return anyRunning ? BehaviourStatus.Running : WhenAllEnded(results);
    }
}

/// <summary>A parent of exactly one child.</summary>
public abstract class DecoratorTask : ParentTask
{
    public BehaviourTask? Child => Children.Count > 0 ? Children[0] : null;

    internal override (int Min, int Max) ChildCount => (1, 1);

    internal override void Begin()
    {
    }
}

/// <summary>A decorator that maps its child's final answer.</summary>
public abstract class MappingDecorator : DecoratorTask
{
    internal abstract BehaviourStatus Map(BehaviourStatus childStatus);

    internal override BehaviourStatus Tick(TreeRun run)
    {
        var status = run.Execute(Children[0]);
        return status is BehaviourStatus.Inactive or BehaviourStatus.Running ? status : Map(status);
    }
}
