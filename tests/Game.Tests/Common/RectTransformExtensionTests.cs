/*
 * Checks the helpers that measure, place and resize UI elements, above all where source and target
 * sit on different canvases. LayoutScene builds the screen, camera and both canvases in its
 * constructor, which xUnit runs anew for each test case, so elements never carry over. MakeRect
 * anchors and pivots at the lower left, so expected pixels can be added up by hand; tests about
 * pivots or anchors change them afterwards. Results that pass through the camera are mostly
 * compared with Near, because the trip through 1/60 world units can leave rounding errors.
 */
using Engine;
using Engine.UI;
using MyCommon;

namespace Game.Tests.Common;

/// <summary>
/// The rect-transform helpers on an overlay canvas (canvas units are screen pixels and world units) and on a canvas
/// in front of the orthographic main camera (canvas units are pixels, world units are 60 pixels).
/// </summary>
public sealed class RectTransformExtensionTests : LayoutScene
{
    [Fact]
    public void World_size_and_rect_follow_scale_and_a_mirrored_element()
    {
        var parent = MakeRect("parent", Overlay.Transform, 100f, 200f, 300f, 300f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = MakeRect("child", parent, 10f, 20f, 40f, 30f);
        // The parent's scale applies to the child's offset as well as its size: 100 + 2 × 10 =
        // 120, 200 + 2 × 20 = 240, and 40 × 30 becomes 80 × 60.
        Assert.Equal(new Vector2(80f, 60f), RectTransformExtension.GetWorldSize(child));
        Assert.Equal(new Rect(120f, 240f, 80f, 60f), RectTransformExtension.GetWorldRect(child));

        // The flip turns about the pivot at x = 120, so the element now spans 40 to 120. Size must
        // stay positive and the rect must start at the smaller x.
        child.LocalScale = new Vector3(-1f, 1f, 1f); // mirrored: its right edge is now the smaller x
        Assert.Equal(new Vector2(80f, 60f), RectTransformExtension.GetWorldSize(child));
        Assert.Equal(new Rect(40f, 240f, 80f, 60f), RectTransformExtension.GetWorldRect(child));
    }

    [Fact]
    public void Screen_rects_round_halves_to_even_and_use_the_canvas_camera()
    {
        // The corners are rounded one by one and the size is taken between them, which is why a
        // width of 101 comes out as 102.
        var overlayRect = MakeRect("o", Overlay.Transform, 10.5f, 20.5f, 101f, 50.25f);
        // Corners (10.5, 20.5) and (111.5, 70.75) round to (10, 20) and (112, 71).
        Assert.Equal(new Rect(10f, 20f, 102f, 51f), RectTransformExtension.GetScreenRect(overlayRect, Overlay));
        Assert.Equal(new Rect(10f, 20f, 102f, 51f), RectTransformExtension.GetScreenRect(overlayRect, null));

        // Its lower-left corner lies at world ((100 − 400) ÷ 60, (200 − 300) ÷ 60) = (−5, −1.67)
        // and its upper right at (−4.33, −1.17). Rounded without a camera, these give (−5, −2) and
        // (−4, −1), hence a size of 1 × 1.
        var cameraRect = MakeRect("c", CameraCanvas.Transform, 100f, 200f, 40f, 30f);
        Assert.Equal(new Rect(100f, 200f, 40f, 30f), RectTransformExtension.GetScreenRect(cameraRect, CameraCanvas));
        // Without the camera its small world coordinates are taken as pixels.
        Assert.Equal(new Rect(-5f, -2f, 1f, 1f), RectTransformExtension.GetScreenRect(cameraRect, null));
    }

    /// <summary>
    /// The element covers x from 100 up to but not including 140 and y from 200 up to but not
    /// including 230, so neighbours that share an edge are not both hit.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, true)]
    [InlineData(139.9f, 229.9f, true)]
    [InlineData(140f, 215f, false)]
    [InlineData(120f, 230f, false)]
    [InlineData(99.9f, 215f, false)]
    public void A_hit_test_includes_the_lower_edges_only(float x, float y, bool hit)
    {
        var rt = MakeRect("r", Overlay.Transform, 100f, 200f, 40f, 30f);
        Assert.Equal(hit, RectTransformExtension.HitTest(rt, new Vector2(x, y)));
    }

    /// <summary>A panel on the overlay at (100, 50), size (400, 300), pivot off-centre, with a child anchored at its centre.</summary>
    (RectTransform Panel, RectTransform Child) OverlayPanelWithChild()
    {
        var panel = MakeRect("panel", Overlay.Transform, 100f, 50f, 400f, 300f);
        // Local points are measured from the pivot but the child's anchored position from the
        // panel's centre, so with this pivot a conversion that mixes up the two origins misses its
        // target.
        panel.Pivot = new Vector2(0.3f, 0.7f);
        var child = MakeRect("child", panel, 0f, 0f, 20f, 20f);
        child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0.5f);
        return (panel, child);
    }

