using Engine;
using Scripting;

namespace MyCommon;

/// <summary>Angle rules shared by the 2D and 3D vector helpers.</summary>
static class VectorAngles
{
    internal const float RadToDeg = 57.29578f;
    internal const float DegToRad = 0.017453292f;

    /// <summary>The unsigned angle in degrees between two vectors given their dot product and squared lengths; 0 when either is (nearly) zero.</summary>
    internal static float Unsigned(float dot, float sqrA, float sqrB)
    {
        float denominator = MathF.Sqrt(sqrA * sqrB);
        if (denominator < 1e-15f) return 0f;
        return MathF.Acos(Mathf.Clamp(dot / denominator, -1f, 1f)) * RadToDeg;
    }

    /// <summary>(nearest integer to value ÷ unit, halves to even) × unit; the value unchanged for a unit of about 0.</summary>
    internal static float Snap(float value, float unit) => Mathf.Approximately(unit, 0f) ? value : Mathf.Round(value / unit) * unit;
}

/// <summary>Helpers on 2D vectors: component copies, products, interpolation, snapping, angles, rotation, clamping and arcs.</summary>
[ScriptVisible]
public static class Vector2Extension
{
    public static Vector2 NewX(this Vector2 v, float x) => new(x, v.y);

    public static Vector2 NewY(this Vector2 v, float y) => new(v.x, y);

    public static Vector2 OffsetX(this Vector2 v, float x) => new(v.x + x, v.y);

    public static Vector2 OffsetY(this Vector2 v, float y) => new(v.x, v.y + y);

    public static Vector2 ScaleX(this Vector2 v, float x) => new(v.x * x, v.y);

    public static Vector2 ScaleY(this Vector2 v, float y) => new(v.x, v.y * y);

