/*
 * Covers the float and integer vector types: angles, projection, limited movement, comparison,
 * conversion and text. Zero-length and very short vectors get particular care, because they have
 * no usable direction and must give defined results instead of NaN. Assert.Equal on vectors
 * demands a stricter match than the == operator, so inexact results go through Near or a number of
 * decimals. One test changes the current culture and restores it.
 */
using System.Globalization;

namespace Engine.Tests.Maths;

public class VectorTests
{
    [Fact]
    public void Angle_of_zero_or_tiny_vectors_is_zero()
    {
        Assert.Equal(0f, Vector3.Angle(Vector3.Zero, Vector3.Right));
        Assert.Equal(0f, Vector3.Angle(Vector3.Zero, Vector3.Zero));
        Assert.Equal(0f, Vector3.Angle(new Vector3(1e-16f, 0f, 0f), Vector3.Up));
        Assert.Equal(0f, Vector2.Angle(Vector2.Zero, Vector2.Up));
        // Rounding can push the cosine of two equal directions slightly above 1, where the arc
        // cosine is NaN.
        Assert.False(float.IsNaN(Vector3.Angle(new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 1f))));
    }

    /// <summary>
    /// Length must not matter: the last row has two parallel vectors of different length and an
    /// angle of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -3f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(2f, 2f, 2f, 5f, 5f, 5f, 0f)]
    public void Angle_is_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 2);

    [Fact]
    public void Cross_and_SignedAngle_follow_the_left_hand_rule()
    {
        // Up cross forward gives right; swapping the operands would flip the sign.
        Near.Equal(Vector3.Right, Vector3.Cross(Vector3.Up, Vector3.Forward));
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.Forward, Vector3.Right, Vector3.Up), 3);
        // The sign depends on the axis passed last: seen about up, turning right is positive and
        // turning left negative.
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.Forward, Vector3.Left, Vector3.Up), 3);
        Assert.Equal(90f, Vector2.SignedAngle(Vector2.Right, Vector2.Up), 3);
    }

    [Fact]
    public void Equality_operator_is_approximate_but_Equals_is_exact()
    {
        var a = new Vector3(1f, 2f, 3f);
        // The z values differ by about 1e-6, inside the tolerance of == but not equal for Equals.
        // The Vector2 rows below place that limit between 9e-6 and 1.1e-5.
        var b = new Vector3(1f, 2f, 3.000001f);
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.False(a == new Vector3(1f, 2f, 3.0001f));
        Assert.True(new Vector2(0f, 0f) == new Vector2(0f, 9e-6f));
        Assert.False(new Vector2(0f, 0f) == new Vector2(0f, 1.1e-5f));
    }

    [Fact]
    public void Normalized_of_a_tiny_vector_is_zero()
    {
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0f, 0f).Normalized);
        Assert.Equal(1f, new Vector3(3f, 4f, 0f).Normalized.Magnitude, 6);
        var v = new Vector2(0f, 5f);
        // Normalize changes the vector in place, while Normalized returns a result.
        v.Normalize();
        Assert.Equal(Vector2.Up, v);
    }

    [Fact]
    public void Projection_and_reflection()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The direction has length 2 on purpose: the result must not depend on it, so the y part
        // stays 4.
        Near.Equal(new Vector3(0f, 4f, 0f), Vector3.Project(v, new Vector3(0f, 2f, 0f)));
        Near.Equal(new Vector3(3f, 0f, 5f), Vector3.ProjectOnPlane(v, Vector3.Up));
        // Projecting onto zero would divide by its squared length, 0; the result is defined as
        // zero.
        Assert.Equal(Vector3.Zero, Vector3.Project(v, Vector3.Zero));
        Near.Equal(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.Up));
    }

    [Fact]
    public void MoveTowards_and_ClampMagnitude_stop_at_the_limit()
    {
        Near.Equal(new Vector3(1f, 0f, 0f), Vector3.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 1f));
        // Only 0.5 is left with a step of 1, so the target itself is returned; the comparison is
        // exact.
        Assert.Equal(new Vector3(10f, 0f, 0f), Vector3.MoveTowards(new Vector3(9.5f, 0f, 0f), new Vector3(10f, 0f, 0f), 1f));
        // The length of 50 is cut to 5. The shorter vector on the next line must come back
        // unchanged, not stretched to the limit.
        Assert.Equal(5f, Vector3.ClampMagnitude(new Vector3(30f, 40f, 0f), 5f).Magnitude, 5);
        Assert.Equal(new Vector3(1f, 1f, 0f), Vector3.ClampMagnitude(new Vector3(1f, 1f, 0f), 5f));
    }

    [Fact]
    public void Vector_SmoothDamp_reaches_the_target_and_stays()
    {
        Vector3 p = Vector3.Zero, velocity = Vector3.Zero, target = new(3f, 0f, 4f);
        // 300 frames of 1/60 s are 5 s, or 25 times the smoothing time, so hardly any distance is
        // left.
        for (int i = 0; i < 300; i++) p = Vector3.SmoothDamp(p, target, ref velocity, 0.2f, Mathf.Infinity, 1f / 60f);
        Near.Equal(target, p, 1e-3f);
        // The start is the origin, so a dot product above 25, the squared target length, would
        // mean p went past the target.
        Assert.True(Vector3.Dot(p - Vector3.Zero, target) <= target.SqrMagnitude + 1e-3f);
    }

    [Fact]
    public void Int_vectors_round_half_to_even_and_convert()
    {
        // 2.5 and -2.5 are ties and go to the even 2 and -2; 0.5 goes to 0.
        Assert.Equal(new Vector3Int(2, -2, 0), Vector3Int.RoundToInt(new Vector3(2.5f, -2.5f, 0.5f)));
        Assert.Equal(new Vector2Int(-1, 1), Vector2Int.FloorToInt(new Vector2(-0.5f, 1.5f)));
        Assert.Equal(new Vector2Int(0, 2), Vector2Int.CeilToInt(new Vector2(-0.5f, 1.5f)));
        Assert.Equal(5f, Vector2Int.Distance(new Vector2Int(0, 0), new Vector2Int(3, 4)));
        Vector3 v = new Vector3Int(1, 2, 3);
        Assert.Equal(new Vector3(1f, 2f, 3f), v);
    }

    [Fact]
    public void Conversions_keep_components()
    {
        // The declared type on the left makes the implicit conversion run, so using var here would
        // test nothing. Components the source lacks become 0, including w.
        Vector3 fromV2 = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), fromV2);
        Vector4 fromV3 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), fromV3);
        System.Numerics.Vector3 numeric = new Vector3(1f, 2f, 3f);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), numeric);
        Vector2 back = new System.Numerics.Vector2(4f, 5f);
        Assert.Equal(new Vector2(4f, 5f), back);
    }

    [Fact]
    public void ToString_is_culture_independent()
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so output that followed the culture would
        // fail. The restore sits in finally because later tests may run on the same thread.
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("(1.00, 2.50, -3.00)", new Vector3(1f, 2.5f, -3f).ToString());
            Assert.Equal("(0.50, 1.00)", new Vector2(0.5f, 1f).ToString());
            Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1f, 0.5f, 0f, 1f).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Indexer_rejects_out_of_range()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 9f;
        Assert.Equal(9f, v.z);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
    }
}
