/*
 * Describes a block of integer cells by a stored corner and a signed size. The edge properties
 * work out the lower and upper bounds from those four fields, and the containment and overlap
 * tests read only these edges, so a negative width or height still gives ordered bounds. Writing
 * an edge changes the stored fields, whereas equality and hashing use the fields directly.
 */
using System.Globalization;

namespace Engine;

/// <summary>An axis-aligned rectangle of integers from a corner (x, y) and a size. Equality is exact.</summary>
public struct RectInt : IEquatable<RectInt>
{
    public int x;
    public int y;
    public int width;
    public int height;

    public RectInt(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public RectInt(Vector2Int position, Vector2Int size) : this(position.x, position.y, size.x, size.y)
    {
    }

    public static RectInt Zero => new(0, 0, 0, 0);

    public Vector2Int Position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    public Vector2Int Size
    {
        readonly get => new(width, height);
        set
        {
            width = value.x;
            height = value.y;
        }
    }

    /// <summary>
    /// Dividing by 2f keeps the half cell of an odd size: x 0 with width 3 gives 1.5, where integer
    /// division would give 1.
    /// </summary>
    public readonly Vector2 Center => new(x + width / 2f, y + height / 2f);

    public Vector2Int Min
    {
        readonly get => new(XMin, YMin);
        set
        {
            // Goes through the edge setters, so the opposite corner stays put and the size
            // changes; Position moves the whole rectangle instead.
            XMin = value.x;
            YMin = value.y;
        }
    }

    public Vector2Int Max
    {
        readonly get => new(XMax, YMax);
        set
        {
            XMax = value.x;
            YMax = value.y;
        }
    }

    public int XMin
    {
        // A negative width extends left of x: x 5 with width -3 gives 2.
        readonly get => Math.Min(x, x + width);
        set
        {
            // The old maximum must be read before x changes, since it is computed from x. With x 2
            // and width 3, setting 4 reads 5, then stores x 4 and width 1.
            int oldMax = XMax;
            x = value;
            width = oldMax - x;
        }
    }

    public int YMin
    {
        readonly get => Math.Min(y, y + height);
        set
        {
            int oldMax = YMax;
            y = value;
            height = oldMax - y;
        }
    }

    public int XMax
    {
        readonly get => Math.Max(x, x + width);
        // Leaves x alone and resizes from it: x 2 with a new maximum of 7 gives width 5.
        set => width = value - x;
    }

    public int YMax
    {
        readonly get => Math.Max(y, y + height);
        set => height = value - y;
    }

    /// <summary>Whether the cell lies inside: min edges included, max edges excluded.</summary>
    public readonly bool Contains(Vector2Int position) =>
        position.x >= XMin && position.y >= YMin && position.x < XMax && position.y < YMax;

    /// <summary>Whether the two rectangles share some cells.</summary>
    public readonly bool Overlaps(RectInt other) => other.XMin < XMax && other.XMax > XMin && other.YMin < YMax && other.YMax > YMin;

    /// <summary>
    /// Compares stored fields, not covered cells: (0, 0, 2, 2) and (2, 2, -2, -2) have the same
    /// edges but are unequal.
    /// </summary>
    public static bool operator ==(RectInt lhs, RectInt rhs) => lhs.x == rhs.x && lhs.y == rhs.y && lhs.width == rhs.width && lhs.height == rhs.height;

    public static bool operator !=(RectInt lhs, RectInt rhs) => !(lhs == rhs);

    public readonly bool Equals(RectInt other) => this == other;

    public override readonly bool Equals(object? obj) => obj is RectInt other && this == other;

    public override readonly int GetHashCode() => x ^ (width << 2) ^ (y >> 2) ^ (height >> 1);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0}, y:{1}, width:{2}, height:{3})", x, y, width, height);
}
