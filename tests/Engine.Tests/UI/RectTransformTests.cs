/*
 * Checks the geometry of RectTransform: how anchors, pivot, offsets and size give a rectangle, and
 * how it follows its parent, the screen, the canvas scaler or a camera. Tests build objects under
 * a canvas from MakeCanvas and mostly compare world rectangles read through WorldRect, with y
 * growing upwards from the lower-left corner. On the unscaled overlay canvas world units are
 * pixels, so the expected numbers can be worked out from the 800 x 600 screen.
 */
using Engine.Templating;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : UITest
{
    /// <summary>
    /// The anchors mark out a part of the parent, SizeDelta is added to the size of that part, and
    /// AnchoredPosition moves the pivot. First row: the anchor point (400, 300) plus (10, 20) puts
    /// the pivot at (410, 320), and half the size back from it is (360, 295). Fourth row: the
    /// anchors span the whole canvas, so the size is 800 - 20 by 600 - 40. Last row: the anchors
    /// span x from 200 to 600, which gives the width of 400 with a SizeDelta of 0.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float[]> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect (x, y, w, h) in an 800 x 600 canvas
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [10f, 20f], [100f, 50f], [360f, 295f, 100f, 50f] },
        { [0f, 1f], [0f, 1f], [0f, 1f], [5f, -5f], [100f, 100f], [5f, 495f, 100f, 100f] },
        { [1f, 0f], [1f, 0f], [1f, 0f], [-10f, 10f], [50f, 20f], [740f, 10f, 50f, 20f] },
        { [0f, 0f], [1f, 1f], [0.5f, 0.5f], [0f, 0f], [-20f, -40f], [10f, 20f, 780f, 560f] },
        { [0f, 0f], [1f, 0f], [0.5f, 0f], [0f, 0f], [0f, 30f], [0f, 0f, 800f, 30f] },
        { [0.25f, 0.5f], [0.75f, 0.5f], [0f, 0.5f], [0f, 0f], [0f, 10f], [200f, 295f, 400f, 10f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layout_follows_anchors_pivot_and_offsets(float[] min, float[] max, float[] pivot, float[] pos, float[] size, float[] expected)
    {
        var canvas = MakeCanvas();
        var rt = UIComponents.CreateObject("r", canvas.Transform).GetRectTransform()!;
        rt.AnchorMin = new Vector2(min[0], min[1]);
        rt.AnchorMax = new Vector2(max[0], max[1]);
        rt.Pivot = new Vector2(pivot[0], pivot[1]);
        rt.AnchoredPosition = new Vector2(pos[0], pos[1]);
        rt.SizeDelta = new Vector2(size[0], size[1]);

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), WorldRect(rt));
        // Rect is in local space with its origin at the pivot, so a centred 100 x 50 rectangle
        // starts at (-50, -25) wherever it stands.
        AssertRect(new Rect(-pivot[0] * expected[2], -pivot[1] * expected[3], expected[2], expected[3]), rt.Rect);
    }

    [Fact]
    public void Offsets_move_the_edges_and_nested_rects_follow_their_parent()
    {
        var canvas = MakeCanvas();
        var panel = UIComponents.CreateObject("panel", canvas.Transform).GetRectTransform()!;
        panel.Stretch();
        // OffsetMin and OffsetMax are the distances of the lower-left and upper-right corners from
        // their anchors. SizeDelta is their difference, (-30 - 10, -40 - 20), and with a centred
        // pivot the anchored position is their midpoint, (-10, -10).
        panel.OffsetMin = new Vector2(10f, 20f);
        panel.OffsetMax = new Vector2(-30f, -40f);
        Assert.Equal(new Vector2(-40f, -60f), panel.SizeDelta);
        Assert.Equal(new Vector2(-10f, -10f), panel.AnchoredPosition);
        AssertRect(new Rect(10f, 20f, 760f, 540f), WorldRect(panel));

        // A child stretched over the right half of the panel, then a point child in its upper-right corner.
        var half = UIComponents.CreateObject("half", panel).GetRectTransform()!;
        half.AnchorMin = new Vector2(0.5f, 0f);
        half.AnchorMax = Vector2.One;
        half.SizeDelta = Vector2.Zero;
        var corner = MakeRect("corner", half, 0f, 0f, 20f, 20f);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        // The panel covers x from 10 to 770, so its right half starts at 390 and is 380 wide. The
        // corner object has its pivot at its own upper right and therefore ends exactly at (770,
        // 560).
        AssertRect(new Rect(390f, 20f, 380f, 540f), WorldRect(half));
        AssertRect(new Rect(750f, 540f, 20f, 20f), WorldRect(corner));

        // Changing the parent's size re-lays the whole subtree (cached world placements included).
        panel.OffsetMax = new Vector2(-10f, -20f);
        AssertRect(new Rect(770f, 560f, 20f, 20f), WorldRect(corner));
    }

    [Fact]
    public void World_corners_run_lower_left_upper_left_upper_right_lower_right()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("r", canvas.Transform, 100f, 200f, 40f, 30f);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal([new Vector3(100f, 200f, 0f), new Vector3(100f, 230f, 0f), new Vector3(140f, 230f, 0f), new Vector3(140f, 200f, 0f)], c);
        // The local corners keep the same order but start at zero, because MakeRect puts the pivot
        // in the lower-left corner.
        rt.GetLocalCorners(c);
        Assert.Equal([Vector3.Zero, new Vector3(0f, 30f, 0f), new Vector3(40f, 30f, 0f), new Vector3(40f, 0f, 0f)], c);
    }

    [Fact]
    public void Size_and_edge_helpers_keep_the_anchors_they_should()
    {
        var canvas = MakeCanvas();
        var rt = UIComponents.CreateObject("r", canvas.Transform).GetRectTransform()!;
        rt.AnchorMin = new Vector2(0.25f, 0f);
        rt.AnchorMax = new Vector2(0.75f, 1f);
        // The anchors span 400 units, so a width of 100 has to come from a negative SizeDelta
        // while the anchors stay where they are.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100f);
        Assert.Equal(100f, rt.Rect.width, 3);
        Assert.Equal(new Vector2(0.25f, 0f), rt.AnchorMin);

        // An inset of 10 from the top of 600 puts the upper edge at 590, and a height of 50 puts
        // the lower edge at 540.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10f, 50f);
        var r = WorldRect(rt);
        Assert.Equal(540f, r.y, 3);
        Assert.Equal(50f, r.height, 3);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5f, 30f);
        Assert.Equal(5f, WorldRect(rt).x, 3);
    }

    [Fact]
    public void Overlay_root_is_the_screen_and_follows_resizes_and_the_scaler()
    {
        var canvas = MakeCanvas();
        var full = UIComponents.CreateObject("full", canvas.Transform).GetRectTransform()!;
        full.Stretch();
        AssertRect(new Rect(0f, 0f, 800f, 600f), WorldRect(full));

        Screen.SetSize(1000, 500);
        AssertRect(new Rect(0f, 0f, 1000f, 500f), WorldRect(full));

        // The screen is half the reference resolution in both directions, so the scale factor is
        // 0.5. The canvas then measures 1080 x 1920 in its own units around a centred pivot, while
        // world rectangles stay in pixels: the 200 x 100 button covers 100 x 50.
        Screen.SetSize(540, 960);
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 1f;
        // No frame is run in this test, so the scaler is applied by hand before the factor is
        // read.
        scaler.Apply();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        AssertRect(new Rect(-540f, -960f, 1080f, 1920f), canvas.RectTransform!.Rect);
        AssertRect(new Rect(0f, 0f, 540f, 960f), WorldRect(full));
        var button = MakeRect("b", canvas.Transform, 100f, 100f, 200f, 100f);
        AssertRect(new Rect(50f, 50f, 100f, 50f), WorldRect(button));
    }

    [Fact]
    public void Reparenting_with_world_position_kept_changes_the_anchored_position()
    {
        var canvas = MakeCanvas();
        var a = MakeRect("a", canvas.Transform, 100f, 100f, 200f, 200f);
        var b = MakeRect("b", canvas.Transform, 150f, 160f, 10f, 10f);
        // Keeping the world position means the anchored position is worked out again from the new
        // parent's lower-left corner: 150 - 100 and 160 - 100.
        b.SetParent(a, true);
        Assert.Equal(new Vector2(50f, 60f), b.AnchoredPosition);
        AssertRect(new Rect(150f, 160f, 10f, 10f), WorldRect(b));
    }

    [Fact]
    public void A_template_with_a_rect_builds_a_UI_object_and_a_copy_keeps_the_layout()
    {
        var canvas = MakeCanvas();
        // An entry with a "rect" gets a RectTransform. For such an entry "position" still supplies
        // the depth, while x and y come from the anchors and the anchored position.
        var template = ObjectTemplate.Parse("""
            {
              "name": "Form",
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "children": [
                { "name": "FrontPanel", "position": [0, 0, 5], "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [10, 20], "sizeDelta": [30, 40] },
                  "components": [ { "type": "Image", "fields": { "FillAmount": 0.5 } } ] },
                { "name": "Plain" }
              ]
            }
            """);
        var form = EngineObject.Instantiate(template, canvas.Transform);
        var panel = (RectTransform)form.Transform.Find("FrontPanel")!;
        Assert.IsNotType<RectTransform>(form.Transform.Find("Plain"));
        AssertRect(new Rect(10f, 20f, 30f, 40f), WorldRect(panel));
        Assert.Equal(5f, panel.LocalPosition.z);
        Assert.Equal(0.5f, panel.SceneObject.GetComponent<Image>()!.FillAmount);

        // This copies the live object instead of the template, so the layout and the depth have to
        // survive cloning as well as parsing.
        var copy = EngineObject.Instantiate(form, canvas.Transform);
        var copyPanel = (RectTransform)copy.Transform.Find("FrontPanel")!;
        AssertRect(new Rect(10f, 20f, 30f, 40f), WorldRect(copyPanel));
        Assert.Equal(5f, copyPanel.LocalPosition.z);
        Assert.Equal(Vector2.One, ((RectTransform)copy.Transform).AnchorMax);
    }

    [Fact]
    public void A_camera_canvas_fills_the_view_of_its_camera()
    {
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3f;
        camObj.Transform.Position = new Vector3(1f, 2f, -10f);
        var canvas = MakeCanvas();
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 50f;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        var img = Add<Image>(MakeRect("img", canvas.Transform, 200f, 150f, 400f, 300f));

        // The canvas stands PlaneDistance in front of the camera: -10 + 50 = 40. An orthographic
        // size of 3 shows 6 world units over 600 pixels, yet the image's screen rectangle keeps
        // its canvas numbers.
        Assert.Equal(new Vector3(1f, 2f, 40f), canvas.Transform.Position);
        var item = Assert.Single(Assert.Single(UIDrawList.Build()).Items);
        AssertRect(new Rect(200f, 150f, 400f, 300f), item.ScreenRect);

        var es = new SceneObject("es").AddComponent<EventSystem>();
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { Position = new Vector2(400f, 300f) }, hits);
        Assert.Same(img.SceneObject, Assert.Single(hits).SceneObject);
        Assert.Equal(50f, hits[0].Distance, 3);
        // x = 100 lies left of the image, which starts at 200. The list still holds the earlier
        // hit, so finding it empty also shows that RaycastAll clears its results.
        es.RaycastAll(new PointerEventData(es) { Position = new Vector2(100f, 300f) }, hits);
        Assert.Empty(hits);
    }
}
