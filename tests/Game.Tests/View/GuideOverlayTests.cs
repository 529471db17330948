using Engine;
using Engine.Templating;
using Engine.UI;
using MyCommon;
using Vx;

namespace Game.Tests.View;

/// <summary>
/// The tutorial overlay on an 800 × 600 screen at 20 frames a second: an overlay canvas template (mask, "Hints",
/// a highlight container) above the game's canvas, on which two buttons stand.
/// </summary>
public sealed class GuideOverlayTests : WidgetTestBase
{
    readonly ObjectTemplate canvasTemplate;
    readonly RectTransform targetRect;
    readonly List<string> clicks = [];

    public GuideOverlayTests()
    {
        GameComponents.RegisterAll();
        targetRect = Rect("Target", 100f, 100f, 100f, 50f);
        AddButton(targetRect, "target");
        AddButton(Rect("Other", 500f, 300f, 100f, 50f), "other");
        canvasTemplate = new GuideOverlayTemplate().Template;
    }

    GuideObjectManager Manager => GuideObjectManager.GetInstance();

    void AddButton(RectTransform rect, string name)
    {
        Add<Image>(rect);
        Add<Button>(rect).OnClick.AddListener(() => clicks.Add(name));
    }

    static SceneObject NewHint(string name = "Hint") => new(name, rectTransform: true);

    static Vector2 Centre(RectTransform rt)
    {
        var c = RectTransformExtension.GetWorldRect(rt);
        return c.Center;
    }

    void Tap(float x, float y)
    {
        Touch(x, y);
        Lift();
    }

    [Fact]
    public void Operations_before_init_log_the_error_and_do_nothing()
    {
        ExpectLog("_guideCanvas为null, 请先初始化GuideObjectManager");
        using var log = new LogCapture();
        Manager.ClearHints();
        Manager.Show();
        Assert.Equal(2, log.Entries.Count(e => e.Message == GuideObjectManager.NotInitialisedError));
        Tap(150f, 125f);
        Assert.Equal(["target"], clicks);
    }

    [Fact]
    public void Init_names_the_overlay_and_shows_hints_for_the_found_pieces_only()
    {
        Manager.Init(canvasTemplate);
        var canvas = Manager.Canvas!;
        Assert.Equal("GuideCanvas", canvas.SceneObject.Name);
        Assert.Equal(Vector3.One, canvas.Transform.LocalScale);

        Manager.ShowHints("Canvas/Target", NewHint("First"));
        GameLoop.Step();
        var first = canvas.highlights.Single();

        var hint = NewHint();
        Manager.ShowHints("Canvas/Target|Missing", hint);
        GameLoop.Step();
        Assert.False(first.Alive());
        Assert.Single(canvas.highlights);
        Assert.Equal("Hints", hint.Transform.Parent!.Name);
        Assert.Equal(7f, canvas.canvas!.PlaneDistance);
        Assert.Single(canvas.Transform.Find("Hints")!.Children);

        // An empty path: no highlight, but the hint is placed and the overlay activated.
        canvas.Hide();
        var lone = NewHint("Lone");
        Manager.ShowHints(string.Empty, lone);
        Assert.Empty(canvas.highlights);
        Assert.True(canvas.SceneObject.ActiveSelf);
        Assert.Equal("Hints", lone.Transform.Parent!.Name);

        Manager.ShowCurrentGuideName("purpose", "step", "done");
        Assert.Equal(("purpose", "step", "done"), (canvas.currentGuidePurposeName, canvas.currentGuideStepName, canvas.currentFinishedGuideStepName));
    }

    [Fact]
    public void Highlight_shrinks_from_the_screen_diagonal_then_follows_its_target_in_late_update()
    {
        Manager.Init(canvasTemplate);
        Manager.ShowHints("Canvas/Target", NewHint());
        var h = Manager.Canvas!.highlights.Single();
        var rt = h.RectTransform!;
        Assert.Equal(new Vector2(100f, 50f), rt.SizeDelta);

        GameLoop.Step(); // starts: a 1000 × 1000 square (the 800 × 600 diagonal), shrinking towards the diagonal of the target
        Assert.False(h.RaycastTarget);
        var mask = h.Transform.Find("Mask")!.SceneObject.GetComponent<Image>()!;
        Assert.True(mask.Enabled);
        Assert.True(rt.SizeDelta.x > 112f && rt.SizeDelta.x < 1000f, rt.SizeDelta.ToString());

        for (int i = 0; i < 3; i++) GameLoop.Step();
        Assert.False(mask.Enabled);
        Assert.Equal(new Vector2(100f, 50f), rt.SizeDelta);

        targetRect.AnchoredPosition = new Vector2(300f, 200f);
        targetRect.SizeDelta = new Vector2(60f, 40f);
        GameLoop.Step();
        Assert.Equal(Centre(targetRect), Centre(rt));
        Assert.Equal(new Vector2(60f, 40f), rt.SizeDelta);
    }

