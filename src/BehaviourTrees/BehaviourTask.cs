using System.Collections;
using Engine;

namespace BehaviourTrees;

/// <summary>
/// One node of a behaviour tree. The tree component creates its task objects once from its asset and keeps them
/// across runs, so fields a task changes keep their values from one run to the next.
/// <para>
/// Hooks, in the order the tree calls them: <see cref="OnAwake"/> once after the tree's tasks are built;
/// <see cref="OnStart"/> each time the tree enters the task; <see cref="OnUpdate"/> in the same tick and in every
/// later tick while it answers running; <see cref="OnEnd"/> when it stops (by its own answer, an interrupt, an
/// abort or the tree stopping); <see cref="OnConditionalAbort"/> just before <see cref="OnEnd"/> when a conditional
/// abort ends it; <see cref="OnBehaviorComplete"/> on every task when the tree's run completes or is stopped.
/// </para>
/// </summary>
public abstract class BehaviourTask
{
    BehaviourTreeComponent? owner;

    /// <summary>The task's id in its tree asset; other tasks of the same tree refer to it by this number.</summary>
    public int Id { get; internal set; }

    /// <summary>The task's name in the tree (its type name unless the asset gives one).</summary>
    public string FriendlyName { get; set; } = string.Empty;

    /// <summary>The comment text the asset gives the task (empty when none).</summary>
    public string Comment { get; set; } = string.Empty;

    /// <summary>The tree component that runs this task.</summary>
    public BehaviourTreeComponent Owner
    {
        get => owner ?? throw new InvalidOperationException($"Task '{FriendlyName}' belongs to no tree.");
        internal set => owner = value;
    }

    /// <summary>The parent task, or null for the root.</summary>
    public ParentTask? Parent { get; internal set; }

    /// <summary>The scene object that carries the task's tree.</summary>
    public SceneObject SceneObject => Owner.SceneObject;

    /// <summary>The transform of the scene object that carries the task's tree.</summary>
    public Transform Transform => Owner.Transform;

    /// <summary>Running while the task runs; else the status it last ended with in this run (inactive before that).</summary>
    public BehaviourStatus Status { get; internal set; }

    /// <summary>True between the task's start and its end.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>Called once, after the tree's tasks and variables are built and their fields set.</summary>
    public virtual void OnAwake()
    {
    }

    /// <summary>Called each time the tree enters the task, right before its first update.</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>Called every tick while the task runs; the answer is the task's status. A task without its own update succeeds.</summary>
    public virtual BehaviourStatus OnUpdate() => BehaviourStatus.Success;

    /// <summary>Called when the task stops, whatever the reason.</summary>
    public virtual void OnEnd()
    {
    }

    /// <summary>Called on a running task that a conditional abort ends, just before <see cref="OnEnd"/>.</summary>
    public virtual void OnConditionalAbort()
    {
    }

    /// <summary>Called on every task of the tree when its run completes or the tree is stopped.</summary>
    public virtual void OnBehaviorComplete()
    {
    }

    /// <summary>Puts the task's fields back to their defaults; a tooling hook that the tree never calls.</summary>
    public virtual void OnReset()
    {
    }

    /// <summary>The value when it holds a live scene object, else the task's own scene object.</summary>
    public SceneObject GetDefaultSceneObject(SceneObject? value) => EngineObject.IsAlive(value) ? value : SceneObject;

    /// <summary>Starts a routine owned by the tree component; it ends when the tree stops or its object is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Owner.StartTaskRoutine(routine);

    /// <summary>Stops a routine this task's tree started.</summary>
    public void StopRoutine(Routine? routine) => Owner.StopRoutine(routine);

    public override string ToString() => $"{FriendlyName} ({GetType().Name} #{Id})";
}

/// <summary>Base of the tasks that act.</summary>
public abstract class ActionTask : BehaviourTask
{
}

/// <summary>Base of the tasks that test; composites with conditional aborts re-evaluate these.</summary>
public abstract class ConditionalTask : BehaviourTask
{
}
