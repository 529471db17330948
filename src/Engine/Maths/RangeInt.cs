using System.Globalization;

namespace Engine;

/// <summary>A run of integers from <see cref="start"/>, <see cref="length"/> long. Equality is exact.</summary>
public struct RangeInt : IEquatable<RangeInt>
{
    public int start;
    public int length;

    public RangeInt(int start, int length)
    {
        this.start = start;
        this.length = length;
    }

    /// <summary>One past the last integer of the run.</summary>
    public readonly int End => start + length;

    public static bool operator ==(RangeInt lhs, RangeInt rhs) => lhs.start == rhs.start && lhs.length == rhs.length;

    public static bool operator !=(RangeInt lhs, RangeInt rhs) => !(lhs == rhs);

    public readonly bool Equals(RangeInt other) => this == other;

    public override readonly bool Equals(object? obj) => obj is RangeInt other && this == other;

    public override readonly int GetHashCode() => start ^ (length << 2);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "(start:{0}, length:{1})", start, length);
}
