/*
 * Computes eased values for animations: a caller passes the elapsed time on each call and gets the
 * value for that moment. The nested classes are curve families, and each offers a slow-start form
 * (easeIn), a slow-finish form (easeOut) and one that joins the two at the midpoint (easeInOut). A
 * call first passes its time through GetTime, usually scales it to a fraction of the duration,
 * shapes that fraction, then multiplies by the change and adds the begin value. Bounce builds its
 * other forms from its easeOut, and Elastic shares two private helpers; the remaining families
 * compute each form directly.
 */
using Scripting;

namespace MyCommon;

/// <summary>
/// Easing curves in the classic (time, begin, change, duration) form: each maps a time within a duration to a value
/// from begin to begin + change. Every curve first limits the time from above to the duration (so later times give
/// the end value) but not from below (negative times extrapolate). Nothing is validated: a duration of 0 gives the
/// floating-point results of a division by zero. Single precision throughout, no allocation, no state.
/// </summary>
[ScriptVisible]
public static class TweenFuns
{
    // The single-precision values of π, π/2 and 2π, written out so every curve uses the same bits.
    const float Pi = 3.1415927f;
    /// <summary>
    /// A quarter turn: Sine's in and out forms sweep this angle over the whole duration.
    /// </summary>
    const float HalfPi = 1.5707964f;
    /// <summary>
    /// A full turn: Elastic uses it to convert between time and angle, so that one period p is one
    /// full oscillation.
    /// </summary>
    const float TwoPi = 6.2831855f;

    /// <summary>The duration when <paramref name="time"/> is past it, else the time itself (no lower bound).</summary>
    public static float GetTime(float time, float nDuration) => time > nDuration ? nDuration : time;

    /// <summary>
    /// Linear(5, 10, 20, 10) gives 5 × 20 / 10 + 10 = 20, halfway from 10 to 30.
    /// </summary>
    public static float Linear(float time, float nBegin, float nChange, float nDuration) =>
        GetTime(time, nDuration) * nChange / nDuration + nBegin;

    /// <summary>Overshooting curves; an overshoot <c>s</c> of 0 stands for 1.70158.</summary>
    [ScriptVisible]
    public sealed class Back
    {
        /// <summary>
        /// With this value the curve passes its limit by about 10% of the change.
        /// </summary>
        const float DefaultOvershoot = 1.70158f;

        /// <summary>
        /// Dips behind the begin value before rising: with the default overshoot, a change of 100
        /// from 0 falls to about -10 at 42% of the duration.
        /// </summary>
        public static float easeIn(float time, float nBegin, float nChange, float nDuration, float s = 0f)
        {
            // Because 0 selects the default, a caller cannot ask for no overshoot with 0; a tiny
            // non-zero s comes close to the plain cubic curve.
            if (s == 0f) s = DefaultOvershoot;
            float u = GetTime(time, nDuration) / nDuration;
            return nChange * u * u * ((s + 1f) * u - s) + nBegin;
        }

        public static float easeOut(float time, float nBegin, float nChange, float nDuration, float s = 0f)
        {
            if (s == 0f) s = DefaultOvershoot;
            // Running from -1 to 0 mirrors the in form, so the curve peaks at about 110% of the
            // change near 58% of the time and then settles back.
            float w = GetTime(time, nDuration) / nDuration - 1f;
            return nChange * (w * w * ((s + 1f) * w + s) + 1f) + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration, float s = 0f)
        {
            if (s == 0f) s = DefaultOvershoot;
            // Each half covers only half the change, which would also halve the overshoot.
            // Enlarging s compensates: the default becomes about 2.595, which dips about 20% of a
            // half, so again about 10% of the whole. A caller's own s is enlarged too.
            s *= 1.525f;
            // v runs from 0 to 2, with 1 at the midpoint; both branches give half the change
            // there, so the curve has no jump.
            float v = GetTime(time, nDuration) / (nDuration * 0.5f);
            if (v < 1f) return nChange / 2f * (v * v * ((s + 1f) * v - s)) + nBegin;
            float x = v - 2f;
            return nChange / 2f * (x * x * ((s + 1f) * x + s) + 2f) + nBegin;
        }
    }

