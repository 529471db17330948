/*
 * Checks how UI elements adapt to the screen: canvas scaling by aspect ratio, tablet insets,
 * pictures that cover their parent, group canvases and the notch area. Most tests set a screen
 * size or build a rectangle, add the component under test, step the game loop so that it applies
 * itself, and read the result from the component or its RectTransform. Screen and NotchUtils are
 * static, so a test has to set them before it adds the component that reads them.
 */
using Engine;
using Engine.UI;
using MyCommon;

namespace Game.Tests.View;

public sealed class ScreenAdaptationTests : WidgetTestBase
{
    /// <summary>
    /// The match is where width / height falls between 9:16 (0.5625) and 3:4 (0.75), limited to 0
    /// and 1. For 1200 x 1920 that is (0.625 - 0.5625) / 0.1875 = 1/3. The switch to tablet lies
    /// somewhere between 0.725, still a phone, and 0.911.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, false)]
    [InlineData(1080, 2340, 0f, false)] // taller than 9:16
    [InlineData(1200, 1920, 1f / 3f, false)]
    [InlineData(1668, 2388, 0.72529f, false)]
    [InlineData(1100, 1500, 1f, true)] // match 0.911: from the threshold on, by height alone
    [InlineData(1536, 2048, 1f, true)]
    [InlineData(2048, 1536, 1f, true)] // squarer than 3:4
    public void The_canvas_matches_width_on_phones_and_height_on_tablets(int w, int h, float match, bool tablet)
    {
        Screen.SetSize(w, h);
        var obj = UIComponents.CreateObject("UICanvas", null, typeof(Canvas), typeof(CanvasScaler));
        var scaler = obj.GetComponent<CanvasScaler>()!;
        var auto = obj.AddComponent<CanvasScalerAutoMatch>();
        GameLoop.Step();

        Assert.Equal(match, scaler.MatchWidthOrHeight, 4);
        Assert.Equal(tablet, auto.isIPad);
        Assert.Same(auto, CanvasScalerAutoMatch.Instance);
        Assert.Same(scaler, auto.Scaler);
    }

    [Fact]
    public void Ratio_and_remap()
    {
        Assert.Equal(0.75f, CanvasScalerAutoMatch.Ratio(new Vector2(1536, 2048)));
        // Half of the input range lands on half of the output range: 10 + 0.5 x 10 = 15.
        Assert.Equal(15f, CanvasScalerAutoMatch.Remap(0.5f, 0f, 1f, 10f, 20f));
        Assert.Equal(20f, CanvasScalerAutoMatch.Remap(7f, 0f, 1f, 10f, 20f)); // the input is limited to its range
        Assert.Equal(10f, CanvasScalerAutoMatch.Remap(-7f, 0f, 1f, 10f, 20f));
    }

    [Theory]
    [InlineData(1536, 2048, 40f, -60f)]
    [InlineData(1080, 1920, 0f, 0f)]
    public void Tablet_insets_apply_only_on_tablets(int w, int h, float left, float offsetMaxX)
    {
        Screen.SetSize(w, h);
        var scalerObj = UIComponents.CreateObject("UICanvas", null, typeof(Canvas), typeof(CanvasScaler));
        scalerObj.AddComponent<CanvasScalerAutoMatch>();
        // The canvas is stepped before the panel exists, so whether this is a tablet is already
        // settled when the layout applies its insets.
        GameLoop.Step();

        var rt = Rect("panel", 0f, 0f, 0f, 0f);
        rt.Stretch();
        Add<QOMLeftRightLayout>(rt).leftRightForIpad = new Vector2(40f, 60f);
        GameLoop.Step();

        Assert.Equal(left, rt.OffsetMin.x, 3);
        // OffsetMax is measured from the parent's right edge, so an inset of 60 to the left reads
        // as -60.
        Assert.Equal(offsetMaxX, rt.OffsetMax.x, 3);
        Assert.Equal(0f, rt.OffsetMin.y);
    }

