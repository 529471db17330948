/*
 * Drives two touch widgets frame by frame and checks what they do to their listeners, graphics and
 * transforms. Each class builds its widget in the constructor on the touch and clock helpers of
 * WidgetTestBase; a test then presses with Touch, ends the press with Lift and lets frames pass
 * with Idle. Callbacks write into a field, clicks or changes, which the tests read between frames.
 * The order matters: a count has to be taken before the lift or switch whose effect it is compared
 * with.
 */
using Engine;
using Engine.UI;
using Vx;

namespace Game.Tests.View;

/// <summary>The long-press button, driven by touches through the event system on a 100 Hz clock.</summary>
public sealed class LPressButtonTests : WidgetTestBase
{
    readonly LPressButton button;
    readonly RectTransform rect;
    readonly ParticleSystem particles;
    readonly List<float> clicks = [];

    public LPressButtonTests()
        : base(step: 0.01)
    {
        rect = Rect("button", 100f, 100f, 100f, 50f);
        var image = Add<Image>(rect);
        button = Add<LPressButton>(rect);
        button.TargetGraphic = image;
        var psObj = new SceneObject("press fx");
        // The object stays inactive until PlayOnAwake is off, so activating it cannot start the
        // particles. The short press test relies on this when it expects them to be still while
        // the finger is down.
        psObj.SetActive(false);
        psObj.Transform.SetParent(rect, false);
        particles = psObj.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        psObj.SetActive(true);
        // Storing the time of each click instead of a count lets the long press test work out the
        // delay and the intervals.
        button.OnClick.AddListener(() => clicks.Add(Time.RealtimeSinceStartup));
        Idle();
    }

    float Scale => rect.LocalScale.x;

    void Hold(int frames)
    {
        for (int i = 0; i < frames; i++) Touch(150f, 125f);
    }

    [Fact]
    public void A_short_press_clicks_once_on_release_with_the_small_big_normal_feedback()
    {
        // 15 frames of 0.01 s make 0.15 s, short of the 0.2 s after which a held button starts to
        // repeat.
        Hold(15);
        Assert.Empty(clicks);
        Assert.False(particles.IsPlaying);
        Lift();
        Assert.Single(clicks);
        Assert.True(particles.IsPlaying);

        var scales = new List<float> { Scale };
        for (int i = 0; i < 50; i++)
        {
            Idle();
            scales.Add(Scale);
        }

        Assert.Equal(0.7f, scales.Min(), 2);
        Assert.Equal(1.2f, scales.Max(), 2);
        Assert.Equal(1f, scales[^1]);
        // IndexOf gives the first frame with each extreme, so the dip to 0.7 has to come before
        // the overshoot to 1.2.
        Assert.True(scales.IndexOf(scales.Min()) < scales.IndexOf(scales.Max()));
        Assert.Single(clicks);
    }

    [Fact]
    public void A_long_press_repeats_at_a_quickening_rate_and_gives_no_release_click()
    {
        // The press frame is stepped alone so that its time can be noted; the 99 frames after it
        // complete a hold of about one second.
        Touch(150f, 125f);
        float pressed = Time.RealtimeSinceStartup;
        Hold(99);
        int held = clicks.Count;
        Lift();
        Idle(30);

        Assert.Equal(held, clicks.Count);
        Assert.True(button.IsLongPress);
        Assert.Equal(1f, Scale);
        Assert.InRange(clicks[0] - pressed, 0.2f, 0.215f);
        var intervals = clicks.Zip(clicks.Skip(1), (a, b) => b - a).ToList();
        Assert.InRange(intervals[0], 0.09f, 0.115f);
        // Clicks fall on whole frames, so an interval of 0.095 s shows up as 0.09 or 0.10 s. An
        // interval may therefore exceed the one before by one frame, 0.01 s, plus a little for
        // float rounding.
        Assert.All(intervals.Zip(intervals.Skip(1)), p => Assert.True(p.Second <= p.First + 0.0101f, $"{p.Second} after {p.First}"));
        Assert.All(intervals, i => Assert.True(i > 0.02f));
        // The interval eases once per repeated click, by that frame's game time: slowly on a fast clock.
        Assert.True(intervals[^1] < intervals[0] - 0.005f, $"last interval {intervals[^1]}");
        Assert.InRange(button.RepeatInterval, 0.02f, 0.095f);
    }

    [Fact]
    public void Losing_interactability_during_a_long_press_stops_the_repeats_and_restores_the_scale()
    {
        // 0.4 s is past the 0.2 s delay, so the repeats are already running when the button is
        // switched off.
        Hold(40);
        Assert.NotEmpty(clicks);
        button.Interactable = false;
        int before = clicks.Count;
        Hold(40);
        Assert.Equal(before, clicks.Count);
        Assert.Equal(1f, Scale);
        Lift();
        Assert.Equal(before, clicks.Count);
    }

