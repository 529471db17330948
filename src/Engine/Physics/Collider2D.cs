namespace Engine;

/// <summary>
/// A flat shape on the x-y plane that the 2D queries can find: the node's world position, rotation about z and scale
/// on x and y place it; z plays no part. A collider takes part while it is enabled and its object is active in the
/// hierarchy. Colliders are kept in the order they first woke, and the queries that list several report them in that
/// order, as the 3D queries do.
/// </summary>
public abstract class Collider2D : SceneComponent
{
    /// <summary>Whether the collider only reports contacts instead of blocking (recorded: nothing here collides).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the node's local x and y.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The centre on the world x-y plane.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            Vector3 p = Transform.TransformPoint(new Vector3(Offset.x, Offset.y, 0f));
            return new Vector2(p.x, p.y);
        }
    }

    /// <summary>The node's world turn about z, as the unit direction of its local x axis on the plane.</summary>
    private protected Vector2 PlaneRight
    {
        get
        {
            Vector3 right = Transform.Rotation * Vector3.Right;
            var flat = new Vector2(right.x, right.y);
            return flat.SqrMagnitude > 1e-12f ? flat.Normalized : Vector2.Right;
        }
    }

    /// <summary>Whether the shape overlaps or touches a circle.</summary>
    internal abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <summary>Whether the point lies inside the shape or on its edge.</summary>
    internal abstract bool OverlapsPoint(Vector2 point);

    /// <summary>
    /// The distance along a unit-direction ray to where it enters the shape, and the outward normal there. A ray that
    /// starts inside the shape does not hit it (so a ray cast from an object's own position passes its own collider).
    /// </summary>
    internal abstract bool IntersectRay(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal);

    protected override void Awake() => Physics2D.Add(this);

    protected override void OnDestroy() => Physics2D.Remove(this);
}

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>, scaled by the larger of the node's world x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>The radius in local units; a negative value counts as its absolute value.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.x), MathF.Abs(s.y));
        }
    }

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        float sum = WorldRadius + radius;
        return (WorldCenter - center).SqrMagnitude <= sum * sum;
    }

    internal override bool OverlapsPoint(Vector2 point) => OverlapsCircle(point, 0f);

    internal override bool IntersectRay(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        Vector2 c = WorldCenter;
        float r = WorldRadius;
        Vector2 toOrigin = origin - c;
        float c2 = toOrigin.SqrMagnitude - r * r;
        if (c2 < 0f) return false; // the ray starts inside
        float b = Vector2.Dot(toOrigin, direction);
        if (b > 0f) return false; // outside and pointing away
        float disc = b * b - c2;
        if (disc < 0f) return false;
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        Vector2 n = origin + direction * distance - c;
        normal = n.SqrMagnitude > 0f ? n.Normalized : -direction;
        return true;
    }
}

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>, turned with the node about z and stretched by its world x and y scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>The full width and height; negative components count as their absolute values.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Half the size on each of the box's own axes, in world units.</summary>
    public Vector2 WorldExtents
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(Size.x * s.x) * 0.5f, MathF.Abs(Size.y * s.y) * 0.5f);
        }
    }

    /// <summary>A world point in the box's own frame: relative to its centre, along its turned axes.</summary>
    Vector2 ToBox(Vector2 point, Vector2 right)
    {
        Vector2 d = point - WorldCenter;
        return new Vector2(Vector2.Dot(d, right), Vector2.Dot(d, new Vector2(-right.y, right.x)));
    }

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        Vector2 local = ToBox(center, PlaneRight);
        Vector2 e = WorldExtents;
        var closest = new Vector2(Math.Clamp(local.x, -e.x, e.x), Math.Clamp(local.y, -e.y, e.y));
        return (closest - local).SqrMagnitude <= radius * radius;
    }

    internal override bool OverlapsPoint(Vector2 point) => OverlapsCircle(point, 0f);

    internal override bool IntersectRay(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        normal = default;
        Vector2 right = PlaneRight, up = new(-right.y, right.x);
        Vector2 o = ToBox(origin, right);
        var d = new Vector2(Vector2.Dot(direction, right), Vector2.Dot(direction, up));
        Vector2 e = WorldExtents;

        if (!SlabRay.Enter([o.x, o.y], [d.x, d.y], [e.x, e.y], out distance, out int enterAxis, out float enterSign)) return false;
        normal = enterAxis == 0 ? right * enterSign : up * enterSign;
        return true;
    }
}
