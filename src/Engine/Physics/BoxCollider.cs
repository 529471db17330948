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
        distance = 0f;
        normal = default;
        // Work in the box's frame: a rigid turn about its centre, so distances stay world distances.
        var rotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        Vector3 origin = inverse * (ray.Origin - WorldCenter);
        Vector3 direction = inverse * ray.Direction;
        Vector3 e = WorldExtents;

        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], h = e[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }

            float t0 = (-h - o) / d, t1 = (h - o) / d;
            float sign = -1f; // entering through the face on the negative side
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }

            if (t0 > tEnter)
            {
                tEnter = t0;
                enterAxis = axis;
                enterSign = sign;
            }

            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }

        // Starting inside (or with no face entered, which is the same) does not hit.
        if (enterAxis < 0 || tEnter < 0f || tExit < 0f) return false;
        distance = tEnter;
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
