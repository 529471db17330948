/*
 * Checks the rectangle helpers against results worked out by hand, mostly on one shared rectangle,
 * with theory tables feeding the copy and corner tests. The random helpers draw from the
 * engine-wide EngineRandom, so those tests seed it first. Two of them also save its state, make
 * the same draws themselves, put the state back and then call the helper, which must therefore see
 * the same numbers. A helper that draws more often or in another order breaks these tests even if
 * its points are valid.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

/// <summary>The 2D rectangle helpers: copies, growth, the corner tests with their excluded upper edges, and random points.</summary>
public sealed class RectExtensionTests : ProcessTest
{
    /// <summary>
    /// Spans x 1 to 5 and y 2 to 8 with centre (3, 5); position and size differ per axis, so
    /// swapped axes show up in the results.
    /// </summary>
    static readonly Rect R = new(1f, 2f, 4f, 6f);

    /// <summary>
    /// Zooming moves the min corner out by the first vector and the max corner by the second: width
    /// 4 + 1 + 3 = 8, height 6 + 2 + 4 = 12. Scaling keeps the centre (3, 5), so 8 × 3 starts at
    /// (−1, 3.5). Merging with (4, −1, 4, 2) spans x 1 to 8 and y −1 to 8.
    /// </summary>
    public static TheoryData<string, Rect, Rect> Copies => new()
    {
        { "NewX", R.NewX(9f), new Rect(9f, 2f, 4f, 6f) },
        { "NewY", R.NewY(9f), new Rect(1f, 9f, 4f, 6f) },
        { "NewXY", R.NewXY(-1f, -2f), new Rect(-1f, -2f, 4f, 6f) },
        { "NewW", R.NewW(8f), new Rect(1f, 2f, 8f, 6f) },
        { "NewH", R.NewH(8f), new Rect(1f, 2f, 4f, 8f) },
        { "NewWH", R.NewWH(3f, 5f), new Rect(1f, 2f, 3f, 5f) },
        { "NewSize", R.NewSize(new Vector2(3f, 5f)), new Rect(1f, 2f, 3f, 5f) },
        { "NewCenter", R.NewCenter(new Vector2(10f, 10f)), new Rect(8f, 7f, 4f, 6f) },
        { "GetZoomed(min, max)", R.GetZoomed(new Vector2(1f, 2f), new Vector2(3f, 4f)), new Rect(0f, 0f, 8f, 12f) },
        { "GetZoomed(corner)", R.GetZoomed(new Vector2(1f, 1f)), new Rect(0f, 1f, 6f, 8f) },
        { "GetZoomed(float) shrinks when negative", R.GetZoomed(-1f), new Rect(2f, 3f, 2f, 4f) },
        { "GetScaled(x, y) about the centre", R.GetScaled(2f, 0.5f), new Rect(-1f, 3.5f, 8f, 3f) },
        { "GetScaled(vector)", R.GetScaled(new Vector2(0f, 1f)), new Rect(3f, 2f, 0f, 6f) },
        { "GetScaled(1) is the same", R.GetScaled(1f), R },
        { "GetMerged(point outside)", R.GetMerged(new Vector2(-3f, 10f)), new Rect(-3f, 2f, 8f, 8f) },
        { "GetMerged(point inside)", R.GetMerged(new Vector2(2f, 3f)), R },
        { "GetMerged(rect)", R.GetMerged(new Rect(4f, -1f, 4f, 2f)), new Rect(1f, -1f, 7f, 9f) },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void Copies_and_growth_give_the_expected_rectangle(string name, Rect actual, Rect expected)
    {
        Assert.True(expected == actual, $"{name}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Corners_bounds_and_perimeter()
    {
        // The corners run counter-clockwise from the lower left, and callers that index them
        // depend on that order.
        Assert.Equal([new Vector2(1f, 2f), new Vector2(5f, 2f), new Vector2(5f, 8f), new Vector2(1f, 8f)], R.GetVertices());
        var b = R.ToBounds();
        Assert.Equal(new Vector3(3f, 5f, 0f), b.Center);
        Assert.Equal(new Vector3(4f, 6f, 0f), b.Size);
        Assert.Equal(20f, R.GetPerimeter());
        Assert.Equal(new Vector2(10f, 10f), R.NewCenter(new Vector2(10f, 10f)).Center);
    }

    /// <summary>
    /// Intersects is no overlap test: a target that encloses the source or crosses right through it
    /// gives false, and so does one lying wholly inside.
    /// </summary>
    public static TheoryData<string, Rect, bool, bool> Targets => new()
    {
        // source (0, 0, 10, 10); target; Contains; Intersects (exactly one of min and max corner inside)
        { "itself: max corner on the excluded edges", new Rect(0f, 0f, 10f, 10f), false, true },
        { "inside", new Rect(2f, 2f, 3f, 3f), true, false },
        { "inside, min on the lower edges", new Rect(0f, 0f, 5f, 5f), true, false },
        { "enclosing", new Rect(-1f, -1f, 12f, 12f), false, false },
        { "crossing with no corner inside", new Rect(-2f, 4f, 14f, 2f), false, false },
        { "min corner inside", new Rect(5f, 5f, 10f, 10f), false, true },
        { "max corner inside", new Rect(-5f, -5f, 10f, 10f), false, true },
        { "apart", new Rect(20f, 20f, 1f, 1f), false, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Contains_needs_both_corners_and_Intersects_exactly_one(string name, Rect target, bool contains, bool intersects)
    {
        var source = new Rect(0f, 0f, 10f, 10f);
        Assert.True(contains == source.Contains(target), name);
        Assert.True(intersects == source.Intersects(target), name);
    }

    [Fact]
    public void Random_positions_stay_in_the_rectangle_drawing_x_first()
    {
        EngineRandom.InitState(7);
        var state = EngineRandom.State;
        for (int i = 0; i < 500; i++)
        {
            var p = R.RandomPosition();
            Assert.InRange(p.x, 1f, 5f);
            Assert.InRange(p.y, 2f, 8f);
        }

        // Rewinds to the state before the loop to draw the expected x and y, then rewinds again so
        // that the helper consumes the same two numbers.
        EngineRandom.State = state;
        float x = EngineRandom.Range(1f, 5f), y = EngineRandom.Range(2f, 8f);
        EngineRandom.State = state;
        Assert.Equal(new Vector2(x, y), R.RandomPosition());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void An_edge_point_walks_the_outline_in_the_side_order(int seed)
    {
        // The roll is one draw over the outline's length (lower, right, upper, left side): replay it to know where it lands.
        var r = new Rect(10f, 20f, 30f, 10f);
        EngineRandom.InitState(seed);
        var state = EngineRandom.State;
        // The outline is 2 × (30 + 10) = 80 long; BitDecrement gives the largest float below 80,
        // which keeps the roll short of the full length.
        float v = EngineRandom.Range(0f, MathF.BitDecrement(80f));
        EngineRandom.State = state;

        // The right side is measured down from its top and the upper side leftwards from its right
        // end: a roll of 35 gives (40, 25), a roll of 50 gives (30, 30).
        var expected = v < 30f ? new Vector2(10f + v, 20f)
            : v < 40f ? new Vector2(40f, 30f - (v - 30f))
            : v < 70f ? new Vector2(40f - (v - 40f), 30f)
            : new Vector2(10f, 20f + (v - 70f));
        Assert.Equal(expected, r.RandomPositionOnEdge());
    }

    [Fact]
    public void Edge_points_lie_on_the_outline_of_every_side()
    {
        EngineRandom.InitState(11);
        var r = new Rect(-5f, 0f, 20f, 5f);
        var sides = new HashSet<string>();
        // The short sides take 5 of the 50 units of outline each, about 40 of the 400 draws, so
        // all four sides should turn up. A corner counts for two sides.
        for (int i = 0; i < 400; i++)
        {
            var p = r.RandomPositionOnEdge();
            Assert.InRange(p.x, -5f, 15f);
            Assert.InRange(p.y, 0f, 5f);
            if (p.y == 0f) sides.Add("lower");
            if (p.x == 15f) sides.Add("right");
            if (p.y == 5f) sides.Add("upper");
            if (p.x == -5f) sides.Add("left");
            Assert.True(p.x == -5f || p.x == 15f || p.y == 0f || p.y == 5f, $"{p} is not on the outline");
        }

        Assert.Equal(4, sides.Count);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3f, -2f)]
    public void An_edge_point_of_a_rectangle_without_size_raises(float w, float h)
    {
        // Neither a zero nor a negative outline length has a side to land on, so the helper raises
        // instead of returning a corner.
        var e = Assert.Throws<InvalidOperationException>(() => new Rect(1f, 1f, w, h).RandomPositionOnEdge());
        Assert.Equal("unexpected result", e.Message);
    }
}
