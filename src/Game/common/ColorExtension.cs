using Engine;

namespace MyCommon;

/// <summary>New colours made from a colour: one channel replaced, one whole-number HSV component replaced, a fade of
/// the alpha or a tint towards another colour. The argument is never changed.</summary>
public static class ColorExtension
{
    public static Color NewR(this Color color, float r) => new(r, color.g, color.b, color.a);

    public static Color NewG(this Color color, float g) => new(color.r, g, color.b, color.a);

    public static Color NewB(this Color color, float b) => new(color.r, color.g, b, color.a);

    public static Color NewA(this Color color, float a) => new(color.r, color.g, color.b, a);

    public static HSVColor ToHSV(this Color color) => new(color);

    // The HSV forms go through the whole-number HSVColor: the result is opaque and carries its rounding.

    public static Color NewH(this Color color, int h) => new HSVColor(color) { h = h }.rgb;

    public static Color NewS(this Color color, int s) => new HSVColor(color) { s = s }.rgb;

    public static Color NewV(this Color color, int v) => new HSVColor(color) { v = v }.rgb;

    /// <summary>The colour with its alpha moved towards <paramref name="a"/> by <paramref name="t"/> (limited to 0 … 1).</summary>
    public static Color Fade(this Color from, float a, float t) => from.NewA(from.a + (a - from.a) * Mathf.Clamp01(t));

    /// <summary>Every channel moved from <paramref name="from"/> towards <paramref name="to"/> by <paramref name="t"/>
    /// (limited to 0 … 1).</summary>
    public static Color Tint(this Color from, Color to, float t) => Color.Lerp(from, to, t);
}
