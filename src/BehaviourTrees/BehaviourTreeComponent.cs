using System.Collections;
using System.Text;
using Engine;
using Engine.Templating;

namespace BehaviourTrees;

/// <summary>
/// Runs one behaviour tree on its scene object. The tree ticks once per frame, in the frame's behaviour-tree phase,
/// while a run is on and the component is enabled on an active object.
/// <list type="bullet">
/// <item>Task objects and variables are built from <see cref="Asset"/> once, at the first start (or first look at
/// <see cref="Tasks"/> or <see cref="Variables"/>), and kept across runs; giving another asset builds anew.</item>
/// <item><see cref="EnableBehavior"/> starts a run; the first tick is the next behaviour-tree phase (the same frame
/// when it has not yet passed; a tree started during the phase waits for the next frame). Enabling a running tree
/// ends its running tasks and starts again from the root; enabling a paused tree resumes it.</item>
/// <item>A run ends when the root answers success or failure, or by <see cref="DisableBehavior"/> without pause
/// (running tasks get their end hook first). Either way every task gets its behaviour-complete hook, the tasks'
/// routines stop and <see cref="BehaviourCompleted"/> is raised. Destroying the component stops a run the same way.</item>
/// <item>Both may be called from inside a task's hooks, for this tree or another.</item>
/// </list>
/// </summary>
public sealed class BehaviourTreeComponent : SceneComponent
{
    BehaviourTreeAsset? asset;
    BuiltTree? built;
    TreeRun? run;

    /// <summary>
    /// The asset the tree runs. Giving another one stops a run (as a disable does) and builds anew at the next start;
    /// with <see cref="StartWhenEnabled"/> on an enabled component the new asset starts at once.
    /// </summary>
    [NotInTemplate]
    public BehaviourTreeAsset? Asset
    {
        get => asset;
        set
        {
            if (ReferenceEquals(asset, value)) return;
            DisableBehavior(false);
            asset = value;
            built = null;
            run = null;
            if (StartWhenEnabled && value is not null && IsActiveAndEnabled) EnableBehavior();
        }
    }

    /// <summary>Start the tree whenever the component becomes enabled or gets an asset (and no run is on).</summary>
    public bool StartWhenEnabled { get; set; } = true;

    /// <summary>The most task executions one tick may make; the rest waits for the next tick.</summary>
    public int MaxExecutionsPerTick { get; set; } = 1000;

    /// <summary>True while a run is on (also while paused).</summary>
    [NotInTemplate]
    public bool IsRunning { get; private set; }

    [NotInTemplate]
    public bool IsPaused { get; private set; }

    /// <summary>Running while a run is on; else how the last run ended (inactive when it was stopped, or before any run).</summary>
    [NotInTemplate]
    public BehaviourStatus ExecutionStatus { get; private set; }

    /// <summary>Raised when a run ends: with the root's answer, or inactive when the run was stopped.</summary>
    public event Action<BehaviourTreeComponent, BehaviourStatus>? BehaviourCompleted;

    internal bool InTicker { get; set; }

    internal int LastTickFrame { get; set; } = -1;

    /// <summary>The root task, or null without a (valid) asset.</summary>
    [NotInTemplate]
    public BehaviourTask? RootTask => EnsureBuilt()?.Root;

    /// <summary>Every task of the tree in tree order (a parent before its children).</summary>
    [NotInTemplate]
    public IReadOnlyList<BehaviourTask> Tasks => EnsureBuilt()?.Tasks ?? [];

    /// <summary>The tree's named variables.</summary>
    [NotInTemplate]
    public VariableTable Variables => EnsureBuilt()?.Variables ?? new VariableTable();

    public SharedVariable? GetVariable(string name) => EnsureBuilt()?.Variables.Get(name);

    /// <summary>Sets the value of a tree variable; false when the tree has no variable of that name.</summary>
    public bool SetVariableValue(string name, object? value) => EnsureBuilt()?.Variables.SetValue(name, value) ?? false;

