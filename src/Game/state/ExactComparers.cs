using Engine;

/// <summary>Component rules shared by the exact comparers.</summary>
static class ExactComponents
{
    /// <summary>Equal as numbers (so +0 equals -0), or both NaN.</summary>
    public static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    /// <summary>The raw IEEE-754 bit pattern, except 0 for both zeros. Not <see cref="float.GetHashCode"/>,
    /// which folds every NaN into one value.</summary>
    public static int Hash(float f) => f == 0f ? 0 : BitConverter.SingleToInt32Bits(f);

    public static int Combine(int h0, int h1) => h0 ^ (h1 << 2);

    public static int Combine(int h0, int h1, int h2) => h0 ^ (h1 << 2) ^ (h2 >> 2);

    public static int Combine(int h0, int h1, int h2, int h3) => h0 ^ (h1 << 2) ^ (h2 >> 2) ^ (h3 >> 1);

    public static int Hash(Vector3 v) => Combine(Hash(v.x), Hash(v.y), Hash(v.z));

    /// <summary>Four float components, compared in the order given.</summary>
    public static bool Same(float a0, float a1, float a2, float a3, float b0, float b1, float b2, float b3) =>
        Same(a0, b0) && Same(a1, b1) && Same(a2, b2) && Same(a3, b3);

    public static int Hash(float f0, float f1, float f2, float f3) => Combine(Hash(f0), Hash(f1), Hash(f2), Hash(f3));
}

/// <summary>Exact component-wise equality of <see cref="Vector2"/>: x, y; NaN equals NaN, -0 equals 0.</summary>
public class Vector2EqualityComparer : IEqualityComparer<Vector2>
{
    public virtual bool Equals(Vector2 self, Vector2 vector) =>
        ExactComponents.Same(self.x, vector.x) && ExactComponents.Same(self.y, vector.y);

    public virtual int GetHashCode(Vector2 obj) => ExactComponents.Combine(ExactComponents.Hash(obj.x), ExactComponents.Hash(obj.y));
}

/// <summary>Exact component-wise equality of <see cref="Vector3"/>: x, y, z.</summary>
public class Vector3EqualityComparer : IEqualityComparer<Vector3>
{
    public virtual bool Equals(Vector3 self, Vector3 vector) =>
        ExactComponents.Same(self.x, vector.x) && ExactComponents.Same(self.y, vector.y) && ExactComponents.Same(self.z, vector.z);

    public virtual int GetHashCode(Vector3 obj) => ExactComponents.Hash(obj);
}

/// <summary>Exact component-wise equality of <see cref="Vector4"/>: x, y, z, w.</summary>
public class Vector4EqualityComparer : IEqualityComparer<Vector4>
{
    public virtual bool Equals(Vector4 self, Vector4 vector) =>
        ExactComponents.Same(self.x, self.y, self.z, self.w, vector.x, vector.y, vector.z, vector.w);

    public virtual int GetHashCode(Vector4 obj) => ExactComponents.Hash(obj.x, obj.y, obj.z, obj.w);
}

/// <summary>Exact component-wise equality of <see cref="Quaternion"/>: x, y, z, w.</summary>
public class QuaternionEqualityComparer : IEqualityComparer<Quaternion>
{
    public virtual bool Equals(Quaternion self, Quaternion vector) =>
        ExactComponents.Same(self.x, self.y, self.z, self.w, vector.x, vector.y, vector.z, vector.w);

    public virtual int GetHashCode(Quaternion obj) => ExactComponents.Hash(obj.x, obj.y, obj.z, obj.w);
}

/// <summary>Exact component-wise equality of <see cref="Color"/>: r, g, b, a.</summary>
public class ColorEqualityComparer : IEqualityComparer<Color>
{
    public virtual bool Equals(Color self, Color other) =>
        ExactComponents.Same(self.r, self.g, self.b, self.a, other.r, other.g, other.b, other.a);

    public virtual int GetHashCode(Color obj) => ExactComponents.Hash(obj.r, obj.g, obj.b, obj.a);
}

