using Engine;
using MyCommon;

namespace Game.Tests.View;

/// <summary>Pan and pinch driven by fed touches through the UI event system, under the fixed clock.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class CameraDragTests
{
    static readonly float Sqrt2 = 1f / MathF.Sin(45f * 0.017453292f);

    /// <summary>The finger movement (pixels) that pans a 45-degree camera of size <paramref name="size"/> by a world move.</summary>
    static Vector2 FingerFor(float size, float worldDx, float worldDz) => new(
        -worldDx / (2f * size * ViewWorld.Width / ViewWorld.Height) * ViewWorld.Width,
        -worldDz / (2f * size * Sqrt2) * ViewWorld.Height);

    [Fact]
    public void A_one_finger_pan_keeps_the_ground_under_the_finger_then_coasts_to_a_stop_within_half_a_second()
    {
        using var w = new ViewWorld(0.05);
        var c = w.AddController(ViewWorld.Square(1000f));
        var p = ViewWorld.Centre;
        var ground = w.GroundUnder(p);
        w.Frame((0, p));
        Assert.IsType<SingleFingerDragStrategy>(c.currentStrategy);
        Vector3 last = w.Camera.Transform.Position, dragStep = default;
        for (int i = 0; i < 5; i++)
        {
            p += new Vector2(20f, 30f);
            w.Frame((0, p));
            VectorAssert.Near(ground, w.GroundUnder(p), 1e-2f);
            dragStep = w.Camera.Transform.Position - last;
            last = w.Camera.Transform.Position;
        }

        var coast = new List<float>();
        for (int i = 0; i < 14; i++)
        {
            w.Frame();
            coast.Add(Vector3.Distance(last, w.Camera.Transform.Position));
            last = w.Camera.Transform.Position;
        }

        Assert.Equal(dragStep.Magnitude, coast[0], 3);
        for (int i = 1; i < coast.Count; i++) Assert.True(coast[i] <= coast[i - 1] + 1e-4f, $"coasting sped up at frame {i}");
        Assert.True(coast[5] > 0f && coast[5] < coast[0]);
        Assert.All(coast.Skip(11), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Moves_below_the_dead_zone_add_up_until_they_pass_it()
    {
        using var w = new ViewWorld(0.05);
        w.AddController(ViewWorld.Square(1000f));
        w.Camera.OrthographicSize = 20f;
        var start = w.Camera.Transform.Position;
        var p = ViewWorld.Centre;
        w.Frame((0, p));
        float perPixel = 2f * 20f / ViewWorld.Height; // world units per pixel sideways

        w.Frame((0, p += new Vector2(1f, 0f)));
        w.Frame((0, p += new Vector2(1f, 0f)));
        VectorAssert.Near(start, w.Camera.Transform.Position, 1e-5f);

        w.Frame((0, p += new Vector2(1f, 0f)));
        VectorAssert.Near(start - new Vector3(3f * perPixel, 0f, 0f), w.Camera.Transform.Position, 1e-4f);
    }

    [Theory]
    [InlineData(true, 90f, 0f, 20f, 0f, 100f, 0f)] // straight through the edge x = 100: stops on it
    [InlineData(true, 90f, 0f, 20f, 10f, 100f, 10f)] // obliquely: slides along the edge by the move's share along it
    [InlineData(true, 90f, 95f, 20f, 20f, 100f, 100f)] // never past the edge's end point
    [InlineData(true, 0f, 0f, 30f, -20f, 30f, -20f)] // inside: moves freely
    [InlineData(false, 90f, 0f, 20f, 10f, 90f, 0f)] // the edge search follows the other winding: this one refuses the move
    [InlineData(false, 0f, 0f, 30f, -20f, 30f, -20f)]
    public void A_pan_towards_an_edge_stops_on_the_edge_and_slides_along_it(bool reversed, float x, float z, float dx, float dz, float ex, float ez)
    {
        using var w = new ViewWorld(0.05);
        w.AddController(ViewWorld.Square(100f, reversed: reversed));
        w.Camera.Transform.Position = new Vector3(x, 50f, z);
        var p = ViewWorld.Centre;
        w.Frame((0, p));
        w.Frame((0, p + FingerFor(50f, dx, dz)));
        VectorAssert.Near(new Vector3(ex, 50f, ez), w.Camera.Transform.Position, 1e-2f);
    }

    [Fact]
    public void A_pan_that_begins_outside_the_polygon_moves_inside_but_never_further_out()
    {
        using var w = new ViewWorld(0.05);
        w.AddController(ViewWorld.Square(100f));
        w.Camera.Transform.Position = new Vector3(150f, 50f, 0f);
        var p = ViewWorld.Centre;
        w.Frame((0, p));
        w.Frame((0, p += FingerFor(50f, 10f, 0f)));
        VectorAssert.Near(new Vector3(150f, 50f, 0f), w.Camera.Transform.Position, 1e-3f);

        w.Frame((0, p += FingerFor(50f, -70f, 0f)));
        VectorAssert.Near(new Vector3(80f, 50f, 0f), w.Camera.Transform.Position, 1e-2f);
    }

    [Theory]
    [InlineData(200f, 27f, 42f)] // zoomed in below the pinch limit: held at 27, then back to 42
    [InlineData(50f, 56f, 56f)] // zoomed out above the upper limit: held at 56
    [InlineData(110f, 50f / 1.1f, 50f / 1.1f)] // within the resting limits: stays
    public void The_wheel_pinch_zooms_within_its_limits_and_eases_back_after_release(float spread, float whileDown, float atRest)
    {
        using var w = new ViewWorld(0.05);
        var c = w.AddController(ViewWorld.Square(1000f));
        var centre = ViewWorld.Centre;
        // As the window feeds one wheel notch: two fingers down, moved apart or together, lifted.
        w.Frame((1, centre - new Vector2(50f, 0f)), (2, centre + new Vector2(50f, 0f)));
        w.Frame((1, centre - new Vector2(spread / 2f, 0f)), (2, centre + new Vector2(spread / 2f, 0f)));
        Assert.IsType<TwoFingerDragStrategy>(c.currentStrategy);
        Assert.Equal(whileDown, w.Camera.OrthographicSize, 2);

        var sizes = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            w.Frame();
            sizes.Add(w.Camera.OrthographicSize);
        }

        for (int i = 1; i < sizes.Count; i++) Assert.True(sizes[i] >= sizes[i - 1] - 1e-4f);
        Assert.Equal(atRest, sizes[10], 2);
        Assert.Equal(atRest, sizes[^1], 2);
    }

    [Fact]
    public void A_pinch_with_one_finger_left_changes_nothing_and_a_second_finger_turns_a_pan_into_a_pinch()
    {
        using var w = new ViewWorld(0.05);
        var c = w.AddController(ViewWorld.Square(1000f));
        var centre = ViewWorld.Centre;
        w.Frame((0, centre));
        Assert.IsType<SingleFingerDragStrategy>(c.currentStrategy);
        w.Frame((0, centre), (1, centre + new Vector2(100f, 0f)));
        Assert.IsType<TwoFingerDragStrategy>(c.currentStrategy);

        // The lifted finger is still listed in the frame it ends in; after that one touch is left.
        w.Frame((0, centre));
        w.Frame((0, centre + new Vector2(-40f, 0f)));
        w.Frame((0, centre + new Vector2(-80f, 0f)));
        Assert.Equal(50f, w.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void A_three_finger_drag_installs_the_plain_strategy_whose_size_settles_instead_of_flipping()
    {
        using var w = new ViewWorld(0.05);
        var c = w.AddController(ViewWorld.Square(1000f));
        var centre = ViewWorld.Centre;
        (int, Vector2)[] three = [(0, centre), (1, centre + new Vector2(100f, 0f)), (2, centre + new Vector2(0f, 100f))];
        w.Frame(three);
        Assert.Equal(typeof(DragStrategy), c.currentStrategy.GetType());
        w.Frames(14, three);
        float a = w.Camera.OrthographicSize;
        w.Frame(three);
        Assert.Equal(56f, a, 3);
        Assert.Equal(a, w.Camera.OrthographicSize, 3);
    }
}
