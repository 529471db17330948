using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawListTests : UITest
{
    [Fact]
    public void Group_alpha_multiplies_down_the_tree()
    {
        var canvas = MakeCanvas();
        var outer = MakeRect("outer", canvas.Transform, 0f, 0f, 100f, 100f);
        Add<CanvasGroup>(outer).Alpha = 0.5f;
        var inner = MakeRect("inner", outer, 0f, 0f, 50f, 50f);
        Add<CanvasGroup>(inner).Alpha = 0.5f;
        var img = Add<Image>(MakeRect("img", inner, 0f, 0f, 10f, 10f));
        img.Color = new Color(1f, 0f, 0f, 0.8f);
        var fresh = MakeRect("fresh", inner, 0f, 0f, 10f, 10f);
        var ignoring = Add<CanvasGroup>(fresh);
        ignoring.IgnoreParentGroups = true;
        ignoring.Alpha = 0.9f;
        Add<Image>(fresh);

        var items = Assert.Single(UIDrawList.Build()).Items;
        Assert.Equal(0.2f, items[0].Color.a, 4);
        Assert.Equal(0.2f, img.EffectiveAlpha, 4);
        Assert.Equal(0.9f, items[1].Color.a, 4);

        inner.SceneObject.GetComponent<CanvasGroup>()!.Enabled = false;
        Assert.Equal(0.4f, Assert.Single(UIDrawList.Build()).Items[0].Color.a, 4);
        outer.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        Assert.Equal(["fresh"], Assert.Single(UIDrawList.Build()).Items.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void Items_come_in_draw_order_with_fill_text_runs_and_clip()
    {
        var sprite = new Sprite("bar", new Vector2(64f, 16f), "UI/bar.png");
        var canvas = MakeCanvas();
        var bar = Add<Image>(MakeRect("bar", canvas.Transform, 10f, 10f, 100f, 20f));
        bar.Sprite = sprite;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillAmount = 0.3f;
        var picture = new RenderTexture(8, 8, 24);
        Add<RawImage>(MakeRect("portrait", canvas.Transform, 120f, 10f, 40f, 40f)).Texture = picture;
        var clipper = MakeRect("clip", canvas.Transform, 200f, 200f, 50f, 50f);
        var mask = Add<Mask>(clipper);
        mask.ShowMaskGraphic = false;
        Add<Image>(clipper);
        var label = Add<Text>(MakeRect("label", clipper, 10f, 10f, 100f, 20f));
        label.Content = "Hi <b>you</b>";
        label.Font = new Font("NotoSansSC", "Fonts/NotoSansSC.otf");
        Add<Image>(MakeRect("gone", clipper, 100f, 100f, 10f, 10f));
        Add<Text>(MakeRect("empty", canvas.Transform, 0f, 0f, 10f, 10f));
        var hidden = MakeRect("inactive", canvas.Transform, 0f, 0f, 10f, 10f);
        Add<Image>(hidden);
        hidden.SceneObject.SetActive(false);

        var batch = Assert.Single(UIDrawList.Build());
        Assert.Equal(RenderMode.ScreenSpaceOverlay, batch.RenderMode);
        Assert.Equal(["bar", "portrait", "label"], batch.Items.Select(i => i.Graphic.Name));
        var b = batch.Items[0];
        Assert.Equal((UIDrawKind.Image, sprite, FillMethod.Radial360, 0.3f), (b.Kind, b.Sprite, b.FillMethod, b.FillAmount));
        AssertRect(new Rect(10f, 10f, 100f, 20f), b.ScreenRect);
        Assert.Null(b.ClipRect);
        Assert.Equal((UIDrawKind.RawImage, picture), (batch.Items[1].Kind, batch.Items[1].Texture));
        var t = batch.Items[2];
        Assert.Equal("NotoSansSC", t.FontName);
        Assert.Equal([new RichTextRun("Hi "), new RichTextRun("you", Bold: true)], t.TextRuns);
        AssertRect(new Rect(200f, 200f, 50f, 50f), t.ClipRect!.Value);
        Assert.Equal(new Vector2(210f, 230f), t.ScreenCorners[1]);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var img = MakeCanvas().SceneObject.AddComponent<Image>();
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }
}
