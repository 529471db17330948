using Engine;
using Motion;
using Scripting;

namespace Marrowick;

/// <summary>The kinds of undo record; an object holds at most one record of each kind.</summary>
[ScriptVisible]
public enum ESnapType
{
    Destroy = 0,
    Position = 1,
    Animator = 2,
    NavMove = 3,
    SplineMove = 4,
}

/// <summary>One undo record of one scene object's state.</summary>
[ScriptVisible]
public abstract class SnapshotBase
{
    /// <summary>The record's kind.</summary>
    public abstract ESnapType ESnapType { get; }

    /// <summary>Puts the recorded state back; a record whose target is gone does nothing.</summary>
    public abstract void Revert();

    /// <summary>Takes the state now.</summary>
    public abstract void Record();
}

/// <summary>Destroys its object (at the end of the frame) on revert: the record of an object a behaviour created.</summary>
[ScriptVisible]
public sealed class DestroySnapshot(SceneObject obj) : SnapshotBase
{
    public override ESnapType ESnapType => ESnapType.Destroy;

    public override void Record()
    {
    }

    public override void Revert()
    {
        if (obj.Alive()) EngineObject.Destroy(obj);
    }
}

/// <summary>Puts its object's own active flag back. Of kind <see cref="ESnapType.Destroy"/>, so it and a destroy
/// record exclude each other.</summary>
[ScriptVisible]
public sealed class ActiveSnapshot(SceneObject obj) : SnapshotBase
{
    bool isActive;

    public override ESnapType ESnapType => ESnapType.Destroy;

    public override void Record()
    {
        if (obj.Alive()) isActive = obj.ActiveSelf;
    }

    public override void Revert()
    {
        if (obj.Alive()) obj.SetActive(isActive);
    }
}

/// <summary>Puts its object's world position back.</summary>
[ScriptVisible]
public sealed class PositionSnapshot(SceneObject obj) : SnapshotBase
{
    Vector3 position;

    public override ESnapType ESnapType => ESnapType.Position;

    public override void Record()
    {
        if (obj.Alive()) position = obj.Transform.Position;
    }

    public override void Revert()
    {
        if (obj.Alive()) obj.Transform.Position = position;
    }
}

/// <summary>Puts an animator's playback speed and its layer-0 state back.</summary>
[ScriptVisible]
public sealed class AnimatorSnapshot(Animator? animator) : SnapshotBase
{
    int stateHash;
    float speed;

    public override ESnapType ESnapType => ESnapType.Animator;

    public override void Record()
    {
        if (!animator.Alive()) return;
        stateHash = animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;
        speed = animator.Speed;
    }

    public override void Revert()
    {
        if (!animator.Alive()) return;
        animator.Speed = speed;
        animator.Play(stateHash);
    }
}

/// <summary>The record of a move agent; it keeps nothing and reverts nothing.</summary>
[ScriptVisible]
public sealed class NavMoveSnapshot(SceneComponent? agent) : SnapshotBase
{
    /// <summary>The move agent recorded.</summary>
    public SceneComponent? Agent { get; } = agent;

    public override ESnapType ESnapType => ESnapType.NavMove;

    public override void Record()
    {
    }

    public override void Revert()
    {
    }
}

/// <summary>Halts a waypoint-path follower (with no time limit) on revert.</summary>
[ScriptVisible]
public sealed class SplineMoveSnapshot(PathMover? mover) : SnapshotBase
{
    public override ESnapType ESnapType { get; } = ESnapType.SplineMove;

    public override void Record()
    {
    }

    public override void Revert()
    {
        if (mover.Alive()) mover.Pause();
    }
}

/// <summary>
/// The undo log of a root behaviour and its sub-behaviours: per scene object, its records in the order they were
/// taken, at most one of each kind. The map is only added to and cleared whole, so objects keep the order in which
/// they were first recorded.
/// </summary>
[ScriptVisible]
public sealed class SnapshotAgent
{
    readonly Dictionary<SceneObject, List<SnapshotBase>> snapshots = new(ReferenceEqualityComparer.Instance);
    readonly List<SceneObject> order = [];

    /// <summary>Records <paramref name="snapshot"/> of <paramref name="obj"/> when <see cref="NeedRecord"/> holds.</summary>
    public void TakeSnapshot(SceneObject? obj, SnapshotBase snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!NeedRecord(obj, snapshot)) return;
        if (!snapshots.TryGetValue(obj, out var list))
        {
            list = [];
            snapshots.Add(obj, list);
            order.Add(obj);
        }

        snapshot.Record();
        list.Add(snapshot);
    }

    /// <summary>False for an absent object or when the object already holds a record of the same kind.</summary>
    public bool NeedRecord([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SceneObject? obj, SnapshotBase snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!obj.Alive()) return false;
        if (!snapshots.TryGetValue(obj, out var list)) return true;
        return !list.Exists(s => s.ESnapType == snapshot.ESnapType);
    }

    /// <summary>Reverts every record, object by object in first-recorded order: first the records that are not of
    /// kind destroy, then those that are. The records stay in the log.</summary>
    public void RevertSnapshot()
    {
        foreach (var obj in order)
        {
            var list = snapshots[obj];
            foreach (var s in list)
            {
                if (s.ESnapType != ESnapType.Destroy) s.Revert();
            }

            foreach (var s in list)
            {
                if (s.ESnapType == ESnapType.Destroy) s.Revert();
            }
        }
    }

    /// <summary>Empties the log.</summary>
    public void ClearSnapshot()
    {
        snapshots.Clear();
        order.Clear();
    }

    /// <summary>How many records the object holds.</summary>
    internal int CountOf(SceneObject obj) => snapshots.TryGetValue(obj, out var l) ? l.Count : 0;
}
