namespace Engine;

/// <summary>
/// An agent that walks the navigation meshes. While enabled it stands on the mesh nearest to its object (within
/// <see cref="NavMesh.EndpointSearchDistance"/>), follows the path to its <see cref="Destination"/> at
/// <see cref="Speed"/> in its update (components update in the order they were enabled, so agents move in that
/// order) and gives way to agents on the same mesh. A disabled agent neither moves nor counts for others' avoidance;
/// disabling drops its path but keeps the destination it reports.
/// <para>
/// Movement has no acceleration: the agent walks at its speed until it stops. With <see cref="AutoBraking"/> it stops
/// on the first step that brings it within <see cref="StoppingDistance"/> of the path's end; without, it walks on to
/// the end itself.
/// </para>
/// <para>
/// Avoidance: an agent gives way to every agent whose <see cref="AvoidancePriority"/> is lower than or equal to its
/// own (lower values take precedence) and ignores the others. Giving way means choosing, for this step, the first of
/// its wanted direction, then that direction turned 30, 60 and 90 degrees to the right and left (right first),
/// that stays clear of those agents for <see cref="AvoidanceHorizon"/> seconds; when none does it waits.
/// </para>
/// </summary>
public sealed class NavAgent : SceneComponent
{
    /// <summary>How far ahead, in seconds, giving way looks.</summary>
    public const float AvoidanceHorizon = 1f;

    const float CornerReached = 1e-3f;

    static readonly float[] TurnAngles = [0f, 30f, -30f, 60f, -60f, 90f, -90f];

    readonly NavMeshPath path = new();
    float speed = 3.5f;
    float stoppingDistance;
    float radius = 0.5f;
    int avoidancePriority = 50;
    NavMeshSurface? surface;
    int surfaceVersion;
    int poly = -1;
    Vector3 position;
    Vector3 written;
    Vector3 destination;
    Vector3 velocity;
    int nextCorner;
    bool hasPath;
    bool arrived;
    bool pending;
    bool enrolled;
    NavAgentIndex? index;

    /// <summary>This agent's bucket and slots in its surface's <see cref="NavAgentIndex"/>; kept by the index.</summary>
    internal int IndexBucket;
    internal int IndexBucketSlot = -1;
    internal int IndexMemberSlot = -1;

