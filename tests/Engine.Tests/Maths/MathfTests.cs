/*
 * Checks the scalar functions of Mathf against fixed numbers, mostly at the inputs where plausible
 * implementations differ: ties, negative values, wrap-around, equal ends and empty input. Each
 * test calls the static functions directly and shares nothing with the others. The two SmoothDamp
 * tests are the exception in shape: they simulate frames in a loop and feed position and velocity
 * from one call into the next.
 */
namespace Engine.Tests.Maths;

public class MathfTests
{
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    // Lower bound above upper bound: below min gives min, everything else gives max.
    [InlineData(0f, 10f, 5f, 10f)]
    [InlineData(7f, 10f, 5f, 10f)]
    [InlineData(20f, 10f, 5f, 5f)]
    public void Clamp_tests_the_lower_bound_first(float value, float min, float max, float expected)
    {
        // The rows hold whole numbers only, so the casts lose nothing and the same table checks
        // the float and the int overload.
        Assert.Equal(expected, Mathf.Clamp(value, min, max));
        Assert.Equal((int)expected, Mathf.Clamp((int)value, (int)min, (int)max));
    }

    /// <summary>
    /// Ties go to the even neighbour, so 2.5 gives 2 while 3.5 gives 4. The last two rows sit just
    /// beside 2.5 and must round normally, which shows that only an exact tie gets the special
    /// rule.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.4999998f, 2f)]
    [InlineData(2.5000002f, 3f)]
    public void Round_goes_half_to_even(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Round(value));
        Assert.Equal((int)expected, Mathf.RoundToInt(value));
    }

    /// <summary>
    /// Negative rows tell flooring from truncation: a plain int cast turns -1.5 into -1, but the
    /// floor must be -2.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(1.5f, 1, 2)]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(3f, 3, 3)]
    public void Floor_and_ceil_to_int(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }

    /// <summary>
    /// A gap of 0.5 passes at one million, where it is 5e-7 of the value, yet a gap of 2e-6 fails
    /// at 1. Near zero a relative tolerance shrinks to nothing, so 1e-44 passes only through the
    /// absolute floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(0f, -0f, true)]
    public void Approximately_is_relative_with_a_tiny_absolute_floor(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    [Fact]
    public void Sign_of_zero_is_one() => Assert.Equal(1f, Mathf.Sign(0f));

    /// <summary>
    /// The difference is wrapped into half a turn either way: 350 to 10 is -340, which becomes 20.
    /// An exact half turn comes out as +180, also when the target is 540.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 1f, 1f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    [Fact]
    public void LerpAngle_and_MoveTowardsAngle_cross_zero()
    {
        // The result is not wrapped back: 350 plus half of the 20 degree difference is 360, not 0.
        Assert.Equal(360f, Mathf.LerpAngle(350f, 10f, 0.5f), 4);
        Assert.Equal(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f), 4);
        // Only 20 degrees are left and the step allows 30, so the target is returned as it was
        // passed in, 10 and not 370.
        Assert.Equal(10f, Mathf.MoveTowardsAngle(350f, 10f, 30f), 4);
    }

    /// <summary>
    /// With length 3 the pattern repeats every 6: 4 is one past the top and gives 2, 6 is back at
    /// 0, and -1 mirrors to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(3.5f, 2.5f)]
    [InlineData(4f, 2f)]
    [InlineData(6f, 0f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float expected) => Assert.Equal(expected, Mathf.PingPong(t, 3f), 4);

    /// <summary>
    /// The % operator would keep the sign and give -1; Repeat must give -1 + 3 = 2.
    /// </summary>
    [Fact]
    public void Repeat_wraps_negative_values_into_range() => Assert.Equal(2f, Mathf.Repeat(-1f, 3f), 5);

    [Fact]
    public void Lerp_clamps_and_InverseLerp_handles_equal_ends()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        // Equal ends would divide zero by zero; the answer is defined as 0 instead of NaN.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 3f));
        Assert.Equal(0.25f, Mathf.InverseLerp(0f, 4f, 1f));
    }

    [Fact]
    public void SmoothDamp_approaches_without_passing_the_target()
    {
        // The velocity is the state of the damper: it goes in by reference and must be kept
        // between calls for the motion to be smooth.
        float position = 0f, velocity = 0f;
        float previous = 0f;
        for (int i = 0; i < 200; i++)
        {
            position = Mathf.SmoothDamp(position, 10f, ref velocity, 0.3f, Mathf.Infinity, 1f / 60f);
            Assert.True(position >= previous && position <= 10f, $"frame {i}: {position}");
            previous = position;
        }
        Assert.Equal(10f, position, 2);

        // Arriving fast would carry it past: the result stops at the target and the velocity drops to zero.
        float v = 100f;
        Assert.Equal(1f, Mathf.SmoothDamp(0f, 1f, ref v, 1f, Mathf.Infinity, 0.1f));
        Assert.Equal(0f, v);
    }

    [Fact]
    public void SmoothDamp_respects_the_speed_limit()
    {
        float position = 0f, velocity = 0f;
        // Ten steps of 0.1 s make one second, so a limit of 5 per second allows 5 units; the extra
        // 0.01 in the check is for rounding.
        for (int i = 0; i < 10; i++) position = Mathf.SmoothDamp(position, 100f, ref velocity, 0.1f, 5f, 0.1f);
        Assert.True(position <= 5.01f, $"moved {position} in one second at 5 per second");
    }

    /// <summary>
    /// Zero and negative values are not powers and have 1 as their next power. A value that is
    /// already a power is its own next one, so 64 stays 64 while 65 goes to 128.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 2)]
    [InlineData(3, false, 4)]
    [InlineData(64, true, 64)]
    [InlineData(65, false, 128)]
    [InlineData(-4, false, 1)]
    public void Powers_of_two(int value, bool isPower, int next)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
    }

    [Fact]
    public void Min_and_Max_of_many()
    {
        Assert.Equal(-2f, Mathf.Min(3f, -2f, 5f));
        Assert.Equal(5, Mathf.Max(3, -2, 5));
        // An empty list gives 0 and does not throw.
        Assert.Equal(0f, Mathf.Max(Array.Empty<float>()));
    }
}
