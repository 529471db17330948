/*
 * Feeds one wheel notch and then three idle frames to a WheelPinch, and checks the touches it adds
 * to each frame's list: two in the first two frames, then none.
 */
using Desktop;
using EVector2 = Engine.Vector2;

namespace Desktop.Tests;

public sealed class WheelPinchTests
{
    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void A_wheel_notch_is_a_three_frame_pinch_around_the_pointer(float wheel, bool apart)
    {
        var pinch = new WheelPinch();
        var frames = new List<List<(int, EVector2)>>();
        float[] wheels = [wheel, 0f, 0f, 0f];
        foreach (var w in wheels)
        {
            var f = new List<(int, EVector2)>();
            pinch.Feed(w, new EVector2(400, 300), f);
            frames.Add(f);
        }

        static float Spread(List<(int, EVector2)> f) => f[1].Item2.x - f[0].Item2.x;
        Assert.Equal([2, 2, 0, 0], frames.Select(f => f.Count));
        Assert.Equal(apart, Spread(frames[1]) > Spread(frames[0]));
        // The midpoint of the two touches must stay at the pointer's x, to three decimals.
        Assert.Equal(400f, (frames[1][0].Item2.x + frames[1][1].Item2.x) / 2f, 3);
        Assert.False(pinch.Active);
    }
}