    /// <summary>
    /// The scale is the larger of parent width / picture width and parent height / picture height.
    /// In the last row that is max(300 / 100, 100 / 100) = 3, so the square picture becomes 300 x
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 100f, 100f, 200f, 100f)]
    [InlineData(100f, 200f, 100f, 100f, 100f, 200f)]
    [InlineData(100f, 100f, 300f, 100f, 300f, 300f)] // a square picture in a wide parent overflows below and above
    public void ImageMatch_covers_the_parent_keeping_the_picture_aspect(float pw, float ph, float parentW, float parentH, float w, float h)
    {
        var parent = Rect("parent", 0f, 0f, parentW, parentH);
        // The starting position and size match none of the expected values, so the results must
        // come from ImageMatch.
        var img = Rect("img", 13f, 7f, 5f, 5f, parent);
        img.Pivot = new Vector2(0.5f, 0.5f);
        Add<Image>(img).Sprite = new Sprite("bg", new Vector2(pw, ph));
        Add<ImageMatch>(img);
        GameLoop.Step();

        Assert.Equal(new Vector2(0.5f, 0.5f), img.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), img.AnchorMax);
        Assert.Equal(new Vector2(w, h), img.SizeDelta);
    }

    [Fact]
    public void A_ui_group_gets_its_own_canvas_sorted_by_its_depth()
    {
        var group = Rect("group", 10f, 10f, 50f, 50f);
        var helper = Add<UiGroupHelper>(group);
        helper.m_Depth = 3;
        // The canvas and raycaster exist as soon as the helper is added, before any frame; the
        // depth set above is applied by the step that follows.
        Assert.NotNull(group.SceneObject.GetComponent<GraphicRaycaster>());
        Assert.Same(group.SceneObject.GetComponent<Canvas>(), helper.m_CachedCanvas);
        GameLoop.Step();

        var canvas = helper.m_CachedCanvas!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(3, canvas.SortingOrder);
        Assert.Equal(Vector2.Zero, group.AnchorMin);
        Assert.Equal(Vector2.One, group.AnchorMax);
        // With the anchors at the parent's corners, a zero SizeDelta makes the group exactly as
        // large as its parent.
        Assert.Equal(Vector2.Zero, group.SizeDelta);

        helper.SetDepth(7);
        Assert.Equal(7, helper.m_Depth);
        // SetDepth reaches the canvas at once, without another frame.
        Assert.Equal(7, canvas.SortingOrder);
    }

    [Fact]
    public void A_notch_plugin_that_never_gets_ready_is_polled_every_frame_and_leaves_the_full_screen()
    {
        Screen.SetSize(1080, 2340);
        // The plugin would need more polls than 30 frames can give, so the adapter has to keep the
        // whole screen and log no new area.
        NotchUtils.Simulate(80, pollsBeforeReady: int.MaxValue);
        using var log = new LogCapture();
        var adapter = new SceneObject("UIAdapter").AddComponent<UIAdapter>();
        GameLoop.Run(30);

        Assert.Equal(new Rect(0, 0, 1080, 2340), adapter.safeAreaRect);
        Assert.Equal(default, adapter.GetAnchor());
        Assert.DoesNotContain(log.Messages(LogType.Log), m => m.StartsWith("New safe area", StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_and_resume_query_the_notch_again_without_resetting_the_measured_area()
    {
        Screen.SetSize(1080, 2340);
        NotchUtils.Simulate(80);
        var adapter = new SceneObject("UIAdapter").AddComponent<UIAdapter>();
        GameLoop.Run(5);
        // The notch takes its 80 pixels off the height: 2340 - 80 = 2260.
        Assert.Equal(new Rect(0, 0, 1080, 2260), adapter.LastSafeArea);

        // The device now answers without a notch: the next query widens the area again.
        NotchUtils.Simulate(0);
        using var log = new LogCapture();
        GameLoop.SetPaused(true);
        Assert.Equal(new Rect(0, 0, 1080, 2260), adapter.safeAreaRect);
        GameLoop.SetPaused(false);
        GameLoop.Run(5);
        // The count takes in the query at start-up and those made for the pause and the resume.
        Assert.Equal(3, NotchUtils.InitCount);
        // Although the device now reports no notch, safeAreaRect keeps the height of 2260 measured
        // before the pause.
        Assert.Equal(new Rect(0, 0, 1080, 2260), adapter.safeAreaRect);
        Assert.DoesNotContain(log.Messages(LogType.Log), m => m.StartsWith("New safe area", StringComparison.Ordinal));
    }
}
