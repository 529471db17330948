/*
 * Fixes the conventions of Quaternion: which way positive angles turn, the order in which Euler
 * angles combine, and the range in which they are read back. Most tests build a rotation, apply it
 * to a known direction and compare the resulting vector, since different component values can
 * stand for the same rotation. Where two rotations are compared directly, Near.SameRotation
 * accepts either sign.
 */
namespace Engine.Tests.Maths;

public class QuaternionTests
{
    [Fact]
    public void Positive_angles_follow_the_left_hand_rule()
    {
        // Up is +y, forward is +z and right is +x; a positive quarter turn about up takes forward
        // to right.
        Near.Equal(Vector3.Right, Quaternion.Euler(0f, 90f, 0f) * Vector3.Forward);
        Near.Equal(Vector3.Right, Quaternion.AngleAxis(90f, Vector3.Up) * Vector3.Forward);
        // About +x, forward tips down; about +z, up tips left.
        Near.Equal(Vector3.Down, Quaternion.Euler(90f, 0f, 0f) * Vector3.Forward);
        Near.Equal(Vector3.Left, Quaternion.Euler(0f, 0f, 90f) * Vector3.Up);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var euler = Quaternion.Euler(30f, 40f, 50f);
        // In a product the right factor acts first, so this reads backwards: 50 about z, 30 about
        // x, then 40 about y.
        var composed = Quaternion.AngleAxis(40f, Vector3.Up) * Quaternion.AngleAxis(30f, Vector3.Right) * Quaternion.AngleAxis(50f, Vector3.Forward);
        Near.SameRotation(composed, euler);

        var v = new Vector3(0.3f, -1f, 2f);
        // Rotating the vector one step at a time avoids quaternion multiplication, so it checks
        // the product independently.
        Vector3 stepwise = Quaternion.AngleAxis(40f, Vector3.Up) * (Quaternion.AngleAxis(30f, Vector3.Right) * (Quaternion.AngleAxis(50f, Vector3.Forward) * v));
        Near.Equal(stepwise, euler * v);
    }

    /// <summary>
    /// The x values stay within 90 degrees of level (300 counts as -60). Beyond that the same
    /// rotation is read back as another triple, so such a row would fail here even though the
    /// rotation is right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(300f, 45f, 10f)]
    [InlineData(0f, 359f, 0f)]
    [InlineData(89.9f, 10f, 20f)]
    public void EulerAngles_round_trip(float x, float y, float z)
    {
        Vector3 e = Quaternion.Euler(x, y, z).EulerAngles;
        Near.Equal(new Vector3(x, y, z), e, 0.02f);
    }

    /// <summary>
    /// Pitching 100 about x equals pitching 80 with y and z each turned by 180, and that second
    /// form is the one returned. Negative angles gain 360, and 360 itself reads as 0.
    /// </summary>
    [Theory]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(100f, 0f, 0f, 80f, 180f, 180f)]
    public void EulerAngles_are_each_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 e = Quaternion.Euler(x, y, z).EulerAngles;
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.9999f);
        Near.Equal(new Vector3(ex, ey, ez), e, 0.02f);
        Near.SameRotation(Quaternion.Euler(x, y, z), Quaternion.Euler(e));
    }

    [Fact]
    public void EulerAngles_at_gimbal_lock_still_give_the_same_rotation()
    {
        // At x = 90 the y and z turns share one axis, so only their difference, here 10, is
        // determined. The test therefore compares rotations and not the y and z values.
        var q = Quaternion.Euler(90f, 30f, 20f);
        Vector3 e = q.EulerAngles;
        Assert.Equal(90f, e.x, 1);
        Near.SameRotation(q, Quaternion.Euler(e), 1e-3f);

        var set = Quaternion.Identity;
        set.EulerAngles = new Vector3(0f, 90f, 0f);
        Near.Equal(Vector3.Right, set * Vector3.Forward);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-0.3f, -0.9f, 0.1f)]
    public void LookRotation_points_forward_and_keeps_up(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        var q = Quaternion.LookRotation(forward);
        Near.Equal(forward.Normalized, q * Vector3.Forward);
        Vector3 up = q * Vector3.Up;
        Assert.True(up.y > 0f, $"up {up} points down");
        // A right vector level with the ground means the view has no roll.
        Assert.Equal(0f, Vector3.Dot(q * Vector3.Right, Vector3.Up), 4);
    }

    [Fact]
    public void LookRotation_degenerate_cases()
    {
        // Zero has no direction and gives identity. Straight up or down is parallel to the up
        // vector, which then cannot fix the roll, so only the forward direction is checked.
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        Near.Equal(Vector3.Up, Quaternion.LookRotation(Vector3.Up) * Vector3.Forward);
        Near.Equal(Vector3.Down, Quaternion.LookRotation(Vector3.Down, Vector3.Up) * Vector3.Forward);
        Near.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.Right));
    }

    /// <summary>
    /// The third row holds opposite directions, whose cross product is zero and so offers no
    /// turning axis; some perpendicular axis must still be found. The inputs need not have unit
    /// length.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f)]
    [InlineData(1f, 2f, 3f, -4f, 0.5f, 2f)]
    public void FromToRotation_turns_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Near.Equal(to.Normalized, Quaternion.FromToRotation(from, to) * from.Normalized);
    }

    [Fact]
    public void Inverse_undoes_and_Angle_measures()
    {
        var q = Quaternion.Euler(12f, 34f, 56f);
        var v = new Vector3(1f, 2f, 3f);
        Near.Equal(v, Quaternion.Inverse(q) * (q * v));
        Assert.Equal(90f, Quaternion.Angle(Quaternion.Identity, Quaternion.Euler(0f, 90f, 0f)), 2);
        Assert.Equal(0f, Quaternion.Angle(q, q));
    }

    [Fact]
    public void Slerp_and_RotateTowards_move_along_the_short_arc()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.Euler(0f, 90f, 0f);
        Near.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Slerp(a, b, 0.5f));
        // The fraction is clamped to 1, so 3 ends at b.
        Near.SameRotation(b, Quaternion.Slerp(a, b, 3f));
        // -b is the same rotation; interpolation must not take the long way round.
        var negB = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        Near.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Slerp(a, negB, 0.5f));
        // Lerp and Slerp differ in speed along the arc but agree at its middle, so the same 45
        // degrees is expected.
        Near.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Lerp(a, negB, 0.5f));

        Assert.Equal(30f, Quaternion.Angle(a, Quaternion.RotateTowards(a, b, 30f)), 2);
        // A step larger than the remaining 90 degrees stops at the target.
        Near.SameRotation(b, Quaternion.RotateTowards(a, b, 500f));
    }

    [Fact]
    public void ToAngleAxis_recovers_AngleAxis()
    {
        var axis = new Vector3(1f, 2f, -2f).Normalized;
        Quaternion.AngleAxis(70f, axis).ToAngleAxis(out float angle, out Vector3 back);
        Assert.Equal(70f, angle, 2);
        Near.Equal(axis, back);
        // Identity has no particular axis, so only its angle is checked.
        Quaternion.Identity.ToAngleAxis(out float zero, out _);
        Assert.Equal(0f, zero);
    }

    [Fact]
    public void Equality_uses_the_dot_product()
    {
        var q = Quaternion.Euler(0f, 10f, 0f);
        // A hundredth of a degree changes the dot product by about 4e-9, less than a float can
        // show near 1. One degree changes it by about 4e-5, which must count as different.
        Assert.True(q == Quaternion.Euler(0f, 10.01f, 0f));
        Assert.False(q == Quaternion.Euler(0f, 11f, 0f));
    }
}