    /// <summary>(x, y) → (x, y, 0).</summary>
    public static Vector3 ToV3(this Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>(x, y) → (x, 0, y): a point of the horizontal plane.</summary>
    public static Vector3 XZV3(this Vector2 v) => new(v.x, 0f, v.y);

    public static Vector2 GetScaled(this Vector2 v, Vector2 u) => new(v.x * u.x, v.y * u.y);

    public static Vector2 Multiple(this Vector2 v, Vector2 u) => new(v.x * u.x, v.y * u.y);

    /// <summary>Component-wise quotient; a zero component gives the floating-point result (infinite or not a number).</summary>
    public static Vector2 Divide(this Vector2 v, Vector2 u) => new(v.x / u.x, v.y / u.y);

    public static bool IsUniformScale(this Vector2 v) => Mathf.Approximately(v.x, v.y);

    /// <summary>source + (target − source) × time, with time limited to [0, 1].</summary>
    public static Vector2 Lerp(this Vector2 source, Vector2 target, float time)
    {
        float t = Mathf.Clamp01(time);
        return new Vector2(source.x + (target.x - source.x) * t, source.y + (target.y - source.y) * t);
    }

    /// <summary>Each axis snapped to a multiple of <paramref name="u"/>'s component (halves to even); an axis whose unit is about 0 is kept.</summary>
    public static Vector2 SnapBy(this Vector2 v, Vector2 u) => new(VectorAngles.Snap(v.x, u.x), VectorAngles.Snap(v.y, u.y));

    /// <summary>Per axis: min when below it, else max when above it.</summary>
    public static Vector2 Clamp(this Vector2 v, Vector2 min, Vector2 max) => new(Mathf.Clamp(v.x, min.x, max.x), Mathf.Clamp(v.y, min.y, max.y));

    /// <summary>Clamped between the rectangle's corners (x, y) and (x + width, y + height).</summary>
    public static Vector2 Clamp(this Vector2 v, Rect rect) =>
        v.Clamp(new Vector2(rect.x, rect.y), new Vector2(rect.x + rect.width, rect.y + rect.height));

    /// <summary>The signed angle in degrees from <paramref name="from"/> to <paramref name="to"/>: positive when counter-clockwise, else negated (so −0 or −180 when collinear).</summary>
    public static float AngleTo(this Vector2 from, Vector2 to)
    {
        float angle = VectorAngles.Unsigned(from.x * to.x + from.y * to.y, from.SqrMagnitude, to.SqrMagnitude);
        float crossZ = from.x * to.y - from.y * to.x;
        return crossZ > 0f ? angle : -angle;
    }

    /// <summary>The signed angle from the x axis.</summary>
    public static float Angle(this Vector2 v) => new Vector2(1f, 0f).AngleTo(v);

    /// <summary><paramref name="v"/> turned by <paramref name="angle"/> degrees counter-clockwise; its length is kept.</summary>
    public static Vector2 RotateBy(this Vector2 v, float angle)
    {
        float a = (new Vector2(1f, 0f).AngleTo(v) + angle) * VectorAngles.DegToRad;
        float length = v.Magnitude;
        return new Vector2(length * MathF.Cos(a), length * MathF.Sin(a));
    }

    /// <summary>center + radius × (cos angle, sin angle), the angle in degrees.</summary>
    public static Vector2 PositionOnArc(this Vector2 center, float radius, float angle) => center + new Vector2(radius, 0f).RotateBy(angle);

    /// <summary>A point of the arc at an angle drawn between the two angles.</summary>
    public static Vector2 RandomPositionOnArc(this Vector2 center, float radius, float startAngle = 0f, float endAngle = 360f) =>
        center.PositionOnArc(radius, EngineRandom.Range(startAngle, endAngle));

    /// <summary>A point of the sector: the radius is drawn first (uniform in radius), then the angle.</summary>
    public static Vector2 RandomPositionInSector(this Vector2 center, float maxRadius, float minRadius = 0f, float startAngle = 0f, float endAngle = 360f)
    {
        float radius = EngineRandom.Range(minRadius, maxRadius);
        float angle = EngineRandom.Range(startAngle, endAngle);
        return center.PositionOnArc(radius, angle);
    }

    /// <summary>The transform of the 2D collider overlapping the circle whose position is nearest the centre on x and y; of equally near ones the first the engine lists.</summary>
    public static Transform? GetNearest(this Vector2 center, float radius, int layerMask)
    {
        var colliders = Physics2D.OverlapCircleAll(center, radius, layerMask);
        return Nearest(center, colliders, colliders.Length);
    }

    /// <summary><see cref="GetNearest"/> filling the caller's collider array.</summary>
    public static Transform? GetNearestNonAlloc(this Vector2 center, float radius, Collider2D[] colliders, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        int count = Physics2D.OverlapCircleNonAlloc(center, radius, colliders, layerMask);
        return Nearest(center, colliders, count);
    }

    /// <summary>
    /// Of the 2D colliders at the point, the transform of the one whose object carries the sprite renderer with the
    /// highest sorting order; colliders without one are skipped, and of equal orders the first the engine lists wins.
    /// </summary>
    public static Transform? GetTopMostHitSprite(this Vector2 position, int layerMask)
    {
        Transform? best = null;
        int bestOrder = int.MinValue;
        foreach (var collider in Physics2D.OverlapPointAll(position, layerMask))
        {
            var sprite = collider.SceneObject.GetComponent<SpriteRenderer>();
            if (!EngineObject.IsAlive(sprite)) continue;
            // The first sprite is taken whatever its order, so one at the lowest order is still found.
            if (best is null || sprite.SortingOrder > bestOrder)
            {
                bestOrder = sprite.SortingOrder;
                best = collider.Transform;
            }
        }

        return best;
    }

    static Transform? Nearest(Vector2 center, Collider2D[] colliders, int count) =>
        NearestPick.Of(NearestPick.Transforms(colliders, count), static t => t, center, flat: true);
}

/// <summary>Helpers on 3D vectors: component copies, products, interpolation, snapping, angles, rotation, clamping, arcs on the horizontal plane, spheres and nearest colliders.</summary>
[ScriptVisible]
public static class Vector3Extension
{
    public static Vector3 NewX(this Vector3 v, float x) => new(x, v.y, v.z);

