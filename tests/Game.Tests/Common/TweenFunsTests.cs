/*
 * Checks the easing functions of TweenFuns, which turn a time, a begin value, a change and a
 * duration into a value between or near the two ends. A table of named curves feeds the
 * data-driven tests: one walks the whole table to check the ends, another compares hand-computed
 * sample points, and a third demands bit-exact ends from the exponential and elastic families. The
 * remaining tests call TweenFuns directly for what the four-argument shape cannot express, such as
 * overshoot, amplitude and period, and for limits on time and a zero duration. The functions are
 * called without any setup, so the tests need no order.
 */
using MyCommon;

namespace Game.Tests.Common;

public sealed class TweenFunsTests
{
    /// <summary>
    /// The shape shared by the curves in the table. C# does not fill in optional parameters when it
    /// converts a method group to a delegate, so functions that take extra optional arguments, as
    /// in Back and Elastic, are wrapped in lambdas that leave those arguments at their defaults.
    /// </summary>
    delegate float Curve(float time, float nBegin, float nChange, float nDuration);

    /// <summary>
    /// The keys are also written out in the InlineData rows below, so renaming one here without
    /// changing those rows makes the lookup throw KeyNotFoundException. A curve added here is
    /// picked up by the begin-and-end test through CurveNames, but gets no sample points until rows
    /// are added for it.
    /// </summary>
    static readonly Dictionary<string, Curve> Curves = new()
    {
        ["Linear"] = TweenFuns.Linear,
        ["Back.easeIn"] = (t, b, c, d) => TweenFuns.Back.easeIn(t, b, c, d),
        ["Back.easeOut"] = (t, b, c, d) => TweenFuns.Back.easeOut(t, b, c, d),
        ["Back.easeInOut"] = (t, b, c, d) => TweenFuns.Back.easeInOut(t, b, c, d),
        ["Bounce.easeIn"] = TweenFuns.Bounce.easeIn,
        ["Bounce.easeOut"] = TweenFuns.Bounce.easeOut,
        ["Bounce.easeInOut"] = TweenFuns.Bounce.easeInOut,
        ["Circ.easeIn"] = TweenFuns.Circ.easeIn,
        ["Circ.easeOut"] = TweenFuns.Circ.easeOut,
        ["Circ.easeInOut"] = TweenFuns.Circ.easeInOut,
        ["Cubic.easeIn"] = TweenFuns.Cubic.easeIn,
        ["Cubic.easeOut"] = TweenFuns.Cubic.easeOut,
        ["Cubic.easeInOut"] = TweenFuns.Cubic.easeInOut,
        ["Elastic.easeIn"] = (t, b, c, d) => TweenFuns.Elastic.easeIn(t, b, c, d),
        ["Elastic.easeOut"] = (t, b, c, d) => TweenFuns.Elastic.easeOut(t, b, c, d),
        ["Elastic.easeInOut"] = (t, b, c, d) => TweenFuns.Elastic.easeInOut(t, b, c, d),
        ["Expo.easeIn"] = TweenFuns.Expo.easeIn,
        ["Expo.easeOut"] = TweenFuns.Expo.easeOut,
        ["Expo.easeInOut"] = TweenFuns.Expo.easeInOut,
        ["Quad.easeIn"] = TweenFuns.Quad.easeIn,
        ["Quad.easeOut"] = TweenFuns.Quad.easeOut,
        ["Quad.easeInOut"] = TweenFuns.Quad.easeInOut,
        ["Quart.easeIn"] = TweenFuns.Quart.easeIn,
        ["Quart.easeOut"] = TweenFuns.Quart.easeOut,
        ["Quart.easeInOut"] = TweenFuns.Quart.easeInOut,
        ["Quint.easeIn"] = TweenFuns.Quint.easeIn,
        ["Quint.easeOut"] = TweenFuns.Quint.easeOut,
        ["Quint.easeInOut"] = TweenFuns.Quint.easeInOut,
        ["Sine.easeIn"] = TweenFuns.Sine.easeIn,
        ["Sine.easeOut"] = TweenFuns.Sine.easeOut,
        ["Sine.easeInOut"] = TweenFuns.Sine.easeInOut,
    };

    /// <summary>
    /// Passes names instead of delegates to the theory, so a failing case is reported under its
    /// curve's name and the test looks the delegate up again.
    /// </summary>
    public static TheoryData<string> CurveNames => [.. Curves.Keys];

