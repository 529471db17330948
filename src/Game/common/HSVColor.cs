using Engine;

namespace MyCommon;

/// <summary>
/// A colour as whole-number hue (0 … 359), saturation (0 … 255) and value (0 … 255), with wrapping and back-and-forth
/// steps of each component. The ranges are not enforced. Conversions from a colour round to the nearest whole
/// number (halves to even) and drop the alpha; conversions to a colour are opaque.
/// </summary>
public sealed class HSVColor
{
    public int h;
    public int s;
    public int v;

    public const int minH = 0;
    public const int maxH = 359;
    public const int minS = 0;
    public const int maxS = 255;
    public const int minV = 0;
    public const int maxV = 255;

    /// <summary>The direction (−1 or 1) of the last back-and-forth step of each component.</summary>
    public int signH = 1;
    public int signS = 1;
    public int signV = 1;

    public HSVColor()
    {
    }

    public HSVColor(int h, int s, int v) => Set(h, s, v);

    public HSVColor(Color color) => Set(color);

    public HSVColor(HSVColor other) => Set(other);

    public void Set(int h, int s, int v)
    {
        this.h = h;
        this.s = s;
        this.v = v;
    }

    public void Set(Color color)
    {
        Color.RGBToHSV(color, out float hue, out float saturation, out float value);
        h = Mathf.RoundToInt(hue * maxH);
        s = Mathf.RoundToInt(saturation * maxS);
        v = Mathf.RoundToInt(value * maxV);
    }

    public void Set(HSVColor other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Set(other.h, other.s, other.v);
    }

    /// <summary>The opaque colour of (h ÷ 359, s ÷ 255, v ÷ 255); setting it converts the colour back.</summary>
    public Color rgb
    {
        get => ToRGB();
        set => Set(value);
    }

    public Color ToRGB() => Color.HSVToRGB(H, S, V);

    /// <summary>Hue as a fraction, h ÷ 359.</summary>
    public float H
    {
        get => h / (float)maxH;
        set => h = Mathf.RoundToInt(value * maxH);
    }

    /// <summary>Saturation as a fraction, s ÷ 255.</summary>
    public float S
    {
        get => s / (float)maxS;
        set => s = Mathf.RoundToInt(value * maxS);
    }

    /// <summary>Value as a fraction, v ÷ 255.</summary>
    public float V
    {
        get => v / (float)maxV;
        set => v = Mathf.RoundToInt(value * maxV);
    }

    // The period of a wrapping step is max − min, so max and min are the same point of the cycle (one step past 359
    // gives 1). A range with max ≤ min has no period: the steps then change nothing, where wrapping would never end
    // and the back-and-forth step would divide by zero.

    public void LoopH(int delta, int min = minH, int max = maxH) => h = Loop(h, delta, min, max);

    public void LoopS(int delta, int min = minS, int max = maxS) => s = Loop(s, delta, min, max);

    public void LoopV(int delta, int min = minV, int max = maxV) => v = Loop(v, delta, min, max);

    // A back-and-forth step: the part of delta beyond whole ranges, upwards after an even number of whole ranges and
    // downwards after an odd one. The step depends on delta only, and the result is not limited to the range.

    public void PingpongH(int delta, int min = minH, int max = maxH) => h = Pingpong(h, delta, min, max, ref signH);

    public void PingpongS(int delta, int min = minS, int max = maxS) => s = Pingpong(s, delta, min, max, ref signS);

    public void PingpongV(int delta, int min = minV, int max = maxV) => v = Pingpong(v, delta, min, max, ref signV);

    public override string ToString() => "(" + h + ", " + s + ", " + v + ")";

    static int Loop(int value, int delta, int min, int max)
    {
        if (max <= min) return value;
        int period = max - min;
        value += delta;
        // Whole periods at once: the same result as stepping one period at a time.
        if (value > max) value -= (value - max + period - 1) / period * period;
        if (value < min) value += (min - value + period - 1) / period * period;
        return value;
    }

    static int Pingpong(int value, int delta, int min, int max, ref int sign)
    {
        if (max <= min) return value;
        int range = max - min;
        int q = delta / range;
        sign = q % 2 != 0 ? -1 : 1;
        return value + Math.Abs(delta - q * range) * sign;
    }
}