    /// <summary>Bouncing curves: four parabolic arcs of falling height.</summary>
    [ScriptVisible]
    public sealed class Bounce
    {
        /// <summary>
        /// The arcs meet at the end value: 7.5625 is 2.75 squared, so the first arc reaches 1 at u
        /// = 1 / 2.75. The later arcs are centred on z = 0, where they dip to 0.75, 0.9375 and
        /// 0.984375 of the change, and climb back to 1 at their edges.
        /// </summary>
        public static float easeOut(float time, float nBegin, float nChange, float nDuration)
        {
            float u = GetTime(time, nDuration) / nDuration;
            if (u < 0.36363637f) return nChange * (7.5625f * u * u) + nBegin;
            float z;
            if (u < 0.72727275f)
            {
                z = u - 0.54545456f;
                return nChange * (7.5625f * z * z + 0.75f) + nBegin;
            }

            // This one boundary (2.5 / 2.75) is compared in double precision.
            if (u < 0.9090909090909091)
            {
                z = u - 0.8181818f;
                return nChange * (7.5625f * z * z + 0.9375f) + nBegin;
            }

            z = u - 0.95454544f;
            return nChange * (7.5625f * z * z + 0.984375f) + nBegin;
        }

        public static float easeIn(float time, float nBegin, float nChange, float nDuration)
        {
            // The limit must come before the subtraction below. Otherwise time 12 of 10 would
            // reach easeOut as -2, which has no lower bound there, and the result would fall to
            // about 70% of the change instead of staying at the end.
            float t = GetTime(time, nDuration);
            return nChange - easeOut(nDuration - t, 0f, nChange, nDuration) + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration)
        {
            float t = GetTime(time, nDuration);
            // The first half plays the whole in form at double speed and half height, from a begin
            // of 0 so that the halving does not touch nBegin.
            if (t < nDuration * 0.5f) return easeIn(t * 2f, 0f, nChange, nDuration) * 0.5f + nBegin;
            // The doubled time less the duration restarts at 0 from the midpoint: time 7.5 of 10
            // becomes 5, where easeOut gives 0.765625, so the result is about 0.883 of the change.
            return easeOut(t * 2f - nDuration, 0f, nChange, nDuration) * 0.5f + nChange * 0.5f + nBegin;
        }
    }

    /// <summary>Circular curves.</summary>
    [ScriptVisible]
    public sealed class Circ
    {
        public static float easeIn(float time, float nBegin, float nChange, float nDuration)
        {
            float u = GetTime(time, nDuration) / nDuration;
            // The upper limit on time keeps the root's operand from going negative at the end; a
            // time below minus the duration gives not a number.
            return -nChange * (MathF.Sqrt(1f - u * u) - 1f) + nBegin;
        }

        public static float easeOut(float time, float nBegin, float nChange, float nDuration)
        {
            // Any negative time puts w below -1, so the root below gives not a number rather than
            // an extrapolated value.
            float w = GetTime(time, nDuration) / nDuration - 1f;
            return nChange * MathF.Sqrt(1f - w * w) + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration)
        {
            float v = GetTime(time, nDuration) / (nDuration * 0.5f);
            if (v < 1f) return -nChange / 2f * (MathF.Sqrt(1f - v * v) - 1f) + nBegin;
            float x = v - 2f;
            return nChange / 2f * (MathF.Sqrt(1f - x * x) + 1f) + nBegin;
        }
    }

    /// <summary>Cubic curves.</summary>
    [ScriptVisible]
    public sealed class Cubic
    {
        public static float easeIn(float time, float nBegin, float nChange, float nDuration)
        {
            float u = GetTime(time, nDuration) / nDuration;
            return nChange * u * u * u + nBegin;
        }

        public static float easeOut(float time, float nBegin, float nChange, float nDuration)
        {
            float w = GetTime(time, nDuration) / nDuration - 1f;
            return nChange * (w * w * w + 1f) + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration)
        {
            float v = GetTime(time, nDuration) / (nDuration * 0.5f);
            if (v < 1f) return nChange / 2f * v * v * v + nBegin;
            // x runs from -1 to 0 in the second half: at three quarters of the time x is -0.5,
            // giving (-0.125 + 2) / 2 = 0.9375 of the change.
            float x = v - 2f;
            return nChange / 2f * (x * x * x + 2f) + nBegin;
        }
    }

