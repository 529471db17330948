/*
 * Tests GuideHintUiTarget and GuideHintUITargetAnimat, which find a target by its scene path and
 * lay their marker and click catcher over it. Each behaviour test takes an inactive hint from
 * NewHintObject, fills in its fields and only then activates it, since delays count from enabling.
 * Rect places targets under the fixture's canvas, hence paths such as "Canvas/Late", while a world
 * object is found by its bare name. Idle advances frames of 0.05 s, after which visibility, size
 * and position are compared with the target's.
 */
using Engine;
using Engine.UI;
using Vx;

namespace Game.Tests.View;

/// <summary>The two kinds of guide hint on an 800 × 600 overlay canvas at 20 frames a second.</summary>
public sealed class GuideHintTests : WidgetTestBase
{
    /// <summary>A hint object with a marker and a click catcher, built inactive so the fields are set before it wakes.</summary>
    (SceneObject Obj, RectTransform Put, Image Hand) NewHintObject()
    {
        var obj = new SceneObject("Hint", rectTransform: true);
        obj.SetActive(false);
        obj.Transform.SetParent(Canvas.Transform, false);
        ((RectTransform)obj.Transform).Stretch();
        var put = Follower("Put", obj.Transform);
        var hand = Follower("HandImage", obj.Transform);
        return (obj, put, Add<Image>(hand));
    }

    /// <summary>A follower anchored at its parent's centre, as the hint templates lay them out.</summary>
    RectTransform Follower(string name, Transform parent)
    {
        var rt = Rect(name, 0f, 0f, 10f, 10f, parent);
        // With the pivot in the middle, a follower's position is also the centre of its rectangle,
        // so a new size or scale spreads evenly around the target.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        return rt;
    }

    /// <summary>
    /// Compares world rectangles by their centres, which makes the result independent of how each
    /// one is anchored or pivoted.
    /// </summary>
    static Vector2 Centre(RectTransform rt) => MyCommon.RectTransformExtension.GetWorldRect(rt).Center;

    [Fact]
    public void Ui_target_hint_waits_for_its_target_then_covers_it_and_shows_the_marker_after_the_delay()
    {
        var (obj, put, hand) = NewHintObject();
        var hint = obj.AddComponent<GuideHintUiTarget>();
        hint.put = put.SceneObject;
        hint.handImage = hand;
        // Nothing exists at this path yet; the hint has to keep looking after it is enabled.
        hint.targetPath = "Canvas/Late";
        int taps = 0;
        hint.SetClickAction(() => taps++);
        obj.SetActive(true);
        Assert.False(put.SceneObject.ActiveSelf);
        Assert.False(hand.SceneObject.ActiveSelf);

        // These 0.4 s already exceed the marker's 0.3 s delay. As the delay runs from enabling and
        // not from finding the target, the marker may show in the first frame after the target
        // appears.
        Idle(8); // 0.4 s without a target: nothing shows
        Assert.False(hand.SceneObject.ActiveSelf);
        Assert.False(put.SceneObject.ActiveSelf);

        var target = Rect("Late", 300f, 200f, 80f, 60f);
        Idle();
        Assert.True(hand.SceneObject.ActiveSelf);
        Assert.True(put.SceneObject.ActiveSelf); // more than 0.3 s since enabling
        Assert.Equal(new Vector2(80f, 60f), hand.RectTransform!.SizeDelta);
        Assert.Equal(target.Position, hand.RectTransform.Position);
        Assert.Equal(Centre(target), Centre(put));

        // The point lies inside the target's area, x 300 to 380 and y 200 to 260, now covered by
        // the hand image, which reports the tap to the action.
        Touch(320f, 220f);
        Lift();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Ui_target_hint_marker_waits_for_the_delay_when_the_target_is_there()
    {
        Rect("Here", 300f, 200f, 80f, 60f);
        var (obj, put, hand) = NewHintObject();
        var hint = obj.AddComponent<GuideHintUiTarget>();
        hint.put = put.SceneObject;
        hint.handImage = hand;
        hint.targetPath = "Canvas/Here";
        obj.SetActive(true);
        var shownAt = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            Idle();
            shownAt.Add(put.SceneObject.ActiveSelf);
        }

        // Real time 0.05 … 0.4 s after enabling: shown from 0.3 s on.
        Assert.Equal([false, false, false, false, false, true, true, true], shownAt);
        Touch(320f, 220f);
        Lift(); // no action set: ignored
    }