    [Theory]
    [MemberData(nameof(CurveNames))]
    public void Every_curve_starts_at_begin_and_ends_at_begin_plus_change(string name)
    {
        var curve = Curves[name];
        // The cases mix a falling curve (-5 to -15), durations on both sides of 1, and a small
        // change on a large begin value, so a formula that works just for the unit curve fails
        // here.
        foreach (var (b, c, d) in new[] { (0f, 1f, 1f), (2f, 3f, 2f), (-5f, -10f, 0.5f), (100f, 0.25f, 7f) })
        {
            // At the end, times of 1, 1.5 and 100 durations must all give begin plus change: a
            // curve holds its final value once its time is up. With begin 2, change 3 and duration
            // 2, times 2, 3 and 200 all give 5.
            Assert.Equal(b, curve(0f, b, c, d), 5);
            foreach (float late in new[] { d, d * 1.5f, d * 100f })
                Assert.Equal(b + c, curve(late, b, c, d), 4);
        }
    }

    [Theory]
    [InlineData("Expo.easeIn")]
    [InlineData("Expo.easeOut")]
    [InlineData("Expo.easeInOut")]
    [InlineData("Elastic.easeIn")]
    [InlineData("Elastic.easeOut")]
    [InlineData("Elastic.easeInOut")]
    public void Expo_and_elastic_meet_their_ends_exactly(string name)
    {
        var curve = Curves[name];
        // No precision argument is given, so these comparisons are exact. A plain power 2^(10(t/d
        // - 1)) is 1/1024 at time zero, which would shift the start by about 0.0007 for a change
        // of 0.7, so the ends cannot be left to the power term. The expected end is written as
        // 0.1f + 0.7f to carry the same single-precision rounding.
        Assert.Equal(0.1f, curve(0f, 0.1f, 0.7f, 0.3f));
        Assert.Equal(0.1f + 0.7f, curve(0.3f, 0.1f, 0.7f, 0.3f));
        Assert.Equal(0.1f + 0.7f, curve(5f, 0.1f, 0.7f, 0.3f));
    }

    // Values of the unit curve at fraction u of the duration (begin 0, change 1), worked out by hand.
    [Theory]
    [InlineData("Linear", 0.25, 0.25)]
    [InlineData("Quad.easeIn", 0.5, 0.25)]
    [InlineData("Quad.easeOut", 0.5, 0.75)]
    [InlineData("Quad.easeInOut", 0.25, 0.125)]
    [InlineData("Quad.easeInOut", 0.75, 0.875)]
    [InlineData("Cubic.easeIn", 0.5, 0.125)]
    [InlineData("Cubic.easeOut", 0.5, 0.875)]
    [InlineData("Cubic.easeInOut", 0.25, 0.0625)]
    [InlineData("Cubic.easeInOut", 0.75, 0.9375)]
    [InlineData("Quart.easeIn", 0.5, 0.0625)]
    [InlineData("Quart.easeOut", 0.5, 0.9375)]
    [InlineData("Quart.easeInOut", 0.75, 0.96875)]
    [InlineData("Quint.easeIn", 0.5, 0.03125)]
    [InlineData("Quint.easeOut", 0.5, 0.96875)]
    [InlineData("Quint.easeInOut", 0.25, 0.015625)]
    [InlineData("Sine.easeIn", 0.5, 0.29289322)]
    [InlineData("Sine.easeOut", 0.5, 0.70710678)]
    [InlineData("Sine.easeInOut", 0.25, 0.14644661)]
    [InlineData("Circ.easeIn", 0.5, 0.13397460)]
    [InlineData("Circ.easeOut", 0.5, 0.86602540)]
    [InlineData("Circ.easeInOut", 0.25, 0.06698730)]
    [InlineData("Circ.easeInOut", 0.75, 0.93301270)]
    [InlineData("Expo.easeIn", 0.5, 0.03125)]
    [InlineData("Expo.easeOut", 0.5, 0.96875)]
    [InlineData("Expo.easeInOut", 0.25, 0.015625)]
    [InlineData("Expo.easeInOut", 0.75, 0.984375)]
    [InlineData("Back.easeIn", 0.5, -0.0876975)] // dips below the start
    [InlineData("Back.easeOut", 0.5, 1.0876975)] // overshoots the end
    [InlineData("Back.easeInOut", 0.25, -0.0996818)]
    [InlineData("Bounce.easeOut", 0.2, 0.3025)] // first arc
    [InlineData("Bounce.easeOut", 0.5, 0.765625)] // second arc
    [InlineData("Bounce.easeOut", 0.8, 0.94)] // third arc
    [InlineData("Bounce.easeOut", 0.95, 0.98453125)] // fourth arc
    [InlineData("Bounce.easeIn", 0.5, 0.234375)]
    [InlineData("Bounce.easeInOut", 0.25, 0.1171875)]
    [InlineData("Bounce.easeInOut", 0.75, 0.8828125)]
    [InlineData("Elastic.easeIn", 0.5, -0.015625)]
    [InlineData("Elastic.easeOut", 0.5, 1.015625)]
    [InlineData("Elastic.easeInOut", 0.25, 0.0119694)]
    public void Sample_points_lie_on_the_curve(string name, double u, double unitValue)
    {
        // Begin 2, change 3 and duration 2 scale the unit curve: value = 2 + 3 f(u) at time 2u.
        Assert.Equal(2.0 + 3.0 * unitValue, Curves[name]((float)(u * 2.0), 2f, 3f, 2f), 4);
    }