    /// <summary>Springy curves with an amplitude <c>a</c> and a period <c>p</c>; 0 for either takes its default.
    /// The amplitude is raised to the size of the change when it is smaller.</summary>
    [ScriptVisible]
    public sealed class Elastic
    {
        public static float easeIn(float time, float nBegin, float nChange, float nDuration, float a = 0f, float p = 0f)
        {
            // The ends are answered first because the decaying power never reaches 0, so the
            // formula would start slightly off the begin value.
            if (AtEnd(time, nBegin, nChange, nDuration, out float u, out float end)) return end;
            if (p == 0f) p = nDuration * 0.3f;
            // Must run before the formula, since it may replace a. The phase s makes a × sin(s ×
            // TwoPi / p) equal the change, which is what brings the curve to its end value at w =
            // 0.
            float s = Phase(nChange, ref a, p);
            float w = u - 1f;
            return -(a * MathF.Pow(2f, 10f * w) * MathF.Sin((w * nDuration - s) * TwoPi / p)) + nBegin;
        }

        public static float easeOut(float time, float nBegin, float nChange, float nDuration, float a = 0f, float p = 0f)
        {
            if (AtEnd(time, nBegin, nChange, nDuration, out float u, out float end)) return end;
            if (p == 0f) p = nDuration * 0.3f;
            float s = Phase(nChange, ref a, p);
            return a * MathF.Pow(2f, -10f * u) * MathF.Sin((u * nDuration - s) * TwoPi / p) + nChange + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration, float a = 0f, float p = 0f)
        {
            float t = GetTime(time, nDuration);
            if (t == 0f) return nBegin;
            float v = t / (nDuration * 0.5f);
            if (v == 2f) return nBegin + nChange;
            // 0.45000002 is the single-precision product of 0.3 and 1.5.
            if (p == 0f) p = nDuration * 0.45000002f;
            float s = Phase(nChange, ref a, p);
            float y = v - 1f;
            if (v < 1f) return -0.5f * (a * MathF.Pow(2f, 10f * y) * MathF.Sin((y * nDuration - s) * TwoPi / p)) + nBegin;
            // At the midpoint y is 0 and the sine term is minus half the change, so both branches
            // meet at half the change.
            return a * MathF.Pow(2f, -10f * y) * MathF.Sin((y * nDuration - s) * TwoPi / p) * 0.5f + nChange + nBegin;
        }

        /// <summary>The exact ends of the in and out forms: begin at time 0, begin + change at the whole duration.</summary>
        static bool AtEnd(float time, float nBegin, float nChange, float nDuration, out float u, out float end)
        {
            float t = GetTime(time, nDuration);
            u = t / nDuration;
            // Time 0 is tested first, so a duration of 0 with a time of 0 or more returns the
            // begin value, not the end.
            end = t == 0f ? nBegin : nBegin + nChange;
            return t == 0f || u == 1f;
        }

        static float Phase(float nChange, ref float a, float p)
        {
            // An amplitude below the change would take the arcsine outside its domain. Using the
            // change itself, sign included, puts the peak a quarter period in. A negative
            // amplitude also lands here.
            if (a == 0f || MathF.Abs(nChange) > a)
            {
                a = nChange;
                return p / 4f;
            }

            // With change 100, a = 200 and p = 3, the arcsine of 0.5 is a twelfth of a turn, so
            // the phase is 0.25.
            return p / TwoPi * MathF.Asin(nChange / a);
        }
    }

    /// <summary>Exponential curves; they meet their ends exactly.</summary>
    [ScriptVisible]
    public sealed class Expo
    {
        public static float easeIn(float time, float nBegin, float nChange, float nDuration)
        {
            float t = GetTime(time, nDuration);
            // Without this the curve would start about a thousandth of the change (2 to the power
            // -10) away from begin.
            if (t == 0f) return nBegin;
            return nChange * MathF.Pow(2f, 10f * (t / nDuration - 1f)) + nBegin;
        }

        public static float easeOut(float time, float nBegin, float nChange, float nDuration)
        {
            float t = GetTime(time, nDuration);
            // Exact equality is reliable because GetTime returns nDuration itself for late times.
            // With a duration of 0 and a time of 0 or more this returns the end value, whereas
            // easeIn and easeInOut return begin.
            if (t == nDuration) return nBegin + nChange;
            return nChange * (1f - MathF.Pow(2f, -10f * (t / nDuration))) + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration)
        {
            float t = GetTime(time, nDuration);
            if (t == 0f) return nBegin;
            if (t == nDuration) return nBegin + nChange;
            float v = t / (nDuration * 0.5f);
            float y = v - 1f;
            if (v < 1f) return nChange / 2f * MathF.Pow(2f, 10f * y) + nBegin;
            return nChange / 2f * (2f - MathF.Pow(2f, -10f * y)) + nBegin;
        }
    }