    public static Vector3 NewY(this Vector3 v, float y) => new(v.x, y, v.z);

    public static Vector3 NewZ(this Vector3 v, float z) => new(v.x, v.y, z);

    public static Vector3 NewXY(this Vector3 v, float x, float y) => new(x, y, v.z);

    public static Vector3 NewXZ(this Vector3 v, float x, float z) => new(x, v.y, z);

    public static Vector3 NewYZ(this Vector3 v, float y, float z) => new(v.x, y, z);

    public static Vector3 OffsetX(this Vector3 v, float x) => new(v.x + x, v.y, v.z);

    public static Vector3 OffsetY(this Vector3 v, float y) => new(v.x, v.y + y, v.z);

    public static Vector3 OffsetZ(this Vector3 v, float z) => new(v.x, v.y, v.z + z);

    public static Vector3 OffsetXY(this Vector3 v, float x, float y) => new(v.x + x, v.y + y, v.z);

    public static Vector3 OffsetXZ(this Vector3 v, float x, float z) => new(v.x + x, v.y, v.z + z);

    public static Vector3 OffsetYZ(this Vector3 v, float y, float z) => new(v.x, v.y + y, v.z + z);

    public static Vector3 ScaleX(this Vector3 v, float x) => new(v.x * x, v.y, v.z);

    public static Vector3 ScaleY(this Vector3 v, float y) => new(v.x, v.y * y, v.z);

    public static Vector3 ScaleZ(this Vector3 v, float z) => new(v.x, v.y, v.z * z);

    public static Vector3 ScaleXY(this Vector3 v, float x, float y) => new(v.x * x, v.y * y, v.z);

    public static Vector3 ScaleXZ(this Vector3 v, float x, float z) => new(v.x * x, v.y, v.z * z);

    public static Vector3 ScaleYZ(this Vector3 v, float y, float z) => new(v.x, v.y * y, v.z * z);

    /// <summary>(x, y, z) → (x, y).</summary>
    public static Vector2 ToV2(this Vector3 v) => new(v.x, v.y);

    /// <summary>(x, y, z) → (x, z): the point's place on the horizontal plane.</summary>
    public static Vector2 XZV2(this Vector3 v) => new(v.x, v.z);

    public static Vector3 GetScaled(this Vector3 v, Vector3 u) => new(v.x * u.x, v.y * u.y, v.z * u.z);

    public static Vector3 Multiple(this Vector3 v, Vector3 u) => new(v.x * u.x, v.y * u.y, v.z * u.z);

    /// <summary>Component-wise quotient; a zero component gives the floating-point result (infinite or not a number).</summary>
    public static Vector3 Divide(this Vector3 v, Vector3 u) => new(v.x / u.x, v.y / u.y, v.z / u.z);

    public static bool IsUniformScale(this Vector3 v) => Mathf.Approximately(v.x, v.y) && Mathf.Approximately(v.x, v.z);

    /// <summary>source + (target − source) × time, with time limited to [0, 1].</summary>
    public static Vector3 Lerp(this Vector3 source, Vector3 target, float time)
    {
        float t = Mathf.Clamp01(time);
        return new Vector3(source.x + (target.x - source.x) * t, source.y + (target.y - source.y) * t, source.z + (target.z - source.z) * t);
    }

    /// <summary>Each axis snapped to a multiple of <paramref name="u"/>'s component (halves to even); an axis whose unit is about 0 is kept.</summary>
    public static Vector3 SnapBy(this Vector3 v, Vector3 u) =>
        new(VectorAngles.Snap(v.x, u.x), VectorAngles.Snap(v.y, u.y), VectorAngles.Snap(v.z, u.z));

