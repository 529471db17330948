using System.Collections;
using BehaviourTrees;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>
/// Runs <see cref="TreeAsset"/> as a sub-behaviour of the owning behaviour once per actor of its start record,
/// <see cref="InterVal"/> seconds apart, and succeeds once every started child has finished. One child object per
/// tree asset is kept by the task and re-run for every later start.
/// </summary>
[ScriptVisible]
public sealed class SubBehaviorAction : BTActionBase
{
    readonly List<Behavior> started = [];
    readonly Dictionary<BehaviourTreeAsset, Behavior> children = new(ReferenceEqualityComparer.Instance);
    int childCount;
    int finishedCount;

#pragma warning disable CA1051 // set in the tree asset
    /// <summary>The tree each child runs.</summary>
    public BehaviourTreeAsset? TreeAsset;

    /// <summary>Seconds of game time between the starts of two children.</summary>
    public SharedFloat InterVal = new();
#pragma warning restore CA1051

    public override void OnStart()
    {
        var behavior = Behavior;
        int n = behavior?.Info.Actors?.Length ?? 0;
        childCount = n;
        started.Clear();
        finishedCount = 0;
        if (n == 1) StartChild();
        else StartRoutine(StartChildren(n));
    }

    IEnumerator StartChildren(int n)
    {
        for (int i = 0; i < n; i++)
        {
            StartChild();
            yield return new WaitSeconds(InterVal?.Value ?? 0f);
        }
    }

    void StartChild()
    {
        var parent = Behavior;
        if (parent == null || TreeAsset is null) return;
        if (children.TryGetValue(TreeAsset, out var child) && child != null)
        {
            child.SubReInit(parent.Info, OnFinish);
        }
        else
        {
            var obj = new SceneObject("SubBehavior");
            obj.Transform.SetParent(Transform, false);
            child = obj.AddComponent<Behavior>();
            child.SubInit(parent, TreeAsset, parent.Info, OnFinish);
            children[TreeAsset] = child;
        }

        started.Add(child);
    }

    /// <summary>The finish callback of every child: counts it.</summary>
    public void OnFinish() => finishedCount++;

    public override BehaviourStatus OnUpdate() => finishedCount < childCount ? BehaviourStatus.Running : BehaviourStatus.Success;

    public override void OnConditionalAbort() => DoInterrupt();

    /// <summary>Finishes (without revert) every started child that still runs.</summary>
    public void DoInterrupt()
    {
        foreach (var child in started.ToArray())
        {
            if (child != null && !child.IsFinished) child.Finish(false);
        }
    }
}

/// <summary>When it starts, records the flagged kinds of state of <see cref="Actor"/> in the behaviour's undo log.</summary>
[ScriptVisible]
public sealed class SnapshotAction : BTActionBase
{
#pragma warning disable CA1051 // set in the tree asset
    public SharedSceneObject Actor = new();
    public bool Destroy;
    public bool Position;
    public bool Animator;
    public bool NavAgent;
    public bool isActive;
#pragma warning restore CA1051

    /// <summary>Finds the move agent of an object for <see cref="NavAgent"/> records (tests may put another lookup in place).</summary>
    public static Func<SceneObject, SceneComponent?>? MoveAgentOf { get; set; } = static obj => obj.GetComponent<IMove>() as SceneComponent;

    public override void OnStart()
    {
        var behavior = Behavior;
        var obj = Actor?.Value;
        if (behavior == null || obj == null) return;
        if (Destroy) behavior.Record(obj, new DestroySnapshot(obj));
        if (isActive) behavior.Record(obj, new ActiveSnapshot(obj));
        if (Position) behavior.Record(obj, new PositionSnapshot(obj));
        if (Animator)
        {
            var animator = obj.GetComponent<Animator>();
            if (animator == null) Log.Error(obj.Name + "没有Animator组件");
            else behavior.Record(obj, new AnimatorSnapshot(animator));
        }

        if (NavAgent)
        {
            var agent = MoveAgentOf?.Invoke(obj);
            if (agent == null) Log.Error(obj.Name + "没有NavMove组件");
            else behavior.Record(obj, new NavMoveSnapshot(agent));
        }
    }
}

/// <summary>Finishes the owning behaviour when it starts.</summary>
[ScriptVisible]
public sealed class FinishAction : BTActionBase
{
    public override void OnStart() => Behavior?.Finish(false);
}

/// <summary>Waits <see cref="delay"/> whole seconds of game time, or of real time when <see cref="unscaled"/>.</summary>
[ScriptVisible]
public sealed class DelayAction : BTActionBase
{
    float accumulated;

#pragma warning disable CA1051 // set in the tree asset
    public int delay;
    public bool unscaled;
#pragma warning restore CA1051

    public override void OnStart() => accumulated = 0f;

    public override BehaviourStatus OnUpdate()
    {
        accumulated += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        return accumulated >= delay ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}

/// <summary>Maps an int to an int: pairs of <see cref="keys"/> and <see cref="values"/> (keys 0, 1, ... when none
/// are given; the first pair of a key wins and stays), looked up with <see cref="input"/> into <see cref="ouput"/>.</summary>
[ScriptVisible]
public sealed class IntDictionary : ActionTask
{
    readonly Dictionary<int, int> map = [];

#pragma warning disable CA1051, CA1819 // set in the tree asset
    public SharedInt[] keys = [];
    public SharedInt[] values = [];
    public SharedInt input = new();
    public SharedInt ouput = new();
#pragma warning restore CA1051, CA1819

    public override void OnStart()
    {
        if (keys.Length == 0) keys = [.. Enumerable.Range(0, values.Length).Select(i => (SharedInt)i)];
        for (int i = 0; i < keys.Length; i++)
        {
            // Values shorter than keys is a fault of the asset: the keys without a value are left out.
            if (i >= values.Length) break;
            map.TryAdd(keys[i].Value, values[i].Value);
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!map.TryGetValue(input.Value, out int value)) return BehaviourStatus.Failure;
        ouput.Value = value;
        return BehaviourStatus.Success;
    }
}

/// <summary>Registers the behaviour tasks of the game with the tree runtime, once.</summary>
public static class BehaviourTasks
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        TaskRegistry.Register<SubBehaviorAction>();
        TaskRegistry.Register<SnapshotAction>();
        TaskRegistry.Register<FinishAction>();
        TaskRegistry.Register<DelayAction>();
        TaskRegistry.Register<IntDictionary>();
        TaskRegistry.Register<global::TSAction>();
        TaskRegistry.RegisterVariable<SharedHuntable>("Huntable");
        AnimalShotTasks.Register();
        AnimalDeathTasks.Register();
        AnimalStateTasks.Register();
        PresentationTasks.Register();
        HunterSearchTasks.Register();
        HunterShotTasks.Register();
        HunterCollectTasks.Register();
        HunterRouteTasks.Register();
        MovementTasks.Register();
        PositionsTasks.Register();
    }
}
