/*
 * Checks the vector helpers of MyCommon: component copies, arithmetic, clamping and snapping,
 * angles and rotations, random positions, and the search for the nearest collider. Results with
 * exact components are compared directly, while those that go through trigonometry use the Near
 * helpers with a small tolerance. The random-position tests seed EngineRandom, call the helper,
 * seed again with the same number and repeat the draws by hand, so they depend on the order of
 * draws. The collider test builds real scene objects through Ball and queries them by radius and
 * layer mask.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

public sealed class VectorExtensionTests() : ProcessTest(0.1)
{
    /// <summary>
    /// Compares by the length of the difference, not axis by axis. A NaN in the actual value makes
    /// the comparison false, so it fails the check.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    [Fact]
    public void Component_copies_change_only_their_axes_and_leave_the_source()
    {
        // One source vector serves all the calls up to the final check that it still reads (1, 2,
        // 3), so a helper that changed its source would show up there.
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.NewX(9));
        Assert.Equal(new Vector3(1, 2, 9), v.NewZ(9));
        Assert.Equal(new Vector3(8, 2, 9), v.NewXZ(8, 9));
        Assert.Equal(new Vector3(1, 8, 9), v.NewYZ(8, 9));
        Assert.Equal(new Vector3(1, 12, 3), v.OffsetY(10));
        Assert.Equal(new Vector3(11, 22, 3), v.OffsetXY(10, 20));
        Assert.Equal(new Vector3(1, 4, 9), v.ScaleYZ(2, 3));
        Assert.Equal(new Vector3(1, 2, 3), v);

        var w = new Vector2(4, 5);
        Assert.Equal(new Vector2(4, 7), w.NewY(7));
        Assert.Equal(new Vector2(6, 5), w.OffsetX(2));
        Assert.Equal(new Vector2(4, -5), w.ScaleY(-1));
        // XZV3 lays a flat vector on the ground plane, moving y into z, while ToV3 keeps y and
        // sets z to zero. XZV2 and ToV2 are the ways back, dropping y and z respectively.
        Assert.Equal(new Vector3(4, 0, 5), w.XZV3());
        Assert.Equal(new Vector3(4, 5, 0), w.ToV3());
        Assert.Equal(new Vector2(1, 3), v.XZV2());
        Assert.Equal(new Vector2(1, 2), v.ToV2());
    }

    [Fact]
    public void Products_quotients_lerp_snap_and_clamp()
    {
        Assert.Equal(new Vector3(2, -6, 12), new Vector3(1, 2, 3).Multiple(new Vector3(2, -3, 4)));
        Assert.Equal(new Vector2(2, 1), new Vector2(4, 3).Divide(new Vector2(2, 3)));
        // Division by a zero component follows floating-point rules: 1/0 is positive infinity and
        // 0/0 is NaN, with no exception.
        var q = new Vector2(1, 0).Divide(Vector2.Zero);
        Assert.True(float.IsPositiveInfinity(q.x) && float.IsNaN(q.y));

        var a = new Vector3(0, 0, 0);
        var b = new Vector3(2, 4, 6);
        // The factor is held between 0 and 1, so 1.5 gives the end and -1 the start instead of
        // running past them.
        Assert.Equal(b, a.Lerp(b, 1.5f));
        Assert.Equal(a, a.Lerp(b, -1f));
        Assert.Equal(new Vector3(1, 2, 3), a.Lerp(b, 0.5f));

        // Halves round to the even multiple: 2.5 goes to 2 and -2.5 to -2, but 3.5 goes to 4. A
        // step of 0 leaves that component alone, which the next two lines rely on. In the last
        // one, 0.6 / 0.5 = 1.2 rounds to one step, 0.5, and 2.2 / 3 rounds to one step, 3.
        Assert.Equal(new Vector2(2, -2), new Vector2(2.5f, -2.5f).SnapBy(new Vector2(1, 1)));
        Assert.Equal(new Vector2(4, 7), new Vector2(3.5f, 7).SnapBy(new Vector2(1, 0)));
        Assert.Equal(new Vector3(0.5f, 3, -1.2f), new Vector3(0.6f, 2.2f, -1.2f).SnapBy(new Vector3(0.5f, 3, 0)));

        Assert.Equal(new Vector2(1, 5), new Vector2(-3, 9).Clamp(new Vector2(1, 1), new Vector2(4, 5)));
        // The lower bound wins when the bounds cross.
        Assert.Equal(new Vector3(2, 0, 0), new Vector3(0, 0, 0).Clamp(new Vector3(2, 0, 0), new Vector3(1, 0, 0)));
        // The rectangle spans x 10 to 15 and y 20 to 23. The bounds on the next line take a centre
        // and a full size, so they run from (-1, 0, 1) to (1, 2, 3).
        Assert.Equal(new Vector2(10, 23), new Vector2(0, 30).Clamp(new Rect(10, 20, 5, 3)));
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(9, -9, 3).Clamp(new Bounds(new Vector3(0, 1, 2), new Vector3(2, 2, 2))));

        // The middle value is one float step above 1, so the test for uniform scale must allow
        // rounding error.
        Assert.True(new Vector3(1, 1.0000001f, 1).IsUniformScale());
        Assert.False(new Vector3(1, 1, 2).IsUniformScale());
        Assert.True(new Vector2(3, 3).IsUniformScale());
    }

    /// <summary>
    /// The half-turn row expects -180, not 180: opposite vectors have no turning sense, and the
    /// result falls on the negative side.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, -1, 0, -180)]
    [InlineData(1, 0, 1, 1, 45)]
    [InlineData(1, 0, 1, -1, -45)]
    public void Angles_in_2D_are_positive_counter_clockwise(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, new Vector2(fx, fy).AngleTo(new Vector2(tx, ty)), 3);

    [Fact]
    public void A_zero_vector_gives_negative_zero_and_rotation_keeps_the_length()
    {
        // Assert.Equal treats 0 and -0 as equal, so the sign needs its own check.
        float zero = new Vector2(1, 0).AngleTo(Vector2.Zero);
        Assert.Equal(0f, zero);
        Assert.True(float.IsNegative(zero));
        Assert.Equal(135f, new Vector2(-1, 1).Angle(), 3);

        Near(new Vector2(-2, 0), new Vector2(0, 2).RotateBy(90));
        Near(new Vector2(0, -3), new Vector2(3, 0).RotateBy(-90));
        Near(new Vector2(1 + 2 * MathF.Cos(MathF.PI / 6), 1 + 2 * MathF.Sin(MathF.PI / 6)), new Vector2(1, 1).PositionOnArc(2, 30));
    }

    /// <summary>
    /// The third row expects +180 for a vector along -x, whereas the half turn between two 2D
    /// vectors above is -180. Code that compares the two results must allow for that.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1, 90)]
    [InlineData(0, 0, -1, -90)]
    [InlineData(-1, 0, 0, 180)]
    [InlineData(1, -3, 1, 45)]
    public void The_angle_on_the_horizontal_plane_ignores_height_and_is_positive_towards_z(float x, float y, float z, float expected) =>
        Assert.Equal(expected, new Vector3(x, y, z).AngleOnXZ(), 3);

    [Fact]
    public void Rotation_about_an_axis_follows_the_left_handed_sense()
    {
        // Looking down +y, a positive turn takes +x to −z (clockwise seen from above), as the engine's rotations do.
        Near(new Vector3(0, 0, -1), new Vector3(1, 0, 0).RotateBy(90, Vector3.Up));
        // Uses a tilted axis and compares with the engine's quaternion, so an error hidden by an
        // axis-aligned case would show.
        Near(Quaternion.AngleAxis(37, new Vector3(1, 2, 3).Normalized) * new Vector3(4, 5, 6), new Vector3(4, 5, 6).RotateBy(37, new Vector3(1, 2, 3).Normalized));
        // A positive turn about up leads from +x to -z, so reaching +z takes -90. Reversing the
        // axis reverses the sign.
        Assert.Equal(-90f, new Vector3(1, 0, 0).AngleTo(new Vector3(0, 0, 1), Vector3.Up), 3);
        Assert.Equal(90f, new Vector3(1, 0, 0).AngleTo(new Vector3(0, 0, 1), Vector3.Down), 3);
    }

    [Fact]
    public void Arcs_on_the_horizontal_plane_keep_the_centre_height_and_draw_radius_before_angle()
    {
        var centre = new Vector3(1, 5, 1);
        Near(new Vector3(1, 5, 3), centre.PositionOnArcXZ(2, 90));

        EngineRandom.InitState(7);
        // The outer radius comes before the inner one in this call, while the replay below draws
        // from 1 to 4. Swapping the two draws would use the same random numbers for different
        // quantities and miss the expected point.
        var sector = centre.RandomPositionInSectorXZ(4f, 1f, 10f, 80f);
        EngineRandom.InitState(7);
        float radius = EngineRandom.Range(1f, 4f);
        float angle = EngineRandom.Range(10f, 80f);
        Near(centre.PositionOnArcXZ(radius, angle), sector);
        Assert.Equal(5f, sector.y);

        for (int i = 0; i < 200; i++)
        {
            // These draws carry on from the state left by the replay. The limits are slightly
            // wider than the sector because the radius and angle are recovered from rounded
            // coordinates.
            var p = centre.RandomPositionInSectorXZ(4f, 1f, 10f, 80f);
            float d = new Vector2(p.x - 1, p.z - 1).Magnitude;
            Assert.InRange(d, 0.999f, 4.001f);
            Assert.InRange(new Vector3(p.x - 1, 0, p.z - 1).AngleOnXZ(), 9.99f, 80.01f);
            var onArc = new Vector2(0, 0).RandomPositionOnArc(3f, 180f, 270f);
            Assert.Equal(3f, onArc.Magnitude, 3);
            Assert.True(onArc.x <= 1e-4f && onArc.y <= 1e-4f);
        }
    }

    [Fact]
    public void Sphere_positions_draw_the_direction_before_the_radius()
    {
        var centre = new Vector3(0, 10, 0);
        EngineRandom.InitState(11);
        // Here too the outer radius is passed first. The direction consumes random state before
        // the radius does, so the replay must keep that order.
        var p = centre.RandomPositionInSphere(5f, 2f);
        EngineRandom.InitState(11);
        var direction = EngineRandom.OnUnitSphere;
        float radius = EngineRandom.Range(2f, 5f);
        Near(centre + direction * radius, p);

        for (int i = 0; i < 100; i++) Assert.Equal(3f, (centre.RandomPositionOnSphere(3f) - centre).Magnitude, 3);
    }

    /// <summary>
    /// The scene keeps the object, so a caller that drops the returned collider still has the ball
    /// found by later queries.
    /// </summary>
    static SphereCollider Ball(string name, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent<SphereCollider>();
    }

    [Fact]
    public void The_nearest_collider_wins_and_of_equally_near_ones_the_first_listed()
    {
        // The first two balls are equally far from the origin, so the winner depends on listing
        // order. The masked one is nearest of all but sits on layer 4, which ~(1 << 4) leaves out
        // and -1 lets in.
        var first = Ball("first", new Vector3(2, 0, 0));
        Ball("second", new Vector3(-2, 0, 0));
        Ball("far", new Vector3(0, 3, 0));
        Ball("masked", new Vector3(0.5f, 0, 0), layer: 4);

        var centre = Vector3.Zero;
        Assert.Same(first.Transform, centre.GetNearest(10f, ~(1 << 4)));
        Assert.Equal("masked", centre.GetNearest(10f, -1)?.SceneObject.Name);
        Assert.Null(new Vector3(100, 0, 0).GetNearest(1f, -1));

        // The buffer holds two of the three unmasked balls in reach. The one-slot query below
        // shows the cost of a short buffer: it starts exactly at "far" yet returns "first",
        // because the search sees just the collider that was written to the array.
        var buffer = new Collider[2];
        Assert.Same(first.Transform, centre.GetNearestNonAlloc(10f, buffer, ~(1 << 4)));
        // Only what fits in the caller's array is looked at.
        Assert.Equal("first", new Vector3(0, 3, 0).GetNearestNonAlloc(10f, new Collider[1], -1)?.SceneObject.Name);
        // An empty array leaves no candidates, so the result is null even with balls in range.
        Assert.Null(centre.GetNearestNonAlloc(10f, [], -1));
    }
}