    [Fact]
    public void Mask_lets_taps_through_only_inside_highlights_while_blocking()
    {
        Manager.Init(canvasTemplate);
        Manager.ShowHints("Canvas/Target", NewHint());
        Idle(4);

        Manager.Show();
        Tap(150f, 125f);
        Tap(550f, 325f);
        Assert.Equal(["target"], clicks);

        Manager.Hide();
        Tap(550f, 325f);
        Assert.Equal(["target", "other"], clicks);

        // A second Show without Clear: the old highlight stays but no longer lets taps through.
        Manager.Show();
        var old = Manager.Canvas!.highlights.Single();
        Manager.Canvas.Show([], null);
        Idle();
        Assert.True(old.Alive());
        Tap(150f, 125f);
        Assert.Equal(["target", "other"], clicks);
    }

    [Fact]
    public void Overlapping_highlights_and_the_hit_test()
    {
        var wide = Rect("Wide", 50f, 50f, 300f, 200f);
        Manager.Init(canvasTemplate);
        Manager.ShowHints("Canvas/Target|Canvas/Wide", NewHint());
        Idle(4);
        var canvas = Manager.Canvas!;
        Assert.Equal(2, canvas.highlights.Count);
        Assert.True(canvas.HitTestHighlights(new Vector2(150f, 125f), null));
        Assert.True(canvas.HitTestHighlights(new Vector2(60f, 60f), null));
        Assert.False(canvas.HitTestHighlights(new Vector2(360f, 60f), null));
        Assert.False(canvas.HitTestHighlights(new Vector2(350f, 150f), null)); // the upper edge is outside
        Assert.True(wide.Alive());
    }

    [Fact]
    public void Pointing_hand_passes_its_click_to_the_first_button_below()
    {
        // The hand over the target button, and a plain image between them.
        Rect("Plain", 100f, 100f, 100f, 50f).SceneObject.AddComponent<Image>();
        var hand = Rect("Hand", 120f, 110f, 40f, 30f);
        Add<Image>(hand);
        Add<GuideTargetHand>(hand);
        Idle();

        Tap(130f, 120f);
        Assert.Equal(["target"], clicks);

        // Away from the hand nothing is passed on, and the plain image swallows the tap.
        Tap(190f, 140f);
        Assert.Equal(["target"], clicks);
    }

    [Fact]
    public void World_target_is_highlighted_through_the_active_ui_hint_hand()
    {
        var world = new SceneObject("Deer");
        world.AddComponent<ShapeRenderer>();
        Manager.Init(canvasTemplate);

        // Without an active UI-target hint no highlight is made.
        Manager.ShowHints("Deer", null);
        Assert.Empty(Manager.Canvas!.highlights);

        var hintObj = ActiveUiHint("UiHint", Canvas.Transform, out var handRect);
        Idle(); // the hint lays its hand over the target

        Manager.ShowHints("Deer", null);
        var h = Manager.Canvas.highlights.Single();
        Assert.True(h.targetIsRender);
        Assert.Same(handRect, h.target);
        Idle(4);
        Assert.Equal(handRect.Position, h.Transform.Position);
        Assert.Equal(handRect.SizeDelta, h.RectTransform!.SizeDelta);

        // The next step's hint arrives with the overlay's call, which clears the old one at the end of the frame: the
        // highlight borrows the new hint's hand, which stays.
        hintObj.Transform.SetParent(Manager.Canvas.Transform.Find("Hints"), false);
        var later = new SceneObject("LaterRoot", rectTransform: true); // after the overlay in the scene's order
        var next = ActiveUiHint("NextHint", later.Transform, out var nextHand);
        Manager.ShowHints("Deer", next);
        Assert.Same(nextHand, Manager.Canvas.highlights.Single().target);
        Idle();
        Assert.True(hintObj.IsNull());
        Assert.Same(nextHand, Manager.Canvas.highlights.Single().target);
    }

    /// <summary>An active UI-target hint with a hand of 10 × 10 on "Canvas/Target".</summary>
    SceneObject ActiveUiHint(string name, Transform parent, out RectTransform hand)
    {
        var obj = new SceneObject(name, rectTransform: true);
        obj.SetActive(false);
        obj.Transform.SetParent(parent, false);
        hand = Rect("HandImage", 0f, 0f, 10f, 10f, obj.Transform);
        var hint = obj.AddComponent<GuideHintUiTarget>();
        hint.handImage = hand.SceneObject.AddComponent<Image>();
        hint.targetPath = "Canvas/Target";
        obj.SetActive(true);
        return obj;
    }
}