/// <summary>Equality of <see cref="Color32"/>, alpha first: a, r, g, b.</summary>
public class Color32EqualityComparer : IEqualityComparer<Color32>
{
    public virtual bool Equals(Color32 self, Color32 vector) =>
        self.a == vector.a && self.r == vector.r && self.g == vector.g && self.b == vector.b;

    public virtual int GetHashCode(Color32 obj) => ExactComponents.Combine(obj.a, obj.r, obj.g, obj.b);
}

/// <summary>Exact equality of <see cref="Rect"/> in the order x, width, y, height.</summary>
public class RectEqualityComparer : IEqualityComparer<Rect>
{
    public virtual bool Equals(Rect self, Rect other) =>
        ExactComponents.Same(self.x, self.width, self.y, self.height, other.x, other.width, other.y, other.height);

    public virtual int GetHashCode(Rect obj) => ExactComponents.Hash(obj.x, obj.width, obj.y, obj.height);
}

/// <summary>Equality of <see cref="RectInt"/> in the order x, width, y, height.</summary>
public class RectIntEqualityComparer : IEqualityComparer<RectInt>
{
    public virtual bool Equals(RectInt self, RectInt other) =>
        self.x == other.x && self.width == other.width && self.y == other.y && self.height == other.height;

    public virtual int GetHashCode(RectInt obj) => ExactComponents.Combine(obj.x, obj.width, obj.y, obj.height);
}

/// <summary>Equality of <see cref="Vector2Int"/>: x, y.</summary>
public class Vector2IntEqualityComparer : IEqualityComparer<Vector2Int>
{
    public virtual bool Equals(Vector2Int self, Vector2Int vector) => self.x == vector.x && self.y == vector.y;

    public virtual int GetHashCode(Vector2Int obj) => ExactComponents.Combine(obj.x, obj.y);
}

/// <summary>Equality of <see cref="Vector3Int"/>: x, y, z.</summary>
public class Vector3IntEqualityComparer : IEqualityComparer<Vector3Int>
{
    /// <summary>The shared instance through which <see cref="BoundsIntEqualityComparer"/> compares its parts.</summary>
    public static readonly Vector3IntEqualityComparer Default = new();

    public virtual bool Equals(Vector3Int self, Vector3Int vector) => self.x == vector.x && self.y == vector.y && self.z == vector.z;

    public virtual int GetHashCode(Vector3Int obj) => ExactComponents.Combine(obj.x, obj.y, obj.z);
}

/// <summary>Equality of <see cref="RangeInt"/>: start, length.</summary>
public class RangeIntEqualityComparer : IEqualityComparer<RangeInt>
{
    public virtual bool Equals(RangeInt self, RangeInt vector) => self.start == vector.start && self.length == vector.length;

    public virtual int GetHashCode(RangeInt obj) => ExactComponents.Combine(obj.start, obj.length);
}

/// <summary>
/// Equality of <see cref="Bounds"/>: centre, then extents, each x, y, z, compared as plain numbers, so a NaN
/// component equals nothing, not even itself (a property holding one reports every assignment as a change).
/// </summary>
public class BoundsEqualityComparer : IEqualityComparer<Bounds>
{
    public virtual bool Equals(Bounds self, Bounds vector) => Plain(self.Center, vector.Center) && Plain(self.Extents, vector.Extents);

    public virtual int GetHashCode(Bounds obj) => ExactComponents.Combine(ExactComponents.Hash(obj.Center), ExactComponents.Hash(obj.Extents));

    static bool Plain(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
}

/// <summary>Equality of <see cref="BoundsInt"/>: position, then size, each through <see cref="Vector3IntEqualityComparer.Default"/>.</summary>
public class BoundsIntEqualityComparer : IEqualityComparer<BoundsInt>
{
    public virtual bool Equals(BoundsInt self, BoundsInt vector) =>
        Vector3IntEqualityComparer.Default.Equals(self.position, vector.position)
        && Vector3IntEqualityComparer.Default.Equals(self.size, vector.size);

    public virtual int GetHashCode(BoundsInt obj) => ExactComponents.Combine(
        Vector3IntEqualityComparer.Default.GetHashCode(obj.position), Vector3IntEqualityComparer.Default.GetHashCode(obj.size));
}
