namespace Engine;

/// <summary>
/// Physics queries against the colliders of the loaded scenes: ray casts and sphere overlaps. Only colliders that are
/// enabled, on objects active in the hierarchy, and on a layer in the query's mask take part. Queries that report
/// several colliders report them in the order the colliders first woke, not sorted by distance. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>The layer that ray casts skip by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    static readonly List<Collider> Colliders = [];

    static Physics() => ProcessState.Register(typeof(Physics), Colliders.Clear);

    internal static void Add(Collider collider) => Colliders.Add(collider);

    internal static void Remove(Collider collider) => Colliders.Remove(collider);

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>; on a tie the earlier collider wins.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        bool found = false;
        foreach (var collider in Colliders)
        {
            if (!Takes(collider, layerMask) || !collider.Raycast(ray, out var hit, maxDistance)) continue;
            if (!found || hit.Distance < hitInfo.Distance)
            {
                hitInfo = hit;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every hit of the ray within <paramref name="maxDistance"/>, in collider order.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in Colliders)
        {
            if (Takes(collider, layerMask) && collider.Raycast(ray, out var hit, maxDistance)) hits.Add(hit);
        }

        return [.. hits];
    }

    /// <summary>
    /// Fills <paramref name="results"/> from its start with the hits of the ray, in collider order, stopping when it is
    /// full; answers how many it wrote. The rest of the array is left as it was.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        int count = 0;
        foreach (var collider in Colliders)
        {
            if (count == results.Length) break;
            if (Takes(collider, layerMask) && collider.Raycast(ray, out var hit, maxDistance)) results[count++] = hit;
        }

        return count;
    }

    /// <summary>Every collider that overlaps or touches the sphere, in collider order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var found = new List<Collider>();
        if (!(radius >= 0f)) return [];
        foreach (var collider in Colliders)
        {
            if (Takes(collider, layerMask) && collider.OverlapsSphere(center, radius)) found.Add(collider);
        }

        return [.. found];
    }

    /// <summary>
    /// Fills <paramref name="results"/> from its start with the colliders that overlap or touch the sphere, in collider
    /// order, stopping when it is full; answers how many it wrote. The rest of the array is left as it was.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) return 0;
        int count = 0;
        foreach (var collider in Colliders)
        {
            if (count == results.Length) break;
            if (Takes(collider, layerMask) && collider.OverlapsSphere(center, radius)) results[count++] = collider;
        }

        return count;
    }

    /// <summary>Whether a collider (3D or 2D) takes part in a query: enabled, on an active object, on a layer of the mask.</summary>
    internal static bool Takes(SceneComponent collider, int layerMask) =>
        collider.IsActiveAndEnabled && (layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0;
}
