/*
 * Drives GLDraw by hand: SetDrawCircle stores the circle statically, endCameraRendering is called
 * directly with the test camera, and the resulting lines are read back from ImmediateLines.
 */
using Engine;
using MyCommon;

namespace Game.Tests.View;

/// <summary>The debug circle as immediate-mode segments.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class GLDrawTests
{
    [Theory]
    [InlineData(0f, 8)]
    [InlineData(-1f, 8)]
    [InlineData(2f, 0)]
    public void No_radius_or_no_segment_draws_nothing(float radius, int segments)
    {
        using var w = new ViewWorld();
        var draw = new SceneObject("Debug").AddComponent<GLDraw>();
        GLDraw.SetDrawCircle(Vector3.Zero, radius, segments);
        draw.endCameraRendering(null, [w.Camera]);
        Assert.Empty(ImmediateLines.Segments);
    }

    [Fact]
    public void Three_segments_draw_a_blue_triangle_in_the_components_space_with_its_first_corner_on_positive_x()
    {
        using var w = new ViewWorld();
        var obj = new SceneObject("Debug");
        // Moving the component by 10 on x shows that the circle is placed in its local space:
        // centre (1, 2, 3) must come out as (11, 2, 3).
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        var draw = obj.AddComponent<GLDraw>();
        GLDraw.SetDrawCircle(new Vector3(1f, 2f, 3f), 2f, 3);
        draw.endCameraRendering(null, [w.Camera]);

        var s = ImmediateLines.Segments;
        Assert.Equal(3, s.Count);
        Assert.All(s, seg => Assert.Equal(Color.Blue, seg.Color));
        var centre = new Vector3(11f, 2f, 3f);
        VectorAssert.Near(centre + new Vector3(2f, 0f, 0f), s[0].From);
        for (int i = 0; i < 3; i++)
        {
            // The modulo pairs the third segment with the first, so the outline has to close; y
            // stays at the centre's 2, which lays the circle flat in the xz plane.
            VectorAssert.Near(s[i].To, s[(i + 1) % 3].From);
            Assert.Equal(2f, s[i].From.y, 4);
            Assert.Equal(2f, Vector3.Distance(centre, s[i].From), 4);
        }

        Assert.Equal("Hidden/Internal-Colored", GLDraw.lineMaterial!.Shader.Name);
    }
}