    /// <summary>Quadratic curves.</summary>
    [ScriptVisible]
    public sealed class Quad
    {
        public static float easeIn(float time, float nBegin, float nChange, float nDuration)
        {
            float u = GetTime(time, nDuration) / nDuration;
            return nChange * u * u + nBegin;
        }

        public static float easeOut(float time, float nBegin, float nChange, float nDuration)
        {
            float u = GetTime(time, nDuration) / nDuration;
            // Equals 1 - (1 - u)² times the change: at u = 0.5 it gives 0.75.
            return -nChange * u * (u - 2f) + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration)
        {
            float v = GetTime(time, nDuration) / (nDuration * 0.5f);
            if (v < 1f) return nChange / 2f * v * v + nBegin;
            // Unlike the higher powers, this half counts from the midpoint, y from 0 to 1: y = 0.5
            // gives 1.75 / 2 = 0.875 of the change.
            float y = v - 1f;
            return -nChange / 2f * (y * (y - 2f) - 1f) + nBegin;
        }
    }

    /// <summary>Quartic curves.</summary>
    [ScriptVisible]
    public sealed class Quart
    {
        public static float easeIn(float time, float nBegin, float nChange, float nDuration)
        {
            float u = GetTime(time, nDuration) / nDuration;
            return nChange * u * u * u * u + nBegin;
        }

        public static float easeOut(float time, float nBegin, float nChange, float nDuration)
        {
            float w = GetTime(time, nDuration) / nDuration - 1f;
            // An even power loses the sign of w, so the curve is built as 1 - w⁴ rather than the w
            // + 1 pattern of the odd powers.
            return -nChange * (w * w * w * w - 1f) + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration)
        {
            float v = GetTime(time, nDuration) / (nDuration * 0.5f);
            if (v < 1f) return nChange / 2f * v * v * v * v + nBegin;
            float x = v - 2f;
            return -nChange / 2f * (x * x * x * x - 2f) + nBegin;
        }
    }

    /// <summary>Quintic curves.</summary>
    [ScriptVisible]
    public sealed class Quint
    {
        public static float easeIn(float time, float nBegin, float nChange, float nDuration)
        {
            float u = GetTime(time, nDuration) / nDuration;
            return nChange * u * u * u * u * u + nBegin;
        }

        public static float easeOut(float time, float nBegin, float nChange, float nDuration)
        {
            float w = GetTime(time, nDuration) / nDuration - 1f;
            // The odd power keeps w's sign, rising from -1 to 0, so adding 1 yields 0 to 1.
            return nChange * (w * w * w * w * w + 1f) + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration)
        {
            float v = GetTime(time, nDuration) / (nDuration * 0.5f);
            if (v < 1f) return nChange / 2f * v * v * v * v * v + nBegin;
            float x = v - 2f;
            return nChange / 2f * (x * x * x * x * x + 2f) + nBegin;
        }
    }

    /// <summary>Sinusoidal curves.</summary>
    [ScriptVisible]
    public sealed class Sine
    {
        public static float easeIn(float time, float nBegin, float nChange, float nDuration)
        {
            float u = GetTime(time, nDuration) / nDuration;
            return -nChange * MathF.Cos(u * HalfPi) + nChange + nBegin;
        }

        public static float easeOut(float time, float nBegin, float nChange, float nDuration)
        {
            float u = GetTime(time, nDuration) / nDuration;
            return nChange * MathF.Sin(u * HalfPi) + nBegin;
        }

        public static float easeInOut(float time, float nBegin, float nChange, float nDuration)
        {
            float t = GetTime(time, nDuration);
            // One half turn of cosine covers both halves without a branch: at a quarter of the
            // time it gives (1 - 0.7071) / 2, about 0.146 of the change.
            return -nChange / 2f * (MathF.Cos(Pi * t / nDuration) - 1f) + nBegin;
        }
    }
}
