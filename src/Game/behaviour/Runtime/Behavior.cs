using System.Collections;
using BehaviourTrees;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>
/// A behaviour that runs for one actor (or, as a sub-behaviour, inside another behaviour): its start record, its
/// finish callback and whether it has ended. The actor holds its running behaviour and force-finishes it when it is
/// interrupted.
/// </summary>
[ScriptVisible]
public sealed class Behavior : SceneComponent
{
    /// <summary>The error of a second end of the same behaviour; the root's tree name follows.</summary>
    internal const string DuplicateFinishError = "重复调用BehaviorFinish,行为树名称:";

    /// <summary>The behaviour that started this one as a sub-behaviour; none for a root.</summary>
    public Behavior? Parent;

    /// <summary>The undo log: a root's own, a sub-behaviour's parent's.</summary>
    public SnapshotAgent? SnapshotAgent;

    BehaviourTreeComponent? behaviorTree;
    Action? onfinish;
    bool finished;
    Stack<Behavior>? behaviorPool;

    /// <summary>The start record; set only by the behaviour itself.</summary>
    public BehaviorInfo Info { get; private set; } = new();

    public bool TestMode => Info.TestMode;

    /// <summary>The behaviour at the top of the chain of parents.</summary>
    public Behavior Root
    {
        get
        {
            var b = this;
            while (b.Parent is not null) b = b.Parent;
            return b;
        }
    }

    public bool IsSubBehavior => Parent is not null;

    /// <summary>The tree this behaviour runs.</summary>
    public BehaviourTreeAsset? TreeAsset { get; private set; }

    public bool IsFinished => finished;

    /// <summary>The tree component this behaviour runs its tree on (none before <see cref="Init"/>).</summary>
    internal BehaviourTreeComponent? BehaviorTree => behaviorTree;

    /// <summary>First set-up of a root behaviour: a new undo log, a tree component on this object (not started by
    /// enabling), the object named after the tree and the player, the callback, pool and record kept, and the tree
    /// started.</summary>
    public void Init(BehaviourTreeAsset treeAsset, BehaviorInfo info, Action? onfinish, Stack<Behavior>? behaviorPool)
    {
        SnapshotAgent = new SnapshotAgent();
        Setup(treeAsset, info, onfinish, behaviorPool);
    }

    /// <summary>Runs a pooled behaviour again for a new start record and callback; the undo log stays as it is.</summary>
    public void ReInit(BehaviorInfo info, Action? onfinish)
    {
        ArgumentNullException.ThrowIfNull(info);
        Rename(info);
        this.onfinish = onfinish;
        Info = info;
        finished = false;
        behaviorTree?.EnableBehavior();
    }

    /// <summary>First set-up of a sub-behaviour of <paramref name="parent"/>: it shares the parent's undo log and has
    /// no pool. Without a parent it logs an error and stays uninitialised.</summary>
    public void SubInit(Behavior? parent, BehaviourTreeAsset treeAsset, BehaviorInfo info, Action? onfinish)
    {
        if (parent == null)
        {
            Log.Error("创建子行为树失败,父节点不能为空");
            return;
        }

        Parent = parent;
        SnapshotAgent = parent.SnapshotAgent;
        Setup(treeAsset, info, onfinish, null);
    }

    /// <summary>Runs a cached sub-behaviour again (the same steps as <see cref="ReInit"/>).</summary>
    public void SubReInit(BehaviorInfo info, Action? onfinish) => ReInit(info, onfinish);

    void Setup(BehaviourTreeAsset treeAsset, BehaviorInfo info, Action? onfinish, Stack<Behavior>? pool)
    {
        ArgumentNullException.ThrowIfNull(treeAsset);
        ArgumentNullException.ThrowIfNull(info);
        behaviorTree = SceneObject.AddComponent<BehaviourTreeComponent>();
        behaviorTree.StartWhenEnabled = false;
        TreeAsset = treeAsset;
        Rename(info);
        this.onfinish = onfinish;
        behaviorPool = pool;
        Info = info;
        behaviorTree.Asset = treeAsset;
        behaviorTree.EnableBehavior();
    }

