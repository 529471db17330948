/*
 * Checks colour conversions between float RGB, HSV and bytes, along with interpolation and
 * comparison. Each test calls the colour types directly, with no engine state involved.
 */
namespace Engine.Tests.Maths;

public class ColorTests
{
    /// <summary>
    /// Hue is a fraction of a full turn. For (1, 0, 0.5) red is the largest, so the hue is (0 -
    /// 0.5) / 1 / 6 = -1/12, wrapped to 11/12. Greys have no hue and report 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 0.5f, 11f / 12f, 1f, 1f)]
    [InlineData(0.2f, 0.4f, 0.3f, 5f / 12f, 0.5f, 0.4f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void RGB_and_HSV_round_trip(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out float hh, out float ss, out float vv);
        Assert.Equal(h, hh, 5);
        Assert.Equal(s, ss, 5);
        Assert.Equal(v, vv, 5);

        Color back = Color.HSVToRGB(hh, ss, vv);
        Assert.Equal(r, back.r, 5);
        Assert.Equal(g, back.g, 5);
        Assert.Equal(b, back.b, 5);
        Assert.Equal(1f, back.a);
    }

    [Fact]
    public void HSVToRGB_wraps_hue_and_limits_unless_hdr()
    {
        Assert.True(Color.HSVToRGB(1f, 1f, 1f) == Color.Red);
        // Two extra full turns drop out, leaving the third of a turn that is green.
        Assert.True(Color.HSVToRGB(1f / 3f + 2f, 1f, 1f) == Color.Green);
        Assert.Equal(2f, Color.HSVToRGB(0f, 1f, 2f, hdr: true).r);
        Assert.Equal(1f, Color.HSVToRGB(0f, 1f, 2f, hdr: false).r);
    }

    /// <summary>
    /// Components are limited to 0..1, multiplied by 255 and rounded: 0.5 gives 127.5 and so 128,
    /// 0.998 gives 254.49 and so 254.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(-0.5f, 0)]
    [InlineData(2f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(0.998f, 254)]
    public void Color_to_Color32_limits_scales_and_rounds(float component, int expected)
    {
        Color32 c = new Color(component, component, component, component);
        Assert.Equal(new Color32((byte)expected, (byte)expected, (byte)expected, (byte)expected), c);
    }

    [Fact]
    public void Color32_to_Color_divides_by_255_and_survives_the_round_trip()
    {
        Color c = new Color32(255, 0, 51, 128);
        Assert.Equal(1f, c.r);
        Assert.Equal(0.2f, c.b, 6);
        Assert.Equal(128f / 255f, c.a);
        // Covers each byte value, since a rounding slip could hit just a few of them.
        for (int i = 0; i < 256; i++)
        {
            var original = new Color32((byte)i, (byte)(255 - i), (byte)i, 255);
            Color32 back = (Color)original;
            Assert.Equal(original, back);
        }
    }

    [Fact]
    public void Lerp_clamps_and_equality_is_approximate()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 4f));
        // Halfway is 127.5, which is cut to 127 here, whereas the conversion from Color rounds the
        // same value up to 128.
        Assert.Equal(new Color32(127, 0, 0, 255), Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(255, 0, 0, 255), 0.5f));
        Assert.True(new Color(0.5f, 0.5f, 0.5f, 1f) == new Color(0.500001f, 0.5f, 0.5f, 1f));
        Assert.Equal(0.5f, Color.Gray.Grayscale, 5);
        Assert.Equal(0.8f, new Color(0.2f, 0.8f, 0.1f).MaxColorComponent);
    }
}
