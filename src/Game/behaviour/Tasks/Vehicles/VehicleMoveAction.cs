using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;
using Motion;
using Scripting;

/// <summary>
/// Drives a car or a horse along the waypoint path of the ground's rank: the registered path named
/// <see cref="pathName"/> followed by the rank ("HG3HorsePath" at rank 2 is "HG3HorsePath2"). The vehicle plays
/// <see cref="RunAnimationName"/> while it travels and <see cref="IdleAnimationName"/> once its mover raises the event
/// of the path's last waypoint, which is when the task succeeds. A missing vehicle, mover or path (or a path without
/// waypoints) is logged and the task fails without moving anything. A run ended before the last waypoint stops the
/// vehicle where it is.
/// </summary>
[ScriptVisible]
public sealed class VehicleMoveAction : BTActionBase
{
    /// <summary>The car or horse: its object carries the path mover.</summary>
    public SharedSceneObject vehicle = new();

    /// <summary>The path names' common prefix; the rank in decimal follows it.</summary>
    public string pathName = string.Empty;

    /// <summary>World units per second along the path.</summary>
    public SharedFloat speed = new() { Value = 5f };

    public string RunAnimationName = string.Empty;

    public string IdleAnimationName = "Idle";

    PathMover? pathMover;
    WaypointEvent? lastWaypoint;
    bool moveEnd;
    Animator? animator;

    /// <summary>The index of the path's last waypoint, whose event ends the move.</summary>
    int eventIndex;
    BehaviourStatus refused;
    readonly Action onMoveEnd;

    public VehicleMoveAction() => onMoveEnd = MoveEnd;

    public override void OnStart()
    {
        moveEnd = false;
        refused = BehaviourStatus.Inactive;
        var obj = vehicle.Value;
        if (!EngineObject.IsAlive(obj))
        {
            refused = VehicleTaskLookup.Missing(this, "no vehicle");
            return;
        }

        pathMover = obj.GetComponent<PathMover>();
        if (!EngineObject.IsAlive(pathMover))
        {
            refused = VehicleTaskLookup.Missing(this, "no path mover on the vehicle " + obj.Name);
            return;
        }

        string name = pathName + VehicleTaskLookup.Rank(Behavior).ToString(CultureInfo.InvariantCulture);
        var path = WaypointPaths.Find(name);
        if (!EngineObject.IsAlive(path) || path.Count == 0)
        {
            refused = VehicleTaskLookup.Missing(this, (EngineObject.IsAlive(path) ? "no waypoints on the path " : "no waypoint path named ") + name);
            return;
        }

        animator = TaskWorld.AnimatorOf(obj);
        TaskWorld.Play(animator, RunAnimationName);
        pathMover.Speed = speed.Value;
        pathMover.SetPath(path);
        eventIndex = path.Count - 1;
        lastWaypoint = pathMover.GetEvent(eventIndex);
        lastWaypoint?.Subscribe(onMoveEnd);
    }

    public override BehaviourStatus OnUpdate()
    {
        if (refused != BehaviourStatus.Inactive) return refused;
        if (!moveEnd) return BehaviourStatus.Running;
        Release();
        return BehaviourStatus.Success;
    }

    public override void OnEnd()
    {
        if (lastWaypoint is null) return;
        // Ended before the last waypoint (an interrupt or abort): the vehicle stops with its task.
        Release();
        if (!moveEnd && EngineObject.IsAlive(pathMover)) pathMover.Stop();
    }

    public override void OnBehaviorComplete() => moveEnd = false;

    void MoveEnd()
    {
        moveEnd = true;
        TaskWorld.Play(animator, IdleAnimationName);
    }

    void Release()
    {
        lastWaypoint?.Unsubscribe(onMoveEnd);
        lastWaypoint = null;
    }
}
