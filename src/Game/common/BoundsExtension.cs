using Engine;

namespace MyCommon;

/// <summary>
/// Pure helpers on axis-aligned boxes (centre and size; minimum corner c − s ÷ 2, maximum corner c + s ÷ 2). Every
/// operation returns a new box and leaves its argument unchanged; the random ones draw from the engine's shared source.
/// </summary>
public static class BoundsExtension
{
    /// <summary>The 8 corners: the four of the near face (min z) counter-clockwise from min, then those of the far face.</summary>
    public static Vector3[] GetVertices(this Bounds b)
    {
        Vector3 min = b.Min, max = b.Max;
        return
        [
            new(min.x, min.y, min.z),
            new(max.x, min.y, min.z),
            new(max.x, max.y, min.z),
            new(min.x, max.y, min.z),
            new(min.x, min.y, max.z),
            new(max.x, min.y, max.z),
            new(max.x, max.y, max.z),
            new(min.x, max.y, max.z),
        ];
    }

    /// <summary>The rectangle of the box's x and y: centre (c.x, c.y), size (s.x, s.y).</summary>
    public static Rect ToRect(this Bounds b)
    {
        Vector3 c = b.Center, s = b.Size;
        return new Rect(c.x - s.x * 0.5f, c.y - s.y * 0.5f, s.x, s.y);
    }

    public static Bounds NewX(this Bounds b, float x) => new(new Vector3(x, b.Center.y, b.Center.z), b.Size);

    public static Bounds NewY(this Bounds b, float y) => new(new Vector3(b.Center.x, y, b.Center.z), b.Size);

    public static Bounds NewZ(this Bounds b, float z) => new(new Vector3(b.Center.x, b.Center.y, z), b.Size);

    public static Bounds NewXY(this Bounds b, float x, float y) => new(new Vector3(x, y, b.Center.z), b.Size);

    public static Bounds NewXZ(this Bounds b, float x, float z) => new(new Vector3(x, b.Center.y, z), b.Size);

    public static Bounds NewYZ(this Bounds b, float y, float z) => new(new Vector3(b.Center.x, y, z), b.Size);

    public static Bounds NewW(this Bounds b, float width) => new(b.Center, new Vector3(width, b.Size.y, b.Size.z));

    public static Bounds NewH(this Bounds b, float height) => new(b.Center, new Vector3(b.Size.x, height, b.Size.z));

    public static Bounds NewD(this Bounds b, float depth) => new(b.Center, new Vector3(b.Size.x, b.Size.y, depth));

    public static Bounds NewWH(this Bounds b, float width, float height) => new(b.Center, new Vector3(width, height, b.Size.z));

    public static Bounds NewWD(this Bounds b, float width, float depth) => new(b.Center, new Vector3(width, b.Size.y, depth));

    public static Bounds NewHD(this Bounds b, float height, float depth) => new(b.Center, new Vector3(b.Size.x, height, depth));

    public static Bounds NewCenter(this Bounds b, Vector3 center) => new(center, b.Size);

    public static Bounds NewSize(this Bounds b, Vector3 size) => new(b.Center, size);

    /// <summary>The box from min − <paramref name="minCornerOffset"/> to max + <paramref name="maxCornerOffset"/>; negative offsets shrink it.</summary>
    public static Bounds GetZoomed(this Bounds b, Vector3 minCornerOffset, Vector3 maxCornerOffset)
    {
        var min = b.Min - minCornerOffset;
        var max = b.Max + maxCornerOffset;
        return new Bounds(min + (max - min) * 0.5f, max - min);
    }

    public static Bounds GetZoomed(this Bounds b, Vector3 cornerOffset) => b.GetZoomed(cornerOffset, cornerOffset);

    public static Bounds GetZoomed(this Bounds b, float offset)
    {
        var o = new Vector3(offset, offset, offset);
        return b.GetZoomed(o, o);
    }

    /// <summary>The same centre with the size scaled per axis.</summary>
    public static Bounds GetScaled(this Bounds b, float scaleX, float scaleY, float scaleZ)
    {
        var s = b.Size;
        return new Bounds(b.Center, new Vector3(s.x * scaleX, s.y * scaleY, s.z * scaleZ));
    }

    public static Bounds GetScaled(this Bounds b, Vector3 scale) => b.GetScaled(scale.x, scale.y, scale.z);

    public static Bounds GetScaled(this Bounds b, float scale) => b.GetScaled(scale, scale, scale);

    /// <summary>A copy grown to include <paramref name="point"/>.</summary>
    public static Bounds GetMerged(this Bounds b, Vector3 point)
    {
        var merged = b;
        merged.Encapsulate(point);
        return merged;
    }

    /// <summary>A copy grown to include <paramref name="other"/>.</summary>
    public static Bounds GetMerged(this Bounds b, Bounds other)
    {
        var merged = b;
        merged.Encapsulate(other);
        return merged;
    }

    /// <summary>True when both corners of <paramref name="target"/> pass the engine's point test of <paramref name="source"/> (faces count as inside).</summary>
    public static bool Contains(this Bounds source, Bounds target) => source.Contains(target.Min) && source.Contains(target.Max);

    /// <summary>The total length of the box's twelve edges.</summary>
    public static float GetPerimeter(this Bounds b)
    {
        var s = b.Size;
        return (s.x + s.y + s.z) * 4f;
    }

    /// <summary>A uniform point in the box, both ends included; drawn x, then y, then z.</summary>
    public static Vector3 RandomPosition(this Bounds b)
    {
        Vector3 min = b.Min, max = b.Max;
        float x = EngineRandom.Range(min.x, max.x);
        float y = EngineRandom.Range(min.y, max.y);
        float z = EngineRandom.Range(min.z, max.z);
        return new Vector3(x, y, z);
    }

    /// <summary>A point on the surface: a point in the box with one coordinate pinned to a face, the face drawn
    /// uniformly (0, 1, 2: the maximum x, y, z; 3, 4, 5: the minimum x, y, z).</summary>
    public static Vector3 RandomPositionOnEdge(this Bounds b)
    {
        var p = b.RandomPosition();
        int k = EngineRandom.Range(0, 6);
        var face = k < 3 ? b.Max : b.Min;
        int axis = k % 3;
        p[axis] = face[axis];
        return p;
    }
}