    /// <summary>
    /// Taken from the corners rather than from Position, so it is the visible middle whatever the
    /// pivot or scale.
    /// </summary>
    static Vector2 Centre(RectTransform rt) => WorldRect(rt).Center;

    [Fact]
    public void A_centre_from_a_camera_canvas_lands_on_the_same_screen_point_in_an_overlay_element()
    {
        // world → screen through the camera, screen → local in the overlay panel, local → anchored position.
        var from = MakeRect("from", CameraCanvas.Transform, 300f, 100f, 50f, 50f);
        var (panel, child) = OverlayPanelWithChild();
        // With the pivot in the middle, the child's Position is its centre and can be compared
        // directly.
        child.Pivot = new Vector2(0.5f, 0.5f);

        child.AnchoredPosition = RectTransformExtension.ConvertCenterTo(from, panel, CameraCanvas, Overlay);

        // The source centre is (300 + 25, 100 + 25). The null camera fits the overlay, where world
        // and screen coordinates agree.
        Near(new Vector2(325f, 125f), RectConversions.WorldToScreenPoint(null, child.Position));
        Near(new Vector2(325f, 125f), RectConversions.WorldToScreenPoint(MainCamera, from.TransformPoint(from.Rect.Center)));
    }

    [Fact]
    public void A_centre_from_the_overlay_lands_in_a_camera_canvas_element_and_back()
    {
        var from = MakeRect("from", Overlay.Transform, 500f, 400f, 60f, 20f);
        var panel = MakeRect("panel", CameraCanvas.Transform, 200f, 100f, 400f, 400f);
        var child = MakeRect("child", panel, 0f, 0f, 10f, 10f);
        child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0.5f, 0.5f);