    [Fact]
    public void The_repeats_go_on_while_the_finger_is_held_outside_the_button()
    {
        Hold(25);
        int inside = clicks.Count;
        Assert.True(inside > 0);
        for (int i = 0; i < 30; i++) Touch(500f, 500f);
        Assert.True(clicks.Count > inside);
        Lift();
        int after = clicks.Count;
        Idle(20);
        Assert.Equal(after, clicks.Count);
    }
}

public sealed class SliderButtonTests : WidgetTestBase
{
    readonly RectTransform track;
    readonly RectTransform handle;
    readonly SliderButton slider;
    readonly Sprite bgLeft = new("bgLeft", new Vector2(1, 1));
    readonly Sprite bgRight = new("bgRight", new Vector2(1, 1));
    readonly Sprite handleLeft = new("handleLeft", new Vector2(1, 1));
    readonly Sprite handleRight = new("handleRight", new Vector2(1, 1));
    int changes;

    public SliderButtonTests()
    {
        var view = Rect("view", 0f, 0f, 800f, 600f);
        Add<Image>(view);
        // The content is twice as wide as the 800 pixel view, which gives a horizontal drag room
        // to scroll.
        Content = Rect("content", 0f, 0f, 1600f, 600f, view);
        Add<Image>(Content);
        var scroll = Add<ScrollRect>(view);
        scroll.Content = Content;
        scroll.Vertical = false;

        track = Rect("track", 300f, 300f, 60f, 30f, Content);
        handle = Rect("handle", 0f, 0f, 30f, 30f, track);
        slider = Add<SliderButton>(track);
        slider.BgImg = Add<Image>(track);
        slider.handleImg = Add<Image>(handle);
        slider.BgHighlightedSprite = bgLeft;
        slider.BgPressedSprite = bgRight;
        slider.handleHighlightedSprite = handleLeft;
        slider.handlePressedSprite = handleRight;
        slider.handleParent = track;
        slider.handle = handle;
        slider.OnChange = () => changes++;
        Idle();
    }

    RectTransform Content { get; }

    void Tap()
    {
        // The point lies near the left end of the track, and a second tap there slides the handle
        // back from the right. The toggle thus goes by its state, not by the end that was touched.
        Touch(310f, 310f);
        Lift();
    }

    [Fact]
    public void A_tap_slides_the_handle_a_tenth_per_frame_to_the_other_end()
    {
        Assert.Equal(120f, slider.handleParentWidth);
        Tap();
        // At a tenth per frame the value is near 0.4 or 0.5 here. OnChange has to wait for the end
        // of the slide, so nothing is counted yet.
        Idle(4);
        Assert.True(slider.isMove);
        Assert.InRange(slider.value, 0.3f, 0.7f);
        Assert.Equal(0, changes);

        Idle(8);
        Assert.False(slider.isMove);
        Assert.Equal(1f, slider.value);
        Assert.Equal(SliderButton.handlerState.right, slider.nowState);
        Assert.Same(bgRight, slider.BgImg!.Sprite);
        Assert.Same(handleRight, slider.handleImg!.Sprite);
        Assert.Equal(new Vector2(120f, 0f), handle.AnchoredPosition);
        Assert.Equal(1, changes);

        Tap();
        Idle(12);
        Assert.Equal(0f, slider.value);
        Assert.Equal(SliderButton.handlerState.left, slider.nowState);
        Assert.Same(bgLeft, slider.BgImg.Sprite);
        Assert.Same(handleLeft, slider.handleImg.Sprite);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void With_lucency_a_press_dims_the_images_and_the_release_restores_them()
    {
        slider.lucency = true;
        Touch(310f, 310f);
        Assert.Equal(0.9f, slider.BgImg!.Color.a);
        Assert.Equal(0.95f, slider.handleImg!.Color.a);
        Assert.Equal(0.95f, slider.color.a);
        Lift();
        Assert.Equal(1f, slider.BgImg.Color.a);
        Assert.Equal(1f, slider.handleImg.Color.a);
    }

    [Fact]
    public void A_drag_on_the_toggle_does_not_scroll_the_view_around_it()
    {
        // The finger leaves the 60 pixel track after the first step, at x = 290, yet the view must
        // stay put: the drag belongs to the widget it began on.
        for (float x = 310f; x >= 150f; x -= 20f) Touch(x, 310f);
        Lift();
        Assert.Equal(0f, Content.AnchoredPosition.x);

        // Elsewhere on the same view a drag scrolls.
        for (float x = 600f; x >= 440f; x -= 20f) Touch(x, 100f);
        Lift();
        // This drag covers the same 160 pixels to the left, and more than 100 of them must reach
        // the content.
        Assert.True(Content.AnchoredPosition.x < -100f);
    }
}
