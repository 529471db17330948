using Engine;

namespace BehaviourTrees;

/// <summary>
/// Runs the tasks of one tree component. A tick first re-evaluates the conditional aborts along the running
/// branches, then walks the tree from the root: a task not running is started (its start and first update in the
/// same tick), flow passes on through tasks that end until one answers running or the root ends, and each running
/// task is updated once. Repeating decorators answer running after each run of their child, so a child runs at most
/// once per tick. Task executions per tick are capped; what the cap stops waits for the next tick.
/// <para>
/// Any stop of the tree (a disable, a restart) raises the run number; every step checks it after calling into a
/// task, so a task that stops or restarts its own tree from inside a hook unwinds the walk safely.
/// </para>
/// </summary>
internal sealed class TreeRun(BehaviourTreeComponent owner, BehaviourTask root, IReadOnlyList<BehaviourTask> tasks)
{
    int budget;
    bool capLogged;

    public BehaviourTask Root { get; } = root;

    public IReadOnlyList<BehaviourTask> Tasks { get; } = tasks;

    /// <summary>Raised at every start and stop; a walk that sees it change stops touching the tree.</summary>
    public int RunNumber { get; private set; }

    /// <summary>Begins a new run: every task reads as inactive.</summary>
    public void Begin()
    {
        RunNumber++;
        capLogged = false;
        foreach (var t in Tasks)
        {
            t.Status = BehaviourStatus.Inactive;
            t.IsRunning = false;
        }
    }

    /// <summary>Ends the running tasks (their end hook, leaves first) and invalidates any walk in progress.</summary>
    public void Stop()
    {
        RunNumber++;
        EndBranch(Root, conditionalAbort: false);
    }

    /// <summary>One tick; answers the root's status, or <see cref="BehaviourStatus.Inactive"/> when the tree stopped during it.</summary>
    public BehaviourStatus Tick(int maxExecutions)
    {
        budget = maxExecutions;
        int run = RunNumber;
        if (Root.IsRunning && Root is ParentTask parent)
        {
            CheckAborts(parent);
            if (run != RunNumber) return BehaviourStatus.Inactive;
        }

        var status = Execute(Root);
        if (run != RunNumber) return BehaviourStatus.Inactive;
        if (budget < 0 && !capLogged)
        {
            capLogged = true;
            Log.Warning($"Behaviour tree '{owner.Asset?.Name}' on '{owner.Name}' reached {maxExecutions} task executions in one tick; the rest runs in the next tick.");
        }

        return status;
    }

    /// <summary>Starts the task when it is not running, updates it, and ends it when it answers other than running.</summary>
    public BehaviourStatus Execute(BehaviourTask task)
    {
        if (budget <= 0)
        {
            budget = -1;
            return BehaviourStatus.Running;
        }

        budget--;
        int run = RunNumber;
        bool failed = false;
        if (!task.IsRunning)
        {
            task.IsRunning = true;
            task.Status = BehaviourStatus.Running;
            if (task is ParentTask p) p.Begin();
            failed = !Guard(task, static t => t.OnStart());
            if (run != RunNumber) return BehaviourStatus.Inactive;
        }

        BehaviourStatus status;
        if (failed) status = BehaviourStatus.Failure;
        else if (task is ParentTask parent) status = parent.Tick(this);
        else status = Update(task);
        if (run != RunNumber) return BehaviourStatus.Inactive;
        if (status == BehaviourStatus.Running) return status;

        // A leaf that answers inactive has not done its work.
        if (status == BehaviourStatus.Inactive) status = BehaviourStatus.Failure;
        task.IsRunning = false;
        task.Status = status;
        if (task is ParentTask ended) ended.Ended();
        Guard(task, static t => t.OnEnd());
        return run != RunNumber ? BehaviourStatus.Inactive : status;
    }

    /// <summary>Ends the running children of <paramref name="parent"/>, and everything running below them.</summary>
    public void EndChildren(ParentTask parent, bool conditionalAbort)
    {
        // By index: a foreach over the read-only list would box its enumerator at every end.
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++) EndBranch(children[i], conditionalAbort);
    }

    /// <summary>Ends a running task and its running descendants, leaves first; an abort calls the abort hook before the end hook.</summary>
    void EndBranch(BehaviourTask task, bool conditionalAbort)
    {
        if (!task.IsRunning) return;
        if (task is ParentTask parent) EndChildren(parent, conditionalAbort);
        if (!task.IsRunning) return;
        task.IsRunning = false;
        task.Status = BehaviourStatus.Inactive;
        if (task is ParentTask ended) ended.Ended();
        if (conditionalAbort) Guard(task, static t => t.OnConditionalAbort());
        Guard(task, static t => t.OnEnd());
    }

    /// <summary>
    /// Re-evaluates the conditional aborts along the running branches, from the root down; the first change aborts
    /// the running branch it outranks and moves the composite back to the changed child. Answers true on an abort.
    /// </summary>
    bool CheckAborts(ParentTask parent)
    {
        if (parent is SequentialComposite composite)
        {
            int i = composite.CurrentIndex;
            if (i >= composite.Children.Count || !composite.Children[i].IsRunning) return false;
            var running = composite.Children[i];

            if (composite.AbortsSelf)
            {
                for (int k = 0; k < i; k++)
                {
                    if (composite.Children[k] is ConditionalTask c && Changed(c))
                    {
                        Abort(composite, running, k);
                        return true;
                    }
                }
            }

            for (int j = 0; j < i; j++)
            {
                if (composite.Children[j] is SequentialComposite { AbortsLowerPriority: true } higher && AnyChanged(higher))
                {
                    Abort(composite, running, j);
                    return true;
                }
            }

            return running is ParentTask p && CheckAborts(p);
        }

        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].IsRunning && children[i] is ParentTask p && CheckAborts(p)) return true;
        }

        return false;
    }

    void Abort(SequentialComposite composite, BehaviourTask running, int resumeAt)
    {
        if (!running.IsRunning) return;
        EndBranch(running, conditionalAbort: true);
        composite.CurrentIndex = resumeAt;
    }

    /// <summary>The conditional children of a composite that ended, up to where it ended: did any answer differently now?</summary>
    bool AnyChanged(SequentialComposite composite)
    {
        int last = Math.Min(composite.EndIndex, composite.Children.Count - 1);
        for (int k = 0; k <= last; k++)
        {
            if (composite.Children[k] is ConditionalTask c && Changed(c)) return true;
        }

        return false;
    }

    bool Changed(ConditionalTask conditional)
    {
        var before = conditional.Status;
        int run = RunNumber;
        var now = Execute(conditional);
        if (run != RunNumber) return true;
        if (now == BehaviourStatus.Running)
        {
            // A conditional answers at once; one that keeps running is ended and counts as unchanged.
            EndBranch(conditional, conditionalAbort: false);
            conditional.Status = before;
            return false;
        }

        return now != before;
    }

    static BehaviourStatus Update(BehaviourTask task)
    {
        try
        {
            return task.OnUpdate();
        }
        // A failing task fails; the tree and the frame go on.
        catch (Exception ex)
        {
            Log.Exception(ex);
            return BehaviourStatus.Failure;
        }
    }

    static bool Guard(BehaviourTask task, Action<BehaviourTask> hook)
    {
        try
        {
            hook(task);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return false;
        }
    }
}
