/*
 * Provides a float 4D value type in which w counts as an ordinary fourth component in lengths,
 * products and comparisons. Dot is the base of the length properties, and through them of
 * normalizing, distance, stepping towards a target and the approximate == operator. Equals and the
 * hash avoid that tolerance and work on exact components, so the two kinds of equality can
 * disagree. Implicit conversions link the type to Vector3 and System.Numerics.Vector4.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A 4D vector (homogeneous points, shader values). <c>==</c> is approximate (squared distance below 1e-10);
/// <see cref="Equals(Vector4)"/> and the hash are exact.
/// </summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float x;
    public float y;
    public float z;
    public float w;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Vector4 Zero => new(0f, 0f, 0f, 0f);
    public static Vector4 One => new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Min of this and a finite vector gives that vector, so it can start a running minimum;
    /// NegativeInfinity does the same for Max.
    /// </summary>
    public static Vector4 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector4 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>Component by index: 0 x, 1 y, 2 z, 3 w.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Invalid Vector4 index."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector4 index.");
            }
        }
    }

    /// <summary>
    /// Includes w, so the point (0, 0, 0, 1) has length 1, not 0.
    /// </summary>
    public readonly float Magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MathF.Sqrt(Dot(this, this));
    }

    /// <summary>
    /// Avoids the square root; enough for comparing lengths, provided the other side is squared
    /// too.
    /// </summary>
    public readonly float SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Dot(this, this);
    }

    /// <summary>This vector with length 1, or zero when its length is 1e-5 or less.</summary>
    public readonly Vector4 Normalized
    {
        get
        {
            float m = Magnitude;
            // The threshold keeps a tiny length from being a divisor. A NaN length fails the
            // comparison as well and gives Zero. Example: (3, 0, 4, 0) has length 5 and becomes
            // (0.6, 0, 0.8, 0).
            return m > Vector3.NormalizeThreshold ? this / m : Zero;
        }
    }

    public void Normalize() => this = Normalized;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Distance(Vector4 a, Vector4 b) => (a - b).Magnitude;

    /// <summary>Linear interpolation with t limited to [0, 1].</summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// With t outside [0, 1] the result lies beyond the ends: from 0 to 10, t = 1.5 gives 15.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);

    /// <summary>Moves towards a target by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 d = target - current;
        float sqr = d.SqrMagnitude;
        // Equal points return here, so the division below never sees a zero length. The sign test
        // is needed because squaring hides it: a delta of -5 at distance 3 would otherwise pass as
        // 9 <= 25 and jump to the target.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        // Scales the offset to the step length: distance 10 and delta 4 move 0.4 of the way. A
        // negative delta moves away from the target.
        return current + d * (maxDistanceDelta / MathF.Sqrt(sqr));
    }

    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);

    /// <summary>The part of <paramref name="a"/> along <paramref name="b"/>; zero for a zero b.</summary>
    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        float sqr = Dot(b, b);
        if (sqr < Mathf.Epsilon) return Zero;
        // Dividing by the squared length means b need not be normalized: a = (2, 3, 0, 0) on b =
        // (4, 0, 0, 0) gives b * (8 / 16) = (2, 0, 0, 0).
        return b * (Dot(a, b) / sqr);
    }

    /// <summary>
    /// A NaN in either operand makes that component NaN, here and in Max.
    /// </summary>
    public static Vector4 Min(Vector4 a, Vector4 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z), MathF.Min(a.w, b.w));

    public static Vector4 Max(Vector4 a, Vector4 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z), MathF.Max(a.w, b.w));

    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector4 operator *(float d, Vector4 a) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    /// <summary>
    /// Float division by zero does not throw; it gives infinity, or NaN for 0 / 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>Approximate: true when the squared distance is below <see cref="Vector3.EqualityTolerance"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).SqrMagnitude < Vector3.EqualityTolerance;

    /// <summary>
    /// A NaN component makes == false and this true, even for a vector against itself, while Equals
    /// then answers true.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    /// <summary>A direction: w is 0 (use the constructor for a point with w = 1).</summary>
    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    /// <summary>
    /// Drops w without dividing by it: (2, 4, 6, 2) becomes (2, 4, 6).
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);
    public static implicit operator Vector4(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static implicit operator System.Numerics.Vector4(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Exact, component by component (NaN equals NaN).</summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    /// <summary>
    /// Calls the exact overload, not ==, to agree with the hash.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    /// <summary>
    /// Must pair with the exact Equals: zero and (1e-6, 0, 0, 0) are equal under ==, with squared
    /// distance 1e-12, yet may hash differently.
    /// </summary>
    public override readonly int GetHashCode() => x.GetHashCode() ^ (y.GetHashCode() << 2) ^ (z.GetHashCode() >> 2) ^ (w.GetHashCode() >> 1);

    /// <summary>
    /// Two decimals, so unequal vectors can print alike: 0.001 and 0.002 both show as 0.00.
    /// </summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, distinct from the separating commas. A
    /// null format uses float's default form.
    /// </summary>
    public readonly string ToString(string? format) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2}, {3})",
            x.ToString(format, CultureInfo.InvariantCulture), y.ToString(format, CultureInfo.InvariantCulture),
            z.ToString(format, CultureInfo.InvariantCulture), w.ToString(format, CultureInfo.InvariantCulture));
}
