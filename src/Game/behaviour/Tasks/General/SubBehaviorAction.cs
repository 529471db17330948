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

    /// <summary>The tree each child runs.</summary>
    public BehaviourTreeAsset? TreeAsset;

    /// <summary>Seconds of game time between the starts of two children.</summary>
    public SharedFloat InterVal = new();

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
