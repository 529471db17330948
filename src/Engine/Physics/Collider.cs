namespace Engine;

/// <summary>
/// A shape that physics queries can find. A collider takes part while it is enabled and its object is active in the
/// hierarchy. Colliders are kept in the order they first woke, and the queries that list several hits report them in
/// that order.
/// </summary>
public abstract class Collider : SceneComponent
{
    /// <summary>Whether the collider only reports contacts instead of blocking.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-space axis-aligned box that encloses the collider.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// Casts a ray against this collider alone (whatever its layer). A ray that starts inside the collider does not hit
    /// it. A hit further than <paramref name="maxDistance"/> does not count.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!IsActiveAndEnabled || !(maxDistance >= 0f) || ray.Direction.SqrMagnitude == 0f) return false;
        if (!IntersectRay(ray, out float distance, out Vector3 normal) || distance > maxDistance) return false;
        hitInfo = new RaycastHit { Point = ray.GetPoint(distance), Normal = normal, Distance = distance, Collider = this };
        return true;
    }

    /// <summary>The distance along a unit-direction ray to where it enters the shape and the outward normal there.</summary>
    private protected abstract bool IntersectRay(Ray ray, out float distance, out Vector3 normal);

    /// <summary>Whether the shape overlaps or touches a sphere.</summary>
    internal abstract bool OverlapsSphere(Vector3 center, float radius);

    protected override void Awake() => Physics.Add(this);

    protected override void OnDestroy() => Physics.Remove(this);

    /// <summary>The largest absolute component of the node's world scale: the factor a sphere's radius grows by.</summary>
    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));
}
