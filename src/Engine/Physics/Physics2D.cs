namespace Engine;

/// <summary>
/// Queries against the 2D colliders of the loaded scenes, on the world x-y plane: circle and point overlaps and ray
/// casts. Only colliders that are enabled, on objects active in the hierarchy, and on a layer in the query's mask take
/// part. Queries that report several colliders report them in the order the colliders first woke, not sorted by
/// distance. There is no simulation: nothing collides, and bodies move only by the forces they are given. Main thread only.
/// </summary>
public static class Physics2D
{
    static readonly List<Collider2D> Colliders = [];

    static Physics2D() => ProcessState.Register(typeof(Physics2D), Colliders.Clear);

    internal static void Add(Collider2D collider) => Colliders.Add(collider);

    internal static void Remove(Collider2D collider) => Colliders.Remove(collider);

    /// <summary>Every collider that overlaps or touches the circle, in collider order.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Physics.AllLayers)
    {
        if (!(radius >= 0f)) return [];
        var found = new List<Collider2D>();
        foreach (var collider in Colliders)
        {
            if (Physics.Takes(collider, layerMask) && collider.OverlapsCircle(point, radius)) found.Add(collider);
        }

        return [.. found];
    }

    /// <summary>The first collider, in collider order, that overlaps or touches the circle; null when none does.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics.AllLayers)
    {
        if (!(radius >= 0f)) return null;
        foreach (var collider in Colliders)
        {
            if (Physics.Takes(collider, layerMask) && collider.OverlapsCircle(point, radius)) return collider;
        }

        return null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> from its start with the colliders that overlap or touch the circle, in collider
    /// order, stopping when it is full; answers how many it wrote. The rest of the array is left as it was.
    /// </summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = Physics.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) return 0;
        int count = 0;
        foreach (var collider in Colliders)
        {
            if (count == results.Length) break;
            if (Physics.Takes(collider, layerMask) && collider.OverlapsCircle(point, radius)) results[count++] = collider;
        }

        return count;
    }

    /// <summary>Every collider that holds the point (edges included), in collider order.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics.AllLayers)
    {
        var found = new List<Collider2D>();
        foreach (var collider in Colliders)
        {
            if (Physics.Takes(collider, layerMask) && collider.OverlapsPoint(point)) found.Add(collider);
        }

        return [.. found];
    }

    /// <summary>
    /// The nearest collider that the ray from <paramref name="origin"/> along <paramref name="direction"/> enters within
    /// <paramref name="distance"/>; on a tie the earlier collider wins. A ray that starts inside a collider does not hit
    /// that one; a zero direction hits nothing.
    /// </summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit2D hitInfo, float distance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hitInfo = default;
        if (!(distance >= 0f) || direction.SqrMagnitude == 0f) return false;
        Vector2 unit = direction.Normalized;
        bool found = false;
        foreach (var collider in Colliders)
        {
            if (!Physics.Takes(collider, layerMask) || !collider.IntersectRay(origin, unit, out float d, out Vector2 normal) || d > distance) continue;
            if (!found || d < hitInfo.Distance)
            {
                hitInfo = new RaycastHit2D { Point = origin + unit * d, Normal = normal, Distance = d, Collider = collider };
                found = true;
            }
        }

        return found;
    }
}

/// <summary>Where a 2D ray met a collider: the point, the edge normal there and the distance along the ray.</summary>
public struct RaycastHit2D
{
    /// <summary>The point on the plane where the ray entered the collider.</summary>
    public Vector2 Point { get; set; }

    /// <summary>The unit normal of the edge at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector2 Normal { get; set; }

    /// <summary>The distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; set; }

    /// <summary>The collider that was hit.</summary>
    public Collider2D? Collider { get; set; }

    /// <summary>The node of the collider that was hit.</summary>
    public readonly Transform? Transform => Collider.Alive() ? Collider.Transform : null;
}
