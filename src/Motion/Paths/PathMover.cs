using Engine;
using Engine.Templating;

namespace Motion;

/// <summary>How a path mover turns while it travels.</summary>
public enum PathOrientation
{
    /// <summary>It keeps its rotation.</summary>
    None,

    /// <summary>It faces the direction it travels in.</summary>
    ToPath,
}

/// <summary>The event of one waypoint of a mover's current path, raised when the mover reaches that waypoint.</summary>
public sealed class WaypointEvent
{
    readonly List<Action> handlers = [];

    internal WaypointEvent(int index) => Index = index;

    /// <summary>The waypoint's index in the path.</summary>
    public int Index { get; }

    public int HandlerCount => handlers.Count;

    public void Subscribe(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
    }

    /// <summary>Removes one subscription of <paramref name="handler"/> (the latest); nothing when it has none.</summary>
    public void Unsubscribe(Action handler)
    {
        int i = handlers.LastIndexOf(handler);
        if (i >= 0) handlers.RemoveAt(i);
    }

    public void Clear() => handlers.Clear();

    /// <summary>Runs the handlers subscribed when it was raised; a handler that throws is logged and the rest run.</summary>
    internal void Raise()
    {
        if (handlers.Count == 0) return;
        using var snapshot = new PooledSnapshot<Action>(handlers);
        for (int i = 0; i < snapshot.Count; i++) Tween.Invoke(snapshot[i]);
    }
}

/// <summary>
/// Moves its object along a waypoint path at a constant speed (world units per second of game time), in straight
/// lines from waypoint to waypoint, and raises the event of each waypoint it reaches, then
/// <see cref="EndReached"/> at the last one, where it stops. A new path starts from the path's first waypoint:
/// at once, or after travelling there from where the object is when <see cref="MoveToPath"/> is set. The first
/// waypoint's event is raised in the mover's next update, so handlers subscribed right after
/// <see cref="SetPath"/> hear it.
/// </summary>
public sealed class PathMover : SceneComponent
{
    WaypointEvent[] events = [];
    int next;
    int generation;
    float pauseLeft;

    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Travel from the current position to the path's first waypoint instead of starting on it.</summary>
    public bool MoveToPath { get; set; }

    public PathOrientation Orientation { get; set; }

    /// <summary>The current path, or null.</summary>
    [NotInTemplate]
    public WaypointPath? Path { get; private set; }

    /// <summary>One event per waypoint of the current path. A new path starts with no subscriptions: its events are
    /// new, or, for a path of as many waypoints as the last (a loop given again), the same events emptied.</summary>
    public IReadOnlyList<WaypointEvent> Events => events;

    /// <summary>The event of waypoint <paramref name="index"/> of the current path (from the end when negative: -1 is the last), or null.</summary>
    public WaypointEvent? GetEvent(int index)
    {
        if (index < 0) index += events.Length;
        return index >= 0 && index < events.Length ? events[index] : null;
    }

    /// <summary>Travelling (paused or not); false before a path, after the end and after <see cref="Stop"/>.</summary>
    public bool IsMoving { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The index of the waypoint reached last on the current path, or -1.</summary>
    public int CurrentWaypoint { get; private set; } = -1;

    /// <summary>Raised when the mover reaches the last waypoint of its path (after that waypoint's own event).</summary>
    public event Action<PathMover>? EndReached;

    /// <summary>Starts travelling along <paramref name="path"/> from its start; a pause is lifted.</summary>
    public void SetPath(WaypointPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        generation++;
        Path = path;
        int count = path.Count;
        if (events.Length == count)
        {
            ClearEvents();
        }
        else
        {
            events = new WaypointEvent[count];
            for (int i = 0; i < count; i++) events[i] = new WaypointEvent(i);
        }
        next = 0;
        CurrentWaypoint = -1;
        IsPaused = false;
        pauseLeft = 0f;
        IsMoving = count > 0;
        if (count > 0 && !MoveToPath)
        {
            Transform.Position = path.GetPosition(0);
            if (Orientation == PathOrientation.ToPath && count > 1) Face(path.GetPosition(1) - path.GetPosition(0));
        }
    }

    /// <summary>Holds the mover where it is: for <paramref name="seconds"/> of game time, or until <see cref="Resume"/> when 0.</summary>
    public void Pause(float seconds = 0f)
    {
        if (!IsMoving) return;
        IsPaused = true;
        pauseLeft = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
    }

    public void Resume()
    {
        IsPaused = false;
        pauseLeft = 0f;
    }

    /// <summary>Ends the travel; the path is kept for reading but the mover does not go on.</summary>
    public void Stop()
    {
        generation++;
        IsMoving = false;
        IsPaused = false;
        pauseLeft = 0f;
    }

    /// <summary>Removes every handler of every waypoint event of the current path.</summary>
    public void ClearEvents()
    {
        foreach (var e in events) e.Clear();
    }

    protected override void Update()
    {
        if (!IsMoving) return;
        if (!EngineObject.IsAlive(Path))
        {
            Stop();
            return;
        }

        float dt = Time.DeltaTime;
        if (IsPaused)
        {
            if (pauseLeft <= 0f) return;
            pauseLeft -= dt;
            if (pauseLeft > 0f) return;
            IsPaused = false;
            dt = -pauseLeft; // the part of the frame after the pause ended
            pauseLeft = 0f;
        }

        Travel(Speed * dt);
    }

    void Travel(float budget)
    {
        int gen = generation;
        var path = Path!;
        while (true)
        {
            if (next >= path.Count)
            {
                IsMoving = false;
                return;
            }

            var goal = path.GetPosition(next);
            var position = Transform.Position;
            var toGoal = goal - position;
            float distance = toGoal.Magnitude;
            if (distance > budget)
            {
                if (budget > 0f)
                {
                    Transform.Position = position + toGoal * (budget / distance);
                    Face(toGoal);
                }

                return;
            }

            Transform.Position = goal;
            if (distance > 0f) Face(toGoal);
            budget -= distance;
            int reached = next++;
            CurrentWaypoint = reached;
            bool last = reached == path.Count - 1;
            if (last) IsMoving = false;
            if (reached < events.Length) events[reached].Raise(); // waypoints added after SetPath have no event
            if (gen != generation) return; // a handler gave a new path or stopped the mover
            if (last)
            {
                if (EndReached is { } handler) Tween.Invoke(handler, this);
                return;
            }

            if (IsPaused || !IsMoving) return;
        }
    }

    void Face(Vector3 direction)
    {
        if (Orientation == PathOrientation.ToPath && direction.SqrMagnitude > 1e-12f) Transform.Rotation = Quaternion.LookRotation(direction);
    }
}
