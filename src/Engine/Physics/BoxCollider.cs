namespace Engine;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/> (in the node's local space), turned by the node's world
/// rotation and stretched by its world (lossy) scale.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    /// <summary>The full size on each local axis; negative components count as their absolute values.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Half the size on each of the box's own axes, in world units.</summary>
    public Vector3 WorldExtents
    {
        get
        {
            var e = Vector3.Scale(Size, Transform.LossyScale) * 0.5f;
            return new Vector3(MathF.Abs(e.x), MathF.Abs(e.y), MathF.Abs(e.z));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var rotation = Transform.Rotation;
            var e = WorldExtents;
            Vector3 ax = rotation * Vector3.Right, ay = rotation * Vector3.Up, az = rotation * Vector3.Forward;
            var extents = new Vector3(
                MathF.Abs(ax.x) * e.x + MathF.Abs(ay.x) * e.y + MathF.Abs(az.x) * e.z,
                MathF.Abs(ax.y) * e.x + MathF.Abs(ay.y) * e.y + MathF.Abs(az.y) * e.z,
                MathF.Abs(ax.z) * e.x + MathF.Abs(ay.z) * e.y + MathF.Abs(az.z) * e.z);
            return new Bounds(WorldCenter, extents * 2f);
        }
    }

    private protected override bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        normal = default;
        // Work in the box's frame: a rigid turn about its centre, so distances stay world distances.
        var rotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        Vector3 origin = inverse * (ray.Origin - WorldCenter);
        Vector3 direction = inverse * ray.Direction;
        Vector3 e = WorldExtents;

        if (!SlabRay.Enter([origin.x, origin.y, origin.z], [direction.x, direction.y, direction.z], [e.x, e.y, e.z], out distance, out int enterAxis, out float enterSign)) return false;
        var local = Vector3.Zero;
        local[enterAxis] = enterSign;
        normal = rotation * local;
        return true;
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        var rotation = Transform.Rotation;
        Vector3 local = Quaternion.Inverse(rotation) * (center - WorldCenter);
        Vector3 e = WorldExtents;
        var closest = new Vector3(Math.Clamp(local.x, -e.x, e.x), Math.Clamp(local.y, -e.y, e.y), Math.Clamp(local.z, -e.z, e.z));
        return (closest - local).SqrMagnitude <= radius * radius;
    }
}
