/*
 * Covers the conversions between Color and the whole-number HSVColor, the stepping of its
 * channels, the colour copies and blends, and the material set-up for each rendering mode. Hue
 * runs over 0 to 359, saturation and value over 0 to 255. Converting to HSV rounds, so colours
 * that come back from it are compared within a tolerance by AssertNear, while the integer channels
 * are compared exactly.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

public sealed class ColourTests
{
    /// <summary>
    /// Hue is scaled by 359, not 360: blue is 2/3 × 359 = 239.33, so 239, and yellow is 1/6 × 359 =
    /// 59.83, so 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "(0, 255, 255)")]
    [InlineData(0f, 0.5f, 0f, "(120, 255, 128)")] // 359/3 and 127.5 round to the nearest (halves to even)
    [InlineData(0f, 0f, 1f, "(239, 255, 255)")]
    [InlineData(0.5f, 0.5f, 0.5f, "(0, 0, 128)")]
    [InlineData(1f, 1f, 0f, "(60, 255, 255)")]
    [InlineData(0f, 0f, 0f, "(0, 0, 0)")]
    public void Colours_convert_to_whole_number_hsv(float r, float g, float b, string expected)
    {
        // The alpha of 0.3 must not affect the result, and the constructor, ToHSV and the copy
        // constructor have to agree.
        var hsv = new HSVColor(new Color(r, g, b, 0.3f));
        Assert.Equal(expected, hsv.ToString());
        Assert.Equal(expected, new Color(r, g, b).ToHSV().ToString());
        Assert.Equal(expected, new HSVColor(hsv).ToString());
    }

    [Fact]
    public void Hsv_converts_back_to_an_opaque_colour()
    {
        AssertNear(new Color(1, 0, 0, 1), new HSVColor(0, 255, 255).rgb);
        // The tolerances allow for rounding: a value of 128 comes back as 128/255 = 0.50196, about
        // 0.002 off. In the next line a hue of 120/359 also lets a trace of blue in.
        AssertNear(new Color(0.5f, 0.5f, 0.5f, 1), new HSVColor(0, 0, 128).ToRGB(), 0.003f);
        AssertNear(new Color(0, 0.5f, 0, 1), new HSVColor(new Color(0, 0.5f, 0, 0.2f)).rgb, 0.005f);
        Assert.Equal("(0, 0, 0)", new HSVColor().ToString());

        var hsv = new HSVColor { rgb = Color.Blue };
        Assert.Equal((239, 255, 255), (hsv.h, hsv.s, hsv.v));
        // The capital properties take fractions of the full range and store whole numbers, so 0.5
        // reads back as 180/359 and not as 0.5.
        hsv.H = 0.5f;
        hsv.S = 0.5f;
        hsv.V = 0.2f;
        Assert.Equal((180, 128, 51), (hsv.h, hsv.s, hsv.v)); // 179.5 and 127.5 go to the even neighbour
        Assert.Equal(180 / 359f, hsv.H);
        Assert.Equal(51 / 255f, hsv.V);
        hsv.Set(1, 2, 3);
        Assert.Equal("(1, 2, 3)", hsv.ToString());
    }

    /// <summary>
    /// A sum already within 0 to 359 stays as it is, so 0 + 359 gives 359. Otherwise whole periods
    /// of 359 are removed or added: 10 + 1000 − 2 × 359 = 292, and 5 − 1000 + 3 × 359 = 82.
    /// </summary>
    [Theory]
    [InlineData(358, 2, 1)] // one step past 359 is 1: min and max are the same point of the cycle
    [InlineData(2, -5, 356)]
    [InlineData(0, 359, 359)]
    [InlineData(0, 360, 1)]
    [InlineData(0, -1, 358)]
    [InlineData(10, 1000, 292)]
    [InlineData(5, -1000, 82)]
    public void Hue_wraps_with_a_period_of_max_minus_min(int h, int delta, int expected)
    {
        var hsv = new HSVColor(h, 0, 0);
        hsv.LoopH(delta);
        Assert.Equal(expected, hsv.h);
    }

    [Fact]
    public void Saturation_and_value_wrap_in_their_own_ranges()
    {
        // The default period is 255: 250 + 10 − 255 = 5, and 0 − 1 + 255 = 254.
        var hsv = new HSVColor(0, 250, 0);
        hsv.LoopS(10);
        hsv.LoopV(-1);
        Assert.Equal((5, 254), (hsv.s, hsv.v));
        hsv.LoopS(100, 100, 200); // 105 + 100 = 205, one period of 100 back
        hsv.LoopV(0, 10, 20); // 254 is above the range: down by whole periods of 10
        Assert.Equal((105, 14), (hsv.s, hsv.v));
        // The field keeps a value outside the range until a loop call brings it in: −3 + 2 × 10 =
        // 17.
        hsv.v = -3;
        hsv.LoopV(0, 10, 20); // below the range: up by whole periods
        Assert.Equal(17, hsv.v);
    }

    /// <summary>
    /// With q = delta / 255 truncated, the step is |delta − q × 255|, downwards for odd q and
    /// upwards for even q. For 600, q is 2 and the rest 90, so 10 becomes 100. The result isn't
    /// brought back into the range: −35 stays.
    /// </summary>
    [Theory]
    [InlineData(10, 300, -35, -1)] // one whole range (odd): downwards by the rest, 45
    [InlineData(10, 100, 110, 1)]
    [InlineData(10, -100, 110, 1)] // a negative delta smaller than the range moves upwards
    [InlineData(10, -300, -35, -1)]
    [InlineData(10, 510, 10, 1)] // two whole ranges, no rest
    [InlineData(10, 600, 100, 1)]
    public void Pingpong_steps_by_the_rest_of_whole_ranges(int s, int delta, int expected, int sign)
    {
        var hsv = new HSVColor(0, s, 0);
        hsv.PingpongS(delta);
        Assert.Equal((expected, sign), (hsv.s, hsv.signS));
    }

    [Fact]
    public void Pingpong_of_hue_and_value_record_their_own_direction()
    {
        // All three signs start at 1; signS is compared too, to show that stepping hue and value
        // leaves it alone.
        var hsv = new HSVColor(0, 0, 0);
        hsv.PingpongH(-400); // q = −1 (truncated), odd: down by |−400 + 359| = 41
        hsv.PingpongV(100, 0, 50); // q = 2: even, up by 0
        Assert.Equal((-41, -1, 0, 1, 1), (hsv.h, hsv.signH, hsv.v, hsv.signV, hsv.signS));
    }

    /// <summary>
    /// Equal bounds give a period of zero, which can't be divided by, and the second row has its
    /// bounds reversed.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(20, 10)]
    public void A_range_without_width_changes_nothing(int min, int max)
    {
        // The channels start outside 10 to 20, so any wrapping into the range would show.
        var hsv = new HSVColor(50, 60, 70);
        hsv.LoopH(5, min, max);
        hsv.LoopS(-500, min, max);
        hsv.PingpongV(5, min, max);
        hsv.PingpongH(-5, min, max);
        Assert.Equal("(50, 60, 70)", hsv.ToString());
        Assert.Equal(1, hsv.signV);
    }

    [Fact]
    public void Channel_copies_replace_one_channel()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Color(0.9f, 0.2f, 0.3f, 0.4f), c.NewR(0.9f));
        Assert.Equal(new Color(0.1f, 0.9f, 0.3f, 0.4f), c.NewG(0.9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.9f, 0.4f), c.NewB(0.9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), c.NewA(0.5f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), c);
    }

    [Fact]
    public void Hsv_copies_are_opaque_and_carry_the_rounding()
    {
        var green = new Color(0f, 1f, 0f, 0.5f);
        // The alpha of 0.5 comes back as 1, because the copy goes through HSV, which holds no
        // alpha.
        AssertNear(new Color(1, 0, 0, 1), green.NewH(0));
        AssertNear(new Color(1, 1, 1, 1), Color.Red.NewS(0));
        AssertNear(new Color(0, 0, 0, 1), new Color(1, 0, 0, 0.2f).NewV(0));
        // NewV takes a whole number of 0 to 255, so the red channel is 128/255 and not one half.
        var halfValue = Color.Red.NewV(128);
        Assert.Equal(128 / 255f, halfValue.r, 6);
        Assert.Equal(1f, halfValue.a);
    }

    [Theory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, 1f)]
    public void Fade_moves_alpha_only_with_t_limited(float t, float alpha)
    {
        // Alpha goes from 1 towards 0 by t: 0.25 leaves 0.75. A t of 2 counts as 1 and a t of −1
        // as 0.
        var faded = new Color(0.2f, 0.4f, 0.6f, 1f).Fade(0f, t);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, alpha), faded);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(-3f, 0f)]
    public void Tint_moves_every_channel_with_t_limited(float t, float expected)
    {
        // Going from all zeros to all ones makes each channel equal to the limited t.
        Assert.Equal(new Color(expected, expected, expected, expected), new Color(0, 0, 0, 0).Tint(Color.White, t));
    }

    [Theory]
    [InlineData(RenderingMode.Opaque, "", 1, 0, 1, false, false, false, -1)]
    [InlineData(RenderingMode.Cutout, "TransparentCutout", 1, 0, 1, true, false, false, 2450)]
    [InlineData(RenderingMode.Fade, "Transparent", 5, 10, 0, false, true, false, 3000)]
    [InlineData(RenderingMode.Transparent, "Transparent", 1, 10, 0, false, false, true, 3000)]
    public void Rendering_modes_set_tag_blending_keywords_and_queue(
        RenderingMode mode, string tag, int src, int dst, int zWrite, bool alphaTest, bool alphaBlend, bool premultiply, int queue)
    {
        // Every mode is entered from every other one and from itself, so a tag, keyword or queue
        // left over from the earlier mode would be caught.
        foreach (var before in Enum.GetValues<RenderingMode>())
        {
            var material = new Material("m", Color.White);
            material.SetRenderingMode(before);
            material.SetRenderingMode(mode);

            Assert.Equal(tag, material.GetTag("RenderType"));
            Assert.Equal((src, dst, zWrite), (material.GetInt("_SrcBlend"), material.GetInt("_DstBlend"), material.GetInt("_ZWrite")));
            Assert.Equal(
                (alphaTest, alphaBlend, premultiply),
                (material.IsKeywordEnabled("_ALPHATEST_ON"), material.IsKeywordEnabled("_ALPHABLEND_ON"), material.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON")));
            Assert.Equal(queue, material.RenderQueue);
        }
    }

    [Fact]
    public void An_unknown_mode_changes_nothing()
    {
        var material = new Material("m", Color.White);
        // Starting from Fade instead of a new material means that a fall back to default settings
        // would show up in the JSON.
        material.SetRenderingMode(RenderingMode.Fade);
        string before = material.ToJson();
        material.SetRenderingMode((RenderingMode)7);
        Assert.Equal(before, material.ToJson());
    }

    static void AssertNear(Color expected, Color actual, float tolerance = 1e-5f)
    {
        // The tolerance applies to each of the four channels on its own, alpha included.
        for (int i = 0; i < 4; i++) Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"expected {expected}, got {actual}");
    }
}