    /// <summary>Walking speed in metres per second (0 or more).</summary>
    public float Speed
    {
        get => speed;
        set => speed = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>How close to the path's end the agent may stop (0 or more).</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Stop on reaching the stopping distance (true) or walk on to the path's end (false).</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>The radius other agents keep clear of.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value > 0f && float.IsFinite(value) ? value : 0f;
            Reindex();
        }
    }

    /// <summary>0 to 99; an agent gives way to agents with a lower or equal value and ignores higher ones.</summary>
    public int AvoidancePriority
    {
        get => avoidancePriority;
        set
        {
            avoidancePriority = Math.Clamp(value, 0, 99);
            Reindex();
        }
    }

    /// <summary>The areas the agent may walk.</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// The destination: the end of the planned path (the target put on the mesh, or for an unreachable target the
    /// reachable point nearest to it). Before a path was planned, or after it was dropped, the value last set.
    /// Setting it plans a path at once; set on a disabled agent it is planned when the agent is enabled.
    /// </summary>
    [Templating.NotInTemplate]
    public Vector3 Destination
    {
        get => hasPath ? path.End : destination;
        set => SetDestination(value);
    }

    /// <summary>Where the simulation has the agent (its object's position after each step); the object's position while disabled.</summary>
    public Vector3 NextPosition => IsActiveAndEnabled && poly >= 0 ? position : Transform.Position;

    /// <summary>The movement of the last step, in metres per second.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Where the simulation has the agent, for its surface's index.</summary>
    internal Vector3 IndexPosition => position;

    /// <summary>The length of the rest of the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var corners = path.CornerList;
            if (nextCorner >= corners.Count) return 0f;
            float sum = Vector3.Distance(position, corners[nextCorner]);
            for (int i = nextCorner + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    /// <summary>A destination was set on the disabled agent and waits to be planned.</summary>
    public bool PathPending => pending;

    /// <summary>Whether the agent holds a path (also once it has arrived, until the path is reset or the agent disabled).</summary>
    public bool HasPath => hasPath;

    public NavMeshPathStatus PathStatus => hasPath ? path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>The corners of the current path.</summary>
    public IReadOnlyList<Vector3> PathCorners => hasPath ? path.Corners : [];

    /// <summary>Whether the agent is enabled and stands on a mesh.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && poly >= 0 && SurfaceValid;

    bool SurfaceValid => surface is not null && surface.InWorld && surface.Version == surfaceVersion;

    /// <summary>Plans a path to <paramref name="target"/>; false when the agent is enabled but not on a mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        if (!IsActiveAndEnabled)
        {
            pending = true;
            return true;
        }

        pending = false;
        if (!SurfaceValid || poly < 0) Place(Transform.Position);
        if (poly < 0)
        {
            DropPath();
            Log.Warning($"'{Name}' cannot go to {target}: it is not on a navigation mesh.");
            return false;
        }

        NavMesh.PlanOn(surface!, poly, position, target, AreaMask, path);
        hasPath = true;
        arrived = false;
        nextCorner = 1;
        return true;
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        DropPath();
        pending = false;
    }

    /// <summary>
    /// Puts the agent at once on the mesh point nearest to <paramref name="target"/> (within
    /// <see cref="NavMesh.EndpointSearchDistance"/>) and drops its path. False, and nothing changes, when no mesh is near.
    /// </summary>
    public bool Warp(Vector3 target)
    {
        if (!NavMesh.FindNearest(target, NavMesh.EndpointSearchDistance, AreaMask, out var s, out int p, out var point)) return false;
        surface = s;
        surfaceVersion = s.Version;
        poly = p;
        position = point;
        WriteTransform();
        ResetPath();
        Reindex();
        return true;
    }

    protected override void OnEnable()
    {
        enrolled = true;
        Place(Transform.Position);
        if (pending) SetDestination(destination);
    }

    protected override void OnDisable()
    {
        enrolled = false;
        DropPath();
    }

    protected override void Update() => Step(Time.DeltaTime);

    void Step(float dt)
    {
        if (!SurfaceValid || Transform.Position != written || poly < 0)
        {
            // The mesh changed or someone moved the object: stand where the object is.
            if (!Place(Transform.Position))
            {
                velocity = Vector3.Zero;
                return;
            }
        }

        velocity = Vector3.Zero;
        if (!(dt > 0f) || !hasPath || arrived || IsStopped || speed <= 0f)
        {
            Reindex();
            return;
        }

        var before = position;
        float step = speed * dt;
        var corners = path.CornerList;
        var target = corners[Math.Min(nextCorner, corners.Count - 1)];
        var want = new Vector3(target.x - position.x, 0f, target.z - position.z);
        float wantLength = want.Magnitude;
        var dir = wantLength > 1e-6f ? want / wantLength : Vector3.Zero;
        var chosen = dir == Vector3.Zero ? dir : GiveWay(dir * speed);
        var mesh = surface!.Data!;

        if (chosen == dir * speed)
        {
            FollowPath(mesh, step);
        }
        else if (chosen != Vector3.Zero)
        {
            var end = position + chosen * dt;
            NavGeometry.Walk(mesh, ref poly, ref position, end, AreaMask, slide: true, out _);
            if (!path.Corridor.Contains(poly)) NavMesh.PlanOn(surface, poly, position, destination, AreaMask, path);
            nextCorner = 1;
            SkipReachedCorners();
        }

        if (RemainingDistance <= (AutoBraking ? stoppingDistance : 0f) + CornerReached * 0.5f) arrived = true;
        WriteTransform();
        velocity = (position - before) / dt;
        Reindex();
    }

    /// <summary>Walks <paramref name="step"/> metres along the corner line.</summary>
    void FollowPath(NavMeshData mesh, float step)
    {
        var corners = path.CornerList;
        while (step > 0f && nextCorner < corners.Count)
        {
            var c = corners[nextCorner];
            float d = Vector3.Distance(position, c);
            if (AutoBraking && stoppingDistance > 0f && RemainingDistance <= stoppingDistance) return;
            if (d <= step)
            {
                NavGeometry.Walk(mesh, ref poly, ref position, c, AreaMask, slide: true, out _);
                position = c;
                step -= d;
                nextCorner++;
                continue;
            }

            var end = position + (c - position) * (step / d);
            NavGeometry.Walk(mesh, ref poly, ref position, end, AreaMask, slide: true, out _);
            step = 0f;
        }
    }

    void SkipReachedCorners()
    {
        var corners = path.CornerList;
        while (nextCorner < corners.Count - 1 && NavGeometry.DistanceXZ(position, corners[nextCorner]) <= CornerReached) nextCorner++;
    }

    /// <summary>The velocity to take this step: the wanted one or the first turned one that keeps clear.</summary>
    Vector3 GiveWay(Vector3 wanted)
    {
        var relevant = RelevantAgents();
        if (relevant == 0) return wanted;
        foreach (float angle in TurnAngles)
        {
            var v = Turn(wanted, angle);
            if (IsClear(v, relevant)) return v;
        }

        return Vector3.Zero;
    }

    readonly List<NavAgentIndex.Entry> near = [];

    /// <summary>Gathers in <see cref="near"/> the agents on this surface to give way to; answers how many.</summary>
    int RelevantAgents()
    {
        near.Clear();
        if (index is null) return 0;
        float reach = speed * AvoidanceHorizon;
        index.Gather(this, position, radius, reach, avoidancePriority, near);
        return near.Count;
    }

    bool IsClear(Vector3 v, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var other = near[i];
            float r = radius + other.Radius;
            float dx = other.Position.x - position.x, dz = other.Position.z - position.z;
            float wx = v.x - other.Velocity.x, wz = v.z - other.Velocity.z;
            float distSq = dx * dx + dz * dz;
            if (distSq < r * r)
            {
                // Already overlapping: only moving apart is clear.
                if (wx * dx + wz * dz > 0f) return false;
                continue;
            }

            // Earliest time within the horizon at which the gap closes below r.
            float a = wx * wx + wz * wz;
            if (a <= 1e-9f) continue;
            float b = -2f * (dx * wx + dz * wz);
            float c = distSq - r * r;
            float disc = b * b - 4f * a * c;
            if (disc < 0f) continue;
            float t = (-b - MathF.Sqrt(disc)) / (2f * a);
            if (t >= 0f && t <= AvoidanceHorizon) return false;
        }

        return true;
    }

    /// <summary>Turns a ground-plane vector by <paramref name="degrees"/> about the up axis, positive to the right.</summary>
    static Vector3 Turn(Vector3 v, float degrees)
    {
        if (degrees == 0f) return v;
        float rad = degrees * (MathF.PI / 180f);
        float s = MathF.Sin(rad), c = MathF.Cos(rad);
        return new Vector3(v.x * c + v.z * s, 0f, -v.x * s + v.z * c);
    }

    bool Place(Vector3 at)
    {
        if (!NavMesh.FindNearest(at, NavMesh.EndpointSearchDistance, AreaMask, out var s, out int p, out var point))
        {
            bool hadMesh = poly >= 0;
            surface = null;
            poly = -1;
            if (hadMesh) DropPath();
            Reindex();
            return false;
        }

        bool changed = !ReferenceEquals(s, surface) || s.Version != surfaceVersion;
        surface = s;
        surfaceVersion = s.Version;
        poly = p;
        position = point;
        if (changed && hasPath) SetDestination(destination);
        else if (hasPath && !path.Corridor.Contains(poly)) SetDestination(destination);
        WriteTransform();
        Reindex();
        return true;
    }

    /// <summary>
    /// Files the agent, as others see it now, in the index of the surface it stands on (in none while disabled or off
    /// the meshes). Called after every change of what giving way reads of it.
    /// </summary>
    void Reindex()
    {
        var wanted = enrolled && poly >= 0 ? surface?.Agents : null;
        if (!ReferenceEquals(wanted, index))
        {
            index?.Remove(this);
            index = wanted;
        }

        wanted?.Update(this);
    }

    void WriteTransform()
    {
        if (Transform.Position != position) Transform.Position = position;
        written = Transform.Position;
    }

    void DropPath()
    {
        hasPath = false;
        arrived = false;
        path.ClearCorners();
        velocity = Vector3.Zero;
        Reindex();
    }
}
