namespace Engine;

/// <summary>
/// The engine's one shared random source (xoshiro128** seeded through SplitMix64), so a seed replays the same
/// sequence on every run and platform. Main thread only: it is not thread-safe by design.
/// <para>
/// Draws: <see cref="Value"/> and <see cref="Range(float, float)"/> use one draw each; <see cref="Range(int, int)"/> one
/// draw (rarely more, to stay unbiased) and none when the range is empty. Vectors draw x, then y, then z, repeating the
/// whole triple until it falls inside the unit ball or disc; <see cref="Rotation"/> draws three values;
/// <see cref="ColorHSV()"/> draws hue, saturation, value, then alpha.
/// </para>
/// </summary>
public static class EngineRandom
{
    const float MaxDraw24 = 16777215f;

    static uint s0, s1, s2, s3;

    static EngineRandom()
    {
        InitState(System.Random.Shared.Next());
        ProcessState.RegisterInitialValues(typeof(EngineRandom));
    }

    /// <summary>The generator's complete state, to save and later restore a sequence.</summary>
    public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);

    /// <summary>The current state; setting it resumes the sequence from there. An all-zero state is refused.</summary>
    public static RandomState State
    {
        get => new(s0, s1, s2, s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) throw new ArgumentException("The random state must not be all zero.", nameof(value));
            (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>Restarts the sequence from a seed; the same seed always gives the same sequence.</summary>
    public static void InitState(int seed)
    {
        ulong x = (ulong)(uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>A uniform float in [0, 1], both ends included (in steps of 1 / (2^24 − 1)).</summary>
    public static float Value => (Next() >> 8) / MaxDraw24;

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both ends included (either order).</summary>
    public static float Range(float min, float max)
    {
        float t = Value;
        float result = min * (1f - t) + max * t;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return result < lo ? lo : result > hi ? hi : result;
    }

    /// <summary>A uniform integer from <paramref name="min"/> up to but not including <paramref name="max"/>; <paramref name="min"/> when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        uint range = (uint)((long)max - min);
        // Multiply-and-shift with rejection of the few low products that would bias the result.
        ulong m = (ulong)Next() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = (0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)Next() * range;
                low = (uint)m;
            }
        }
        return unchecked((int)((uint)(m >> 32) + (uint)min));
    }

    /// <summary>A uniform point inside or on the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.SqrMagnitude <= 1f) return v;
            }
        }
    }

    /// <summary>A uniform point on the unit sphere (a uniform direction).</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                float sqr = v.SqrMagnitude;
                if (sqr <= 1f && sqr > 1e-4f) return v / MathF.Sqrt(sqr);
            }
        }
    }

    /// <summary>A uniform point inside or on the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.SqrMagnitude <= 1f) return v;
            }
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public static Quaternion Rotation
    {
        get
        {
            float u1 = Value, u2 = Value, u3 = Value;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            float t2 = 2f * MathF.PI * u2, t3 = 2f * MathF.PI * u3;
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(t2), a * MathF.Cos(t2), b * MathF.Sin(t3), b * MathF.Cos(t3)));
        }
    }

    /// <summary>An opaque colour of uniformly random hue, saturation and value.</summary>
    public static Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f, 1f, 1f);

    /// <summary>A colour with hue, saturation, value and alpha each uniform in its range.</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax,
        float valueMin, float valueMax, float alphaMin = 1f, float alphaMax = 1f)
    {
        float h = Mathf.Lerp(hueMin, hueMax, Value);
        float s = Mathf.Lerp(saturationMin, saturationMax, Value);
        float v = Mathf.Lerp(valueMin, valueMax, Value);
        Color c = Color.HSVToRGB(h, s, v, true);
        c.a = Mathf.Lerp(alphaMin, alphaMax, Value);
        return c;
    }

    static uint Next()
    {
        uint result = RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    static uint SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 32);
    }
}
