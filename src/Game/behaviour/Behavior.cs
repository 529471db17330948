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

#pragma warning disable CA1051 // script-visible field
    /// <summary>The behaviour that started this one as a sub-behaviour; none for a root.</summary>
    public Behavior? Parent;
#pragma warning restore CA1051

    Action? onfinish;
    bool finished;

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

    /// <summary>
    /// Ends the behaviour for good because its actor was interrupted: a root without a pet unregisters its player from
    /// its ground (which clears the player's behaviour before the player's leave hook runs); then the finish callback
    /// runs, then <paramref name="onInterrupt"/>; the behaviour is marked finished and its scene object destroyed at
    /// once. Nothing is reverted and nothing goes back to a pool. A behaviour that already ended logs an error and
    /// does nothing.
    /// </summary>
    public void ForceFinish(Action? onInterrupt)
    {
        if (finished)
        {
            Log.Error(DuplicateFinishError + Root.TreeAsset?.Name);
            return;
        }

        // A reference test on purpose: a destroyed player must still leave the registry's lists.
        if (!IsSubBehavior && Info.Pet == null && Info.player is not null)
            HuntGroundContainer.RemoveFromHuntGround(Info.EHGType, Info.player, Info.HuntGroundId);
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
