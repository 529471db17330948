using System.Globalization;

namespace Engine;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>.</summary>
public struct Ray : IEquatable<Ray>
{
    Vector3 origin;
    Vector3 direction;

    /// <summary>A ray; the direction is normalised (a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.Normalized;
    }

    public Vector3 Origin
    {
        readonly get => origin;
        set => origin = value;
    }

    /// <summary>The unit direction; a value set is normalised.</summary>
    public Vector3 Direction
    {
        readonly get => direction;
        set => direction = value.Normalized;
    }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;

    public readonly bool Equals(Ray other) => origin.Equals(other.origin) && direction.Equals(other.direction);

    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override readonly int GetHashCode() => origin.GetHashCode() ^ (direction.GetHashCode() << 2);

    public static bool operator ==(Ray lhs, Ray rhs) => lhs.Equals(rhs);

    public static bool operator !=(Ray lhs, Ray rhs) => !lhs.Equals(rhs);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "Origin: {0}, Dir: {1}", origin, direction);
}