        // The result is an offset from the target rectangle's centre, so it suits a child whose
        // anchors and pivot are centred. That is also why the way back gives zero and not (30,
        // 10), the centre measured from the lower-left pivot of the source element.
        child.AnchoredPosition = RectTransformExtension.ConvertCenterTo(from, panel, Overlay, CameraCanvas);
        Near(new Vector2(530f, 410f), RectConversions.WorldToScreenPoint(MainCamera, child.Position));
        // And back: the child's centre, seen through the camera, is the overlay element's centre.
        Near(Vector2.Zero, RectTransformExtension.ConvertCenterTo(child, from, CameraCanvas, Overlay));
    }

    [Fact]
    public void Same_centre_puts_the_visible_centres_together_whatever_pivot_and_scale()
    {
        var source = MakeRect("source", Overlay.Transform, 300f, 100f, 50f, 50f);
        source.Pivot = new Vector2(1f, 0.25f);
        var (_, child) = OverlayPanelWithChild();
        // The scaled child is 40 × 60 with its pivot at the lower left, so its centre lies (20,
        // 30) from the pivot; leaving the scale out of that offset would misplace it.
        child.LocalScale = new Vector3(2f, 3f, 1f);

        // Both elements are on the overlay, so a conversion that did go through the camera canvas
        // passed here would put the child elsewhere.
        RectTransformExtension.MakeSameCenterAs(child, source, CameraCanvas, CameraCanvas); // the canvases are not used

        Near(Centre(source), Centre(child));
    }

    [Fact]
    public void Same_anchor_puts_the_pivot_on_the_other_elements_position_across_canvases()
    {
        var to = MakeRect("to", CameraCanvas.Transform, 300f, 100f, 50f, 50f);
        var (_, child) = OverlayPanelWithChild();
        child.Pivot = new Vector2(0.2f, 0.9f);

        // The canvas of the element being matched comes first, then that of the element being
        // moved.
        RectTransformExtension.MakeSameAnchorAs(child, to, CameraCanvas, Overlay);

        // Position is the pivot's place, and overlay world units are pixels, so x and y compare
        // directly with the other element's screen point; z is left out.
        Near(new Vector2(300f, 100f), new Vector2(child.Position.x, child.Position.y));
    }

    [Fact]
    public void Placing_under_a_parent_that_is_no_UI_element_changes_nothing()
    {
        // A plain SceneObject has no RectTransform, so there is no parent rectangle to express the
        // new position in, and both helpers must leave the element alone.
        var plain = new SceneObject("plain");
        var source = MakeRect("source", Overlay.Transform, 300f, 100f, 50f, 50f);
        var t = MakeRect("t", plain.Transform, 7f, 8f, 10f, 10f);

        RectTransformExtension.MakeSameCenterAs(t, source);
        RectTransformExtension.MakeSameAnchorAs(t, source);

        Assert.Equal(new Vector2(7f, 8f), t.AnchoredPosition);
    }

    [Fact]
    public void Same_size_matches_the_world_size_under_other_scales()
    {
        var bigParent = MakeRect("big", Overlay.Transform, 0f, 0f, 100f, 100f);
        bigParent.LocalScale = new Vector3(3f, 3f, 1f);
        var source = MakeRect("source", bigParent, 0f, 0f, 10f, 20f);
        var smallParent = MakeRect("small", Overlay.Transform, 400f, 0f, 100f, 100f);
        smallParent.LocalScale = new Vector3(2f, 2f, 1f);
        var t = MakeRect("t", smallParent, 0f, 0f, 1f, 1f);

        // The source measures 10 × 3 = 30 by 20 × 3 = 60 in the world; under the target parent's
        // scale of 2 that takes 15 by 30 local units.
        Assert.Equal(new Vector2(15f, 30f), RectTransformExtension.ConvertSizeTo(source, t));
        RectTransformExtension.MakeSameSizeAs(t, source);
        // SizeDelta equals the size only because MakeRect puts both anchors on the same point.
        Assert.Equal(new Vector2(15f, 30f), t.SizeDelta);
        Assert.Equal(RectTransformExtension.GetWorldSize(source), RectTransformExtension.GetWorldSize(t));
    }

    /// <summary>
    /// The new size is that of the rectangle, not SizeDelta. Where the anchors span the whole 400 ×
    /// 200 panel, a size of 300 × 120 means a SizeDelta of (−100, −80).
    /// </summary>
    public static TheoryData<float[], float[], float[]> Resizes => new()
    {
        // anchorMin x, y, anchorMax x, y; pivot; new size
        { [0.5f, 0.5f, 0.5f, 0.5f], [0.5f, 0.5f], [60f, 10f] },
        { [0.5f, 0.5f, 0.5f, 0.5f], [0f, 0f], [60f, 10f] },
        { [0.5f, 0.5f, 0.5f, 0.5f], [1f, 0.25f], [5f, 90f] },
        { [0f, 0f, 1f, 1f], [0.5f, 0.5f], [300f, 120f] },
        { [0.2f, 0f, 0.6f, 1f], [0.75f, 0f], [10f, 10f] },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void Set_size_grows_around_the_pivot(float[] anchors, float[] pivot, float[] size)
    {
        var panel = MakeRect("panel", Overlay.Transform, 100f, 100f, 400f, 200f);
        var rt = UIComponents.CreateObject("r", panel).GetRectTransform()!;
        rt.AnchorMin = new Vector2(anchors[0], anchors[1]);
        rt.AnchorMax = new Vector2(anchors[2], anchors[3]);
        rt.Pivot = new Vector2(pivot[0], pivot[1]);
        rt.AnchoredPosition = new Vector2(12f, -7f);
        rt.SizeDelta = new Vector2(30f, 40f);
        // Must be read before the resize, as it is the fixed point the element is to grow around.
        var pivotBefore = rt.Position;

        RectTransformExtension.SetSize(rt, new Vector2(size[0], size[1]));

        Near(new Vector2(size[0], size[1]), rt.Rect.Size);
        Near(pivotBefore, rt.Position);
        // The size must not be reached by moving the anchors, or the element would follow later
        // parent changes differently.
        Assert.Equal(new Vector2(anchors[0], anchors[1]), rt.AnchorMin);
    }

    [Fact]
    public void Insets_are_measured_from_the_anchors()
    {
        var rt = UIComponents.CreateObject("r", Overlay.Transform).GetRectTransform()!;
        // The insets below describe distances from the canvas edges only once the anchors sit on
        // its corners.
        rt.Stretch();
        rt.SetLeft(10f);
        rt.SetRight(20f);
        rt.SetTop(30f);
        rt.SetBottom(40f);
        Assert.Equal(new Vector2(10f, 40f), rt.OffsetMin);
        // Right and top insets point inwards, so they are stored negated; the rest is 800 − 10 −
        // 20 = 770 wide and 600 − 30 − 40 = 530 high.
        Assert.Equal(new Vector2(-20f, -30f), rt.OffsetMax);
        Assert.Equal(new Rect(10f, 40f, 770f, 530f), WorldRect(rt));
    }

    [Fact]
    public void A_screen_rect_becomes_the_local_rect_of_an_element_on_either_canvas()
    {
        var screen = new Rect(150f, 120f, 50f, 40f);
        var overlayPanel = MakeRect("o", Overlay.Transform, 100f, 100f, 300f, 300f);
        // The panel's pivot is its lower-left corner, so local coordinates are the screen ones
        // less (100, 100).
        Assert.Equal(new Rect(50f, 20f, 50f, 40f), RectTransformExtension.ScreenRectToLocalRectInRectangle(overlayPanel, screen, Overlay));

        var cameraPanel = MakeRect("c", CameraCanvas.Transform, 100f, 100f, 300f, 300f);
        Near(new Rect(50f, 20f, 50f, 40f), RectTransformExtension.ScreenRectToLocalRectInRectangle(cameraPanel, screen, CameraCanvas));
    }

    [Fact]
    public void A_screen_rect_that_cannot_reach_the_element_gives_the_empty_infinite_rect()
    {
        var edgeOn = MakeRect("edge-on", Overlay.Transform, 100f, 100f, 300f, 300f);
        edgeOn.Rotation = Quaternion.Euler(0f, 90f, 0f); // its plane is parallel to the screen rays
        // No exception is raised; a caller has to recognise failure by the infinities. They are
        // what a minimum still at +∞ and a maximum still at −∞ give, since −∞ − ∞ = −∞.
        var r = RectTransformExtension.ScreenRectToLocalRectInRectangle(edgeOn, new Rect(0f, 0f, 10f, 10f), Overlay);
        Assert.Equal(float.PositiveInfinity, r.x);
        Assert.Equal(float.PositiveInfinity, r.y);
        Assert.Equal(float.NegativeInfinity, r.width);
        Assert.Equal(float.NegativeInfinity, r.height);
    }

    [Fact]
    public void The_bounds_of_a_hierarchy_cover_their_screen_rect_inside_an_element()
    {
        // Two boxes under one node; their merged bounds span (−1.5, −0.5) to (2, 3) in x and y, i.e. pixels
        // (310, 270) to (520, 480) through the main camera.
        var root = new SceneObject("herd");
        root.Transform.Position = new Vector3(1f, 1f, 0f);
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform, false);
        a.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        a.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform, false);
        // Relative to a, which stands at (1, 2, 0), so b ends at (−1, 0, 3). The extra depth does
        // not shift its pixels, because the camera is orthographic.
        b.Transform.LocalPosition = new Vector3(-2f, -2f, 3f);
        b.AddComponent<BoxCollider>();
        var bounds = a.GetComponent<BoxCollider>()!.Bounds.GetMerged(b.GetComponent<BoxCollider>()!.Bounds);

        var overlayPanel = MakeRect("o", Overlay.Transform, 100f, 100f, 600f, 400f);
        // The pixel rectangle (310, 270) to (520, 480) less the panel's corner at (100, 100).
        var expected = new Rect(210f, 170f, 210f, 210f);
        // A null world camera must give the same result as passing the main camera, on either
        // canvas.
        Near(expected, RectTransformExtension.WorldBoundsToLocalRectInRectangle(overlayPanel, bounds, null, Overlay));
        Near(expected, RectTransformExtension.WorldBoundsToLocalRectInRectangle(overlayPanel, bounds, MainCamera, Overlay));

        var cameraPanel = MakeRect("c", CameraCanvas.Transform, 100f, 100f, 600f, 400f);
        Near(expected, RectTransformExtension.WorldBoundsToLocalRectInRectangle(cameraPanel, bounds, null, CameraCanvas));
    }
}
