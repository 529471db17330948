namespace Engine;

/// <summary>What a navigation query found.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh (positive infinity in every component when nothing was found).</summary>
    public Vector3 Position;

    /// <summary>The upward normal of the polygon at the point (a wall's outward normal for a blocked ray cast).</summary>
    public Vector3 Normal;

    /// <summary>The distance from the query's point.</summary>
    public float Distance;

    /// <summary>The area mask of the polygon found: the bit of its area.</summary>
    public int Mask;

    /// <summary>Whether something was found (for a ray cast: whether it was blocked).</summary>
    public bool Hit;
}

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target.</summary>
    PathComplete,

    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial,

    /// <summary>There is no path: the start is not on a mesh.</summary>
    PathInvalid,
}

/// <summary>A planned path: its corners from the start to the end, string-pulled through the polygons it crosses.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = [];
    internal readonly List<int> Corridor = [];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners, the start first and the end last; empty for an invalid path.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    /// <summary>The path's end (the start when the path is invalid or empty).</summary>
    public Vector3 End => CornerList.Count > 0 ? CornerList[^1] : Vector3.Zero;

    /// <summary>The surface the path runs on.</summary>
    internal NavMeshSurface? Surface { get; set; }

    /// <summary>The length of the corner line.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    /// <summary>Copies the corners into <paramref name="results"/> as far as it holds them; answers how many there are.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, CornerList.Count);
        for (int i = 0; i < n; i++) results[i] = CornerList[i];
        return CornerList.Count;
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Corridor.Clear();
        Surface = null;
        Status = NavMeshPathStatus.PathInvalid;
    }
}

/// <summary>
/// Queries over the navigation meshes in the world (the enabled <see cref="NavMeshSurface"/>s). Every query is
/// deterministic: on a tie the earlier surface, then the lower polygon index wins. Main thread only.
/// </summary>
public static class NavMesh
{
    /// <summary>The area mask with every area.</summary>
    public const int AllAreas = -1;

    /// <summary>How far a path's ends, a warp target or an agent may lie from a mesh and still be put onto it.</summary>
    public const float EndpointSearchDistance = 2f;

    internal static readonly List<NavMeshSurface> Surfaces = [];

    static NavMesh() => ProcessState.Register(typeof(NavMesh), Surfaces.Clear);

    /// <summary>The meshes in the world, in the order their surfaces were enabled.</summary>
    public static IReadOnlyList<NavMeshSurface> ActiveSurfaces => Surfaces;

    /// <summary>
    /// The point of any mesh nearest to <paramref name="sourcePosition"/> (straight-line distance in space) among the
    /// polygons whose area is in <paramref name="areaMask"/>, when it lies within <paramref name="maxDistance"/>.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (FindNearest(sourcePosition, maxDistance, areaMask, out var surface, out int poly, out var point))
        {
            var p = surface.Data!.Polygons[poly];
            hit = new NavMeshHit { Position = point, Normal = p.Normal, Distance = Vector3.Distance(point, sourcePosition), Mask = 1 << p.Area, Hit = true };
            return true;
        }

        hit = new NavMeshHit { Position = Vector3.PositiveInfinity, Normal = Vector3.Zero, Distance = float.PositiveInfinity, Mask = 0, Hit = false };
        return false;
    }

    /// <summary>
    /// Plans a path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/> over polygons whose area
    /// is in <paramref name="areaMask"/>. The start is put on the nearest mesh within <see cref="EndpointSearchDistance"/>;
    /// the target on the nearest point of the same mesh within that distance. When the target cannot be reached the
    /// path is partial and ends at the reachable point nearest to it. False (and an invalid path) when the start is
    /// not on a mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!FindNearest(sourcePosition, EndpointSearchDistance, areaMask, out var surface, out int startPoly, out var start)) return false;
        PlanOn(surface, startPoly, start, targetPosition, areaMask, path);
        return true;
    }

    /// <summary>
    /// Walks the mesh along the ground-plane line from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>.
    /// True when a wall (or a polygon outside the mask) blocks the line: the hit holds the point where it stops and the
    /// wall's outward normal. False when the line reaches the target, or when the start is not on a mesh
    /// (then the hit's position is the source).
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = new NavMeshHit { Position = sourcePosition };
        if (!FindNearest(sourcePosition, EndpointSearchDistance, areaMask, out var surface, out int poly, out var start)) return false;
        var position = start;
        bool blocked = NavGeometry.Walk(surface.Data!, ref poly, ref position, targetPosition, areaMask, slide: false, out var normal);
        var p = surface.Data!.Polygons[poly];
        hit = new NavMeshHit { Position = position, Normal = blocked ? normal : p.Normal, Distance = NavGeometry.DistanceXZ(start, position), Mask = 1 << p.Area, Hit = blocked };
        return blocked;
    }

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> over every surface.</summary>
    internal static bool FindNearest(Vector3 p, float maxDistance, int areaMask, out NavMeshSurface surface, out int poly, out Vector3 point)
    {
        surface = null!;
        poly = -1;
        point = p;
        if (!(maxDistance >= 0f)) return false;
        float best = maxDistance;
        foreach (var s in Surfaces)
        {
            int found = NavGeometry.NearestPolygon(s.Data!, p, best, areaMask, out var q, out float d);
            if (found < 0 || (poly >= 0 && !(d < best))) continue;
            surface = s;
            poly = found;
            point = q;
            best = d;
        }

        return poly >= 0;
    }

    /// <summary>Plans on one surface from a start already on polygon <paramref name="startPoly"/>.</summary>
    internal static void PlanOn(NavMeshSurface surface, int startPoly, Vector3 start, Vector3 target, int areaMask, NavMeshPath path)
    {
        var mesh = surface.Data!;
        path.ClearCorners();
        path.Surface = surface;
        int endPoly = NavGeometry.NearestPolygon(mesh, target, EndpointSearchDistance, areaMask, out var end, out _);
        bool complete = mesh.Search.Run(startPoly, start, endPoly, end, target, areaMask, path.Corridor);
        int last = path.Corridor[^1];
        if (!complete) end = NavGeometry.ClosestPoint(mesh.Vertices, mesh.Polygons[last], target);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        Funnel.Pull(mesh, path.Corridor, start, end, path.CornerList);
    }
}
