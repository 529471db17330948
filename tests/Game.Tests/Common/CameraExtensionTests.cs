/*
 * Checks the camera conversions against numbers worked out by hand, using the camera, the overlay
 * canvas and the Near comparison inherited from LayoutScene. The fixed points use an orthographic
 * view 10 units high on 600 pixels, so one world unit is 60 pixels. A perspective case and round
 * trips through a turned camera cover what those simple numbers can't.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

/// <summary>The camera conversions at known points of the 800 × 600 screen, and canvas round trips.</summary>
public sealed class CameraExtensionTests : LayoutScene
{
    [Fact]
    public void The_orthographic_extents_are_around_the_axis_and_the_screen_rect_follows_the_camera()
    {
        // Moving the camera off the origin separates the two rects: the first ignores its
        // position, the second shifts by (3, 4), so its lower edge is 4 − 5 = −1.
        MainCamera.Transform.Position = new Vector3(3f, 4f, -10f);
        // Half height 5, half width 5 × 4/3.
        Near(new Rect(-20f / 3f, -5f, 40f / 3f, 10f), CameraExtension.GetWorldRect(MainCamera));
        Near(new Rect(3f - 20f / 3f, -1f, 40f / 3f, 10f), CameraExtension.GetScreenWorldRect(MainCamera));
    }

    [Fact]
    public void A_world_box_covers_the_screen_rect_of_its_corners()
    {
        // The box spans x 0 to 2 and y 1 to 3. From the screen centre (400, 300) at 60 pixels a
        // unit, that is 400 to 520 and 360 to 480.
        var box = new Bounds(new Vector3(1f, 2f, 0f), new Vector3(2f, 2f, 2f));
        Near(new Rect(400f, 360f, 120f, 120f), CameraExtension.WorldToScreenRect(MainCamera, box));
    }

    [Fact]
    public void Corners_behind_a_perspective_camera_are_taken_as_they_project()
    {
        // 90° view from the origin: the far face (z = 3) alone would give (300, 200, 200, 200); the corners at z = −1
        // project mirrored to the screen's edges and widen the result.
        MainCamera.Transform.Position = Vector3.Zero;
        MainCamera.Orthographic = false;
        MainCamera.FieldOfView = 90f;
        // The box runs from z = −1 to 3. A unit covers 300 / z pixels: 100 at the far face, −300
        // at the near one, so x = 1 lands at 400 − 300 = 100.
        var box = new Bounds(new Vector3(0f, 0f, 1f), new Vector3(2f, 2f, 4f));
        Near(new Rect(100f, 0f, 600f, 600f), CameraExtension.WorldToScreenRect(MainCamera, box));
    }

    [Fact]
    public void Canvas_points_are_relative_to_the_canvas_centre_and_keep_the_view_distance()
    {
        var canvas = Overlay.RectTransform!;
        Near(new Vector3(60f, 120f, 10f), CameraExtension.WorldToCanvasPoint(MainCamera, canvas, new Vector3(1f, 2f, 0f)));
        Near(new Vector3(1f, 2f, 0f), CameraExtension.CanvasToWorldPoint(MainCamera, canvas, new Vector3(60f, 120f, 10f)));

        // A scaled canvas has fewer units: the same world point lands at half the numbers.
        Overlay.ScaleFactor = 2f;
        Near(new Vector3(30f, 60f, 10f), CameraExtension.WorldToCanvasPoint(MainCamera, canvas, new Vector3(1f, 2f, 0f)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_to_canvas_and_back_gives_the_point(bool orthographic)
    {
        MainCamera.Orthographic = orthographic;
        MainCamera.Transform.Position = new Vector3(2f, 8f, -12f);
        MainCamera.Transform.Rotation = Quaternion.Euler(35f, -20f, 0f);
        var canvas = Overlay.RectTransform!;
        foreach (var p in new[] { new Vector3(0f, 0f, 0f), new Vector3(3f, -1f, 4f), new Vector3(-6f, 2.5f, 20f) })
        {
            // The z of the canvas point holds the view depth, which the way back needs to pick one
            // spot along the view ray.
            var c = CameraExtension.WorldToCanvasPoint(MainCamera, canvas, p);
            Assert.True(c.z > 0f, "the point is in front of the camera");
            Near(p, CameraExtension.CanvasToWorldPoint(MainCamera, canvas, c));
        }
    }

    [Fact]
    public void Without_a_camera_a_box_covers_its_own_x_and_y()
    {
        // With null no pixel scale applies: 100 − 20/2 = 90 and 50 − 10/2 = 45.
        var box = new Bounds(new Vector3(100f, 50f, 7f), new Vector3(20f, 10f, 4f));
        Assert.Equal(new Rect(90f, 45f, 20f, 10f), CameraExtension.WorldToScreenRect(null, box));
    }
}