    /// <summary>The task with that id in the asset, or null.</summary>
    public BehaviourTask? FindTask(int id)
    {
        foreach (var t in Tasks)
        {
            if (t.Id == id) return t;
        }

        return null;
    }

    /// <summary>Starts (or restarts, or resumes) the tree; see the class notes.</summary>
    public void EnableBehavior()
    {
        if (!EngineObject.IsAlive(this)) return;
        if (EnsureBuilt() is null || run is null)
        {
            Log.Warning($"Behaviour tree on '{Name}' has no tree asset to start.");
            return;
        }

        if (IsPaused)
        {
            IsPaused = false;
            TreeTicker.Add(this);
            return;
        }

        if (IsRunning)
        {
            run.Stop();
            StopAllRoutines();
        }

        run.Begin();
        IsRunning = true;
        ExecutionStatus = BehaviourStatus.Running;
        TreeTicker.Add(this);
    }

    /// <summary>
    /// With <paramref name="pause"/> the tree stops ticking and keeps its state for <see cref="EnableBehavior"/>;
    /// without it the run ends (running tasks end, then completion). Does nothing when no run is on.
    /// </summary>
    public void DisableBehavior(bool pause = false)
    {
        if (!IsRunning || run is null) return;
        if (pause)
        {
            IsPaused = true;
            TreeTicker.Remove(this);
            return;
        }

        run.Stop();
        Complete(BehaviourStatus.Inactive);
    }

    /// <summary>A text picture of the tree: one line per task with its id, name and status.</summary>
    public string Dump()
    {
        var sb = new StringBuilder();
        sb.Append(asset?.Name ?? "(no asset)").Append(" on '").Append(Name).Append("': ").Append(ExecutionStatus).Append('\n');
        if (RootTask is { } root) DumpTask(sb, root, 1);
        return sb.ToString();
    }

    static void DumpTask(StringBuilder sb, BehaviourTask task, int depth)
    {
        sb.Append(' ', depth * 2).Append(task.GetType().Name).Append(" #").Append(task.Id);
        if (task.FriendlyName != task.GetType().Name) sb.Append(" \"").Append(task.FriendlyName).Append('"');
        sb.Append(" [").Append(task.IsRunning ? BehaviourStatus.Running : task.Status).Append(']');
        if (task.Comment.Length > 0) sb.Append(" // ").Append(task.Comment);
        sb.Append('\n');
        if (task is ParentTask p)
        {
            foreach (var c in p.Children) DumpTask(sb, c, depth + 1);
        }
    }

    internal Routine StartTaskRoutine(IEnumerator routine) => StartRoutine(routine);

    /// <summary>One tick, from the frame's behaviour-tree phase.</summary>
    internal void Tick()
    {
        if (run is null || !IsRunning || IsPaused) return;
        var status = run.Tick(MaxExecutionsPerTick);
        if (status is BehaviourStatus.Success or BehaviourStatus.Failure) Complete(status);
    }

    protected override void OnEnable()
    {
        if (StartWhenEnabled && !IsRunning && asset is not null) EnableBehavior();
    }

    protected override void OnDestroy()
    {
        DisableBehavior(false);
        TreeTicker.Remove(this);
    }

    BuiltTree? EnsureBuilt()
    {
        if (built is null && asset is not null)
        {
            built = TreeBuilder.Build(asset, this);
            run = new TreeRun(this, built.Root, built.Tasks);
            foreach (var t in built.Tasks)
            {
                try
                {
                    t.OnAwake();
                }
                // One task's fault must not stop the tree's build.
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }

        return built;
    }

    void Complete(BehaviourStatus status)
    {
        IsRunning = false;
        IsPaused = false;
        ExecutionStatus = status;
        TreeTicker.Remove(this);
        StopAllRoutines();
        if (built is not null)
        {
            foreach (var t in built.Tasks)
            {
                try
                {
                    t.OnBehaviorComplete();
                }
                // Every task hears of the completion, whatever one of them does.
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }

        BehaviourCompleted?.Invoke(this, status);
    }
}
