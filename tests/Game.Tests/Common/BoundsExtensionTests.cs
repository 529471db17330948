/*
 * Pins the box helpers down with exact numbers on one fixed box, B, and on boxes built by Box. The
 * copy and growth helpers run as rows of one table that a single theory compares, while separate
 * facts cover corners, rectangle, perimeter and containment. The random helpers draw from the
 * process-wide EngineRandom, so those tests seed it first and get the same points on each run.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

/// <summary>The box helpers: corner order, copies, growth, containment and points on the surface.</summary>
public sealed class BoundsExtensionTests : ProcessTest
{
    // Centre (1, 2, 3), size (2, 4, 6): min (0, 0, 0), max (2, 4, 6).
    static readonly Bounds B = new(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));

    /// <summary>
    /// Takes the centre first and then the full size, not half of it: Box(1, 2, 3, 2, 4, 6) equals
    /// B.
    /// </summary>
    static Bounds Box(float cx, float cy, float cz, float sx, float sy, float sz) => new(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz));

    /// <summary>
    /// The growth rows follow from the corners. GetZoomed(min, max) moves min to (0−1, 0−0, 0−2)
    /// and max to (2+3, 4+2, 6+0), which gives centre (2, 3, 2) and size (6, 6, 8). Merging the box
    /// with corners (3, −1, −1) and (5, 1, 1) gives min (0, −1, −1) and max (5, 4, 6).
    /// </summary>
    public static TheoryData<string, Bounds, Bounds> Copies => new()
    {
        { "NewX", B.NewX(9f), Box(9f, 2f, 3f, 2f, 4f, 6f) },
        { "NewY", B.NewY(9f), Box(1f, 9f, 3f, 2f, 4f, 6f) },
        { "NewZ", B.NewZ(9f), Box(1f, 2f, 9f, 2f, 4f, 6f) },
        { "NewXY", B.NewXY(7f, 8f), Box(7f, 8f, 3f, 2f, 4f, 6f) },
        { "NewXZ", B.NewXZ(7f, 8f), Box(7f, 2f, 8f, 2f, 4f, 6f) },
        { "NewYZ", B.NewYZ(7f, 8f), Box(1f, 7f, 8f, 2f, 4f, 6f) },
        { "NewW", B.NewW(9f), Box(1f, 2f, 3f, 9f, 4f, 6f) },
        { "NewH", B.NewH(9f), Box(1f, 2f, 3f, 2f, 9f, 6f) },
        { "NewD", B.NewD(9f), Box(1f, 2f, 3f, 2f, 4f, 9f) },
        { "NewWH", B.NewWH(7f, 8f), Box(1f, 2f, 3f, 7f, 8f, 6f) },
        { "NewWD", B.NewWD(7f, 8f), Box(1f, 2f, 3f, 7f, 4f, 8f) },
        { "NewHD", B.NewHD(7f, 8f), Box(1f, 2f, 3f, 2f, 7f, 8f) },
        { "NewCenter", B.NewCenter(Vector3.Zero), Box(0f, 0f, 0f, 2f, 4f, 6f) },
        { "NewSize", B.NewSize(Vector3.One), Box(1f, 2f, 3f, 1f, 1f, 1f) },
        { "GetZoomed(min, max)", B.GetZoomed(new Vector3(1f, 0f, 2f), new Vector3(3f, 2f, 0f)), Box(2f, 3f, 2f, 6f, 6f, 8f) },
        { "GetZoomed(corner)", B.GetZoomed(new Vector3(1f, 1f, 1f)), Box(1f, 2f, 3f, 4f, 6f, 8f) },
        { "GetZoomed(negative) shrinks", B.GetZoomed(-0.5f), Box(1f, 2f, 3f, 1f, 3f, 5f) },
        { "GetScaled(x, y, z)", B.GetScaled(2f, 0.5f, 1f), Box(1f, 2f, 3f, 4f, 2f, 6f) },
        { "GetScaled(vector)", B.GetScaled(new Vector3(1f, 1f, 0f)), Box(1f, 2f, 3f, 2f, 4f, 0f) },
        { "GetScaled(1) is the same", B.GetScaled(1f), B },
        { "GetScaled(0) is a point at the centre", B.GetScaled(0f), Box(1f, 2f, 3f, 0f, 0f, 0f) },
        { "GetMerged(point)", B.GetMerged(new Vector3(-2f, 1f, 8f)), Box(0f, 2f, 4f, 4f, 4f, 8f) },
        { "GetMerged(bounds)", B.GetMerged(Box(4f, 0f, 0f, 2f, 2f, 2f)), Box(2.5f, 1.5f, 2.5f, 5f, 5f, 7f) },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void Copies_and_growth_give_the_expected_box(string name, Bounds actual, Bounds expected)
    {
        // One method serves all rows, so the message carries the row's name.
        Assert.True(expected.Equals(actual), $"{name}: expected {expected}, got {actual}");
    }

    [Fact]
    public void The_argument_is_left_unchanged()
    {
        // Both arguments lie outside B, so each merge has to produce a larger box; the results are
        // dropped because only b matters here.
        var b = B;
        _ = b.GetMerged(new Vector3(100f, 100f, 100f));
        _ = b.GetMerged(Box(50f, 0f, 0f, 1f, 1f, 1f));
        Assert.True(B.Equals(b));
    }

    [Fact]
    public void Corners_come_near_face_first_counter_clockwise_from_min()
    {
        Assert.Equal(
            [
                new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(2f, 4f, 0f), new Vector3(0f, 4f, 0f),
                new Vector3(0f, 0f, 6f), new Vector3(2f, 0f, 6f), new Vector3(2f, 4f, 6f), new Vector3(0f, 4f, 6f),
            ],
            B.GetVertices());
    }

    [Fact]
    public void Rectangle_perimeter_and_containment()
    {
        // The rect starts at the lower corner, not the centre, and drops z: 0 − 2/2 = −1 and 0 −
        // 4/2 = −2.
        Assert.Equal(new Rect(-1f, -2f, 2f, 4f), Box(0f, 0f, 0f, 2f, 4f, 6f).ToRect());
        Assert.Equal(new Rect(0f, 0f, 2f, 4f), B.ToRect());
        // The sum of all twelve edges: 4 × (2 + 4 + 6) = 48.
        Assert.Equal(48f, B.GetPerimeter());

        Assert.True(B.Contains(B)); // faces count as inside
        Assert.True(B.Contains(Box(1f, 1f, 1f, 1f, 1f, 1f)));
        // Same centre, but z runs from −0.25 to 6.25 and sticks out on both sides.
        Assert.False(B.Contains(Box(1f, 2f, 3f, 2f, 4f, 6.5f)));
        Assert.False(Box(1f, 1f, 1f, 1f, 1f, 1f).Contains(B));
    }

    [Fact]
    public void Random_points_fill_the_box_and_edge_points_lie_on_every_face()
    {
        EngineRandom.InitState(3);
        // Ids 0 to 2 stand for the max faces of x, y and z, and 3 to 5 for the min faces.
        var faces = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            var inside = B.RandomPosition();
            Assert.True(B.Contains(inside), $"{inside}");

            var p = B.RandomPositionOnEdge();
            Assert.True(B.Contains(p), $"{p}");
            for (int axis = 0; axis < 3; axis++)
            {
                // The comparison is exact on purpose: an edge point has to carry the bound itself,
                // not a value close to it.
                if (p[axis] == B.Max[axis]) faces.Add(axis);
                if (p[axis] == B.Min[axis]) faces.Add(axis + 3);
            }

            Assert.True(p.x == 0f || p.x == 2f || p.y == 0f || p.y == 4f || p.z == 0f || p.z == 6f, $"{p} is not on the surface");
        }

        Assert.Equal(6, faces.Count);
    }

    [Fact]
    public void A_random_point_draws_x_then_y_then_z()
    {
        EngineRandom.InitState(5);
        // The state is saved and put back so that both sides consume the same numbers. Arguments
        // are evaluated left to right, so a helper that drew its axes in another order would give
        // different coordinates.
        var state = EngineRandom.State;
        var expected = new Vector3(EngineRandom.Range(0f, 2f), EngineRandom.Range(0f, 4f), EngineRandom.Range(0f, 6f));
        EngineRandom.State = state;
        Assert.Equal(expected, B.RandomPosition());
    }
}
