using System.Globalization;

namespace Engine;

/// <summary>An axis-aligned box of integer cells from a corner <see cref="position"/> and a <see cref="size"/>. Equality is exact.</summary>
public struct BoundsInt : IEquatable<BoundsInt>
{
    public Vector3Int position;
    public Vector3Int size;

    public BoundsInt(Vector3Int position, Vector3Int size)
    {
        this.position = position;
        this.size = size;
    }

    public BoundsInt(int xMin, int yMin, int zMin, int sizeX, int sizeY, int sizeZ)
        : this(new Vector3Int(xMin, yMin, zMin), new Vector3Int(sizeX, sizeY, sizeZ))
    {
    }

    /// <summary>The minimal corner; setting it keeps <see cref="Max"/>.</summary>
    public Vector3Int Min
    {
        readonly get => Vector3Int.Min(position, position + size);
        set
        {
            Vector3Int max = Max;
            position = value;
            size = max - value;
        }
    }

    /// <summary>The maximal corner (one past the last cell); setting it keeps <see cref="position"/>.</summary>
    public Vector3Int Max
    {
        readonly get => Vector3Int.Max(position, position + size);
        set => size = value - position;
    }

    public readonly Vector3 Center => new(position.x + size.x / 2f, position.y + size.y / 2f, position.z + size.z / 2f);

    /// <summary>Whether the cell lies inside: min faces included, max faces excluded.</summary>
    public readonly bool Contains(Vector3Int cell)
    {
        Vector3Int min = Min, max = Max;
        return cell.x >= min.x && cell.y >= min.y && cell.z >= min.z && cell.x < max.x && cell.y < max.y && cell.z < max.z;
    }

    public static bool operator ==(BoundsInt lhs, BoundsInt rhs) => lhs.position == rhs.position && lhs.size == rhs.size;

    public static bool operator !=(BoundsInt lhs, BoundsInt rhs) => !(lhs == rhs);

    public readonly bool Equals(BoundsInt other) => this == other;

    public override readonly bool Equals(object? obj) => obj is BoundsInt other && this == other;

    public override readonly int GetHashCode() => position.GetHashCode() ^ (size.GetHashCode() << 2);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Position: {0}, Size: {1}", position, size);
}
