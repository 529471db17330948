namespace Engine;

/// <summary>
/// A sphere around <see cref="Center"/> (in the node's local space) of <see cref="Radius"/>, scaled by the largest
/// component of the node's world scale.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    /// <summary>The radius in local units; a negative value counts as its absolute value.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => MathF.Abs(Radius) * MaxAbs(Transform.LossyScale);

    public override Bounds Bounds
    {
        get
        {
            float r = WorldRadius;
            return new Bounds(WorldCenter, new Vector3(r, r, r) * 2f);
        }
    }

    private protected override bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 c = WorldCenter;
        float r = WorldRadius;
        Vector3 toOrigin = ray.Origin - c;
        float c2 = toOrigin.SqrMagnitude - r * r;
        if (c2 < 0f) return false; // the ray starts inside
        float b = Vector3.Dot(toOrigin, ray.Direction);
        if (b > 0f) return false; // outside and pointing away
        float disc = b * b - c2;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0f) distance = 0f;
        Vector3 n = ray.GetPoint(distance) - c;
        normal = n.SqrMagnitude > 0f ? n.Normalized : -ray.Direction;
        return true;
    }

    internal override bool OverlapsSphere(Vector3 center, float otherRadius)
    {
        float sum = WorldRadius + otherRadius;
        return (WorldCenter - center).SqrMagnitude <= sum * sum;
    }
}