    /// <summary>
    /// The 1 + 12 frames below make 0.65 s. At time scale 1 the ring has shrunk from 7 to 1 by
    /// then; at 0 the game time stands still and it remains at 7.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(0f, 7f)]
    public void Ring_mask_shrinks_from_seven_in_game_time(float timeScale, float expected)
    {
        Rect("Goal", 300f, 200f, 80f, 60f);
        var (obj, put, hand) = NewHintObject();
        var handObj = Rect("Pointer", 0f, 0f, 10f, 10f, obj.Transform).SceneObject;
        var ring = Follower("Ring", obj.Transform);
        var hint = obj.AddComponent<GuideHintUITargetAnimat>();
        (hint.put, hint.hand, hint.handImage, hint.mask) = (put.SceneObject, handObj, hand, ring.SceneObject);
        (hint.targetPath, hint.showHint, hint.showMask) = ("Canvas/Goal", true, true);
        obj.SetActive(true);
        Assert.False(ring.SceneObject.ActiveSelf);

        // The time scale is global, so the finally block restores 1 even when an assertion fails;
        // otherwise later tests would run with a stopped clock.
        Time.TimeScale = timeScale;
        try
        {
            Idle();
            // One frame is enough here, even at time scale 0: this hint shows its marker without
            // the 0.3 s wait of GuideHintUiTarget, and only the shrinking depends on game time.
            Assert.True(put.SceneObject.ActiveSelf && handObj.ActiveSelf && ring.SceneObject.ActiveSelf);
            Idle(12);
            Assert.Equal(expected, ring.LocalScale.x, 3);
            Assert.Equal(Centre(GameObjectRect("Canvas/Goal")), Centre(ring));
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        // Disabled and enabled again: hidden, and it stays hidden (shown once only).
        obj.SetActive(false);
        obj.SetActive(true);
        Idle(2);
        Assert.False(put.SceneObject.ActiveSelf || handObj.ActiveSelf || ring.SceneObject.ActiveSelf);
    }

    static RectTransform GameObjectRect(string path) => (RectTransform)SceneObject.Find(path)!.Transform;

    [Fact]
    public void Animated_hint_follows_a_world_target_through_the_main_camera()
    {
        // The camera is never handed to the hint, which has to find it as the main camera through
        // this tag.
        var cameraObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObj.AddComponent<Camera>();
        cameraObj.Transform.Position = new Vector3(0f, 0f, -10f);
        var deer = new SceneObject("Deer");
        deer.Transform.Position = new Vector3(2f, 1f, 0f);

        var (obj, put, hand) = NewHintObject();
        var hint = obj.AddComponent<GuideHintUITargetAnimat>();
        (hint.put, hint.handImage, hint.targetPath, hint.showHint) = (put.SceneObject, hand, "Deer", true);
        obj.SetActive(true);
        Idle();

        var screen = camera.WorldToScreenPoint(deer.Transform.Position);
        // Repeats the expected path of the position: world to screen by the camera, then screen to
        // the marker's parent. The camera argument is null because the parent sits on an overlay
        // canvas.
        RectConversions.ScreenPointToLocalPointInRectangle(put.ParentRect!, new Vector2(screen.x, screen.y), null, out var local);
        // Holds because the follower is anchored in the middle of its parent; the depth of the
        // target is dropped, leaving z at 0.
        Assert.Equal(new Vector3(local.x, local.y, 0f), put.LocalPosition);
        Assert.True(put.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Geometry_queries_of_a_rectangle_in_world_space()
    {
        var (obj, _, _) = NewHintObject();
        // The hint stays inactive and has no target, since the geometry queries depend only on the
        // rectangle passed in.
        var hint = obj.AddComponent<GuideHintUiTarget>();
        var r = Rect("R", 100f, 100f, 80f, 40f);
        r.LocalScale = new Vector3(2f, 0.5f, 1f);
        var p = r.Position;

        // Size 80 × 40 under scale (2, 0.5) gives 160 × 20 in the world, so the half extents used
        // below are 80 and 10.
        Assert.Equal(new Vector3(160f, 20f, 0f), hint.GetRectTransformWorldSize(r));
        Assert.Equal(Vector3.Zero, hint.WorldPointToRectTransformViewportPoint(p, r));
        // Viewport points are measured from the middle: zero is p itself, and (0.5, 0.5) is the
        // upper right corner. The four edge midpoints that follow come in the order top, bottom,
        // right, left.
        Assert.Equal(p + new Vector3(80f, 10f, 0f), hint.ViewportPointToRectTransformPos(new Vector3(0.5f, 0.5f, 0f), r));
        Assert.Equal(
            [p + new Vector3(0f, 10f, 0f), p - new Vector3(0f, 10f, 0f), p + new Vector3(80f, 0f, 0f), p - new Vector3(80f, 0f, 0f)],
            hint.GetRectTransformTBRL(r));
        // With the world's own axes as the target space, the vector must come back unchanged.
        Assert.Equal(new Vector3(1f, 2f, 3f), hint.TransformVectorFormWorldToSpace(new Vector3(1f, 2f, 3f), Vector3.Right, Vector3.Up, Vector3.Forward));
    }
}
