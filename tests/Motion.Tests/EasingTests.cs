/*
 * Pins the easing curves as pure functions of a curve and a progress value, with no world or clock
 * involved. One test holds all curves to the same ends, one compares chosen curves with values
 * worked out by hand, and one checks the curves that leave the 0 to 1 range.
 */
namespace Motion.Tests;

public class EasingTests
{
    [Fact]
    public void Every_curve_starts_at_zero_and_ends_exactly_at_one()
    {
        // The loop runs over the enum itself, so a newly added curve is held to these rules
        // without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f)); // past the end holds the end
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            // Each curve is continuous at its ends (no jump in the last step of a tween).
            Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
            Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        }
    }

    /// <summary>
    /// Compared to five decimals. For example InOutQuad at 0.25 is 2 · 0.25² = 0.125, and InBounce
    /// at 0.5 is 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    // Second arc of the bounce: 7.5625 (0.5 - 1.5 / 2.75)² + 0.75.
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Values_inside_the_curve(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Back_dips_below_the_start_and_elastic_overshoots_the_end()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }
}