    /// <summary>Per axis: min when below it, else max when above it.</summary>
    public static Vector3 Clamp(this Vector3 v, Vector3 min, Vector3 max) =>
        new(Mathf.Clamp(v.x, min.x, max.x), Mathf.Clamp(v.y, min.y, max.y), Mathf.Clamp(v.z, min.z, max.z));

    /// <summary>Clamped between the box's corners centre ± extents.</summary>
    public static Vector3 Clamp(this Vector3 v, Bounds bounds) => v.Clamp(bounds.Center - bounds.Extents, bounds.Center + bounds.Extents);

    /// <summary>The unsigned angle in degrees, signed by whether cross(from, to) points along <paramref name="axis"/> (0 counts as along).</summary>
    public static float AngleTo(this Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = VectorAngles.Unsigned(Vector3.Dot(from, to), from.SqrMagnitude, to.SqrMagnitude);
        return Vector3.Dot(Vector3.Cross(from, to), axis) >= 0f ? angle : -angle;
    }

    /// <summary>The angle on the horizontal plane from the x axis, positive towards +z; the height is ignored.</summary>
    public static float AngleOnXZ(this Vector3 v) => new Vector3(1f, 0f, 0f).AngleTo(new Vector3(v.x, 0f, v.z), new Vector3(0f, -1f, 0f));

    /// <summary><paramref name="v"/> rotated by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public static Vector3 RotateBy(this Vector3 v, float angle, Vector3 axis) => Quaternion.AngleAxis(angle, axis) * v;

    /// <summary>The point of the horizontal arc around the centre's (x, z) at the angle, at the centre's height.</summary>
    public static Vector3 PositionOnArcXZ(this Vector3 center, float radius, float angle) => OnPlane(center, center.XZV2().PositionOnArc(radius, angle));

    /// <summary>A point of the horizontal arc at an angle drawn between the two angles, at the centre's height.</summary>
    public static Vector3 RandomPositionOnArcXZ(this Vector3 center, float radius, float startAngle = 0f, float endAngle = 360f) =>
        OnPlane(center, center.XZV2().RandomPositionOnArc(radius, startAngle, endAngle));

    /// <summary>A point of the horizontal sector (radius drawn first, then the angle), at the centre's height.</summary>
    public static Vector3 RandomPositionInSectorXZ(this Vector3 center, float maxRadius, float minRadius = 0f, float startAngle = 0f, float endAngle = 360f) =>
        OnPlane(center, center.XZV2().RandomPositionInSector(maxRadius, minRadius, startAngle, endAngle));

    static Vector3 OnPlane(Vector3 center, Vector2 p) => new(p.x, center.y, p.y);

    /// <summary>center + a uniform direction × radius.</summary>
    public static Vector3 RandomPositionOnSphere(this Vector3 center, float radius) => center + EngineRandom.OnUnitSphere * radius;

    /// <summary>center + a uniform direction (drawn first) × a radius drawn between the two radii.</summary>
    public static Vector3 RandomPositionInSphere(this Vector3 center, float maxRadius, float minRadius = 0f)
    {
        var direction = EngineRandom.OnUnitSphere;
        float radius = EngineRandom.Range(minRadius, maxRadius);
        return center + direction * radius;
    }

    /// <summary>The transform of the collider overlapping the sphere whose position is nearest the centre; of equally near ones the first the engine lists.</summary>
    public static Transform? GetNearest(this Vector3 center, float radius, int layerMask)
    {
        var colliders = Physics.OverlapSphere(center, radius, layerMask);
        return Nearest(center, colliders, colliders.Length);
    }

    /// <summary><see cref="GetNearest"/> filling the caller's collider array.</summary>
    public static Transform? GetNearestNonAlloc(this Vector3 center, float radius, Collider[] colliders, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        int count = Physics.OverlapSphereNonAlloc(center, radius, colliders, layerMask);
        return Nearest(center, colliders, count);
    }

    static Transform? Nearest(Vector3 center, Collider[] colliders, int count) =>
        NearestPick.Of(NearestPick.Transforms(colliders, count), static t => t, center, flat: false);
}