    void Rename(BehaviorInfo info) => SceneObject.Name = TreeAsset?.Name + "_" + (info.player != null ? info.player.SceneObject.Name : string.Empty);

    /// <summary>
    /// Ends the behaviour: a root reverts its undo log when asked and, without a pet, unregisters its player; then the
    /// finish callback runs, the tree stops and the behaviour goes back to its pool (roots only).
    /// </summary>
    public void Finish(bool revert = false)
    {
        if (RepeatedEnd()) return;
        if (!IsSubBehavior)
        {
            if (revert) Revert();
            UnregisterPlayer();
        }

        onfinish?.Invoke();
        finished = true;
        behaviorTree?.DisableBehavior(false);
        behaviorPool?.Push(this);
    }

    /// <summary>Ends the behaviour for good without its callback: a root reverts when asked; the object goes at the
    /// end of the frame. The player stays registered and nothing is pooled.</summary>
    public void Cancel(bool revert = true)
    {
        if (RepeatedEnd()) return;
        if (!IsSubBehavior && revert) Revert();
        finished = true;
        Destroy(SceneObject);
    }

    /// <summary>The same as <see cref="Finish"/> without revert.</summary>
    public void ForceFinish() => Finish(false);

    /// <summary>Runs the tree again from the start under a new start record, one frame after stopping it; a root
    /// reverts first when asked. The finished flag, callback, name and registration stay as they are.</summary>
    public void Restart(BehaviorInfo info, bool revert = true)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!IsSubBehavior && revert) Revert();
        behaviorTree?.DisableBehavior(false);
        Info = info;
        StartRoutine(EnableNextFrame());
    }

    IEnumerator EnableNextFrame()
    {
        yield return null;
        behaviorTree?.EnableBehavior();
    }

    /// <summary>Records the state of <paramref name="obj"/> in the undo log.</summary>
    public void Record(SceneObject obj, SnapshotBase snapshot) => SnapshotAgent?.TakeSnapshot(obj, snapshot);

    /// <summary>Puts every recorded state back, then empties the log.</summary>
    public void Revert()
    {
        SnapshotAgent?.RevertSnapshot();
        SnapshotAgent?.ClearSnapshot();
    }

    /// <summary>Empties the undo log without reverting.</summary>
    public void ClearRecord() => SnapshotAgent?.ClearSnapshot();

    bool RepeatedEnd()
    {
        if (!finished) return false;
        Log.Error(DuplicateFinishError + Root.TreeAsset?.Name);
        return true;
    }

    void UnregisterPlayer()
    {
        // A reference test on purpose: a destroyed player must still leave the registry's lists.
        if (Info.Pet == null && Info.player is not null)
            HuntGroundContainer.RemoveFromHuntGround(Info.EHGType, Info.player, Info.HuntGroundId);
    }

    /// <summary>
    /// Ends the behaviour for good because its actor was interrupted: a root without a pet unregisters its player from
    /// its ground (which clears the player's behaviour before the player's leave hook runs); then the finish callback
    /// runs, then <paramref name="onInterrupt"/>; the behaviour is marked finished and its scene object destroyed at
    /// once. Nothing is reverted and nothing goes back to a pool. A behaviour that already ended logs an error and
    /// does nothing.
    /// </summary>
    public void ForceFinish(Action? onInterrupt)
    {
        if (RepeatedEnd()) return;
        if (!IsSubBehavior) UnregisterPlayer();
        onfinish?.Invoke();
        onInterrupt?.Invoke();
        finished = true;
        DestroyImmediate(SceneObject);
    }

    /// <summary>Gives the behaviour its start record, finish callback, tree and parent, and marks it running; the
    /// tree run itself is not started here.</summary>
    internal void Assign(BehaviorInfo info, Action? onfinish, BehaviourTreeAsset? treeAsset = null, Behavior? parent = null)
    {
        ArgumentNullException.ThrowIfNull(info);
        Info = info;
        this.onfinish = onfinish;
        TreeAsset = treeAsset;
        Parent = parent;
        finished = false;
    }
}