    [Fact]
    public void Back_with_no_overshoot_uses_the_default_overshoot()
    {
        // Leaving the overshoot out must equal passing 1.70158, and the next line shows that
        // easeInOut treats an explicit 0 the same way, so a caller cannot switch the overshoot off
        // with 0 there.
        Assert.Equal(TweenFuns.Back.easeIn(0.3f, 0f, 1f, 1f, 1.70158f), TweenFuns.Back.easeIn(0.3f, 0f, 1f, 1f));
        Assert.Equal(TweenFuns.Back.easeInOut(0.3f, 0f, 1f, 1f, 1.70158f), TweenFuns.Back.easeInOut(0.3f, 0f, 1f, 1f, 0f));
        // At t = 0.3 the curve is 0.09 × (2.70158 × 0.3 - 1.70158), about -0.08. An overshoot of 3
        // gives 0.09 × (4 × 0.3 - 3) = -0.162, a deeper dip.
        Assert.True(TweenFuns.Back.easeIn(0.3f, 0f, 1f, 1f) < 0f);
        Assert.True(TweenFuns.Back.easeIn(0.3f, 0f, 1f, 1f, 3f) < TweenFuns.Back.easeIn(0.3f, 0f, 1f, 1f));
    }

    [Fact]
    public void Bounce_second_arc_uses_the_single_precision_offsets()
    {
        // The offset is 6/11 rounded to single precision, so z is about -0.0454546 and the result
        // about 0.765625. The comparison is exact: computing the offset or the sum in double
        // precision could change the last bit and fail the test.
        float z = 0.5f - 0.54545456f;
        Assert.Equal(1f * (7.5625f * z * z + 0.75f) + 0f, TweenFuns.Bounce.easeOut(0.5f, 0f, 1f, 1f));
    }

    [Fact]
    public void Elastic_amplitude_below_the_change_is_raised_to_it()
    {
        // With a change of 1, an amplitude of 0.5 is lifted to 1 and so matches the default. A
        // period of 0.3 matches too, because the default is 0.3 of the duration, here 1. The two
        // NotEqual checks prove that amplitude and period do reach the formula.
        float defaulted = TweenFuns.Elastic.easeOut(0.3f, 0f, 1f, 1f);
        Assert.Equal(defaulted, TweenFuns.Elastic.easeOut(0.3f, 0f, 1f, 1f, a: 0.5f));
        Assert.Equal(defaulted, TweenFuns.Elastic.easeOut(0.3f, 0f, 1f, 1f, a: 1f, p: 0.3f));
        Assert.NotEqual(defaulted, TweenFuns.Elastic.easeOut(0.3f, 0f, 1f, 1f, a: 2f));
        Assert.NotEqual(defaulted, TweenFuns.Elastic.easeOut(0.3f, 0f, 1f, 1f, p: 0.5f));
        // The in-out form's own default period is 0.45 of the duration.
        Assert.Equal(TweenFuns.Elastic.easeInOut(0.7f, 0f, 1f, 1f, p: 0.45000002f), TweenFuns.Elastic.easeInOut(0.7f, 0f, 1f, 1f));
    }

    [Fact]
    public void Time_is_limited_from_above_only()
    {
        // GetTime returns the smaller of time and duration, so 5 becomes 3 while -2 passes
        // through. Linear then stops at 1 + 3 = 4 for a late time, but runs back to -1 for a
        // negative one.
        Assert.Equal(3f, TweenFuns.GetTime(5f, 3f));
        Assert.Equal(-2f, TweenFuns.GetTime(-2f, 3f));
        Assert.Equal(4f, TweenFuns.Linear(2f, 1f, 3f, 1f));
        Assert.Equal(-1f, TweenFuns.Linear(-1f, 0f, 1f, 1f));
        Assert.Equal(1f, TweenFuns.Quad.easeIn(-1f, 0f, 1f, 1f)); // negative times extrapolate
    }

    [Fact]
    public void A_zero_duration_gives_division_results_without_an_error()
    {
        // Time 0 over duration 0 is 0/0, which is NaN in floating point. A time of -1 is below the
        // upper limit and stays as it is, so the last case divides -1 by 0 and gives an infinity.
        // Callers that may pass a zero duration must expect these values, not an exception.
        Assert.True(float.IsNaN(TweenFuns.Linear(0f, 0f, 1f, 0f)));
        Assert.True(float.IsNaN(TweenFuns.Quad.easeIn(0f, 0f, 1f, 0f)));
        Assert.True(float.IsInfinity(TweenFuns.Linear(-1f, 0f, 1f, 0f)));
    }
}
