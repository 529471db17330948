namespace Engine.Tests.Touches;

public sealed class TouchTests : WorldTest
{
    [Fact]
    public void Phases_follow_the_fingers_fed_each_frame()
    {
        var seen = new List<(int, TouchPhase, Vector2)>();
        void Feed(params (int, Vector2)[] fingers)
        {
            Engine.Input.SetFingers(fingers, 0.1f);
            foreach (var t in Engine.Input.Touches) seen.Add((t.FingerId, t.Phase, t.DeltaPosition));
        }

        Feed((0, new Vector2(10, 10)));
        Feed((0, new Vector2(10, 10)));
        Feed((0, new Vector2(13, 14)), (1, new Vector2(50, 50)));
        Feed((1, new Vector2(50, 50)));
        Feed();

        Assert.Equal(
            [
                (0, TouchPhase.Began, Vector2.Zero),
                (0, TouchPhase.Stationary, Vector2.Zero),
                (0, TouchPhase.Moved, new Vector2(3, 4)),
                (1, TouchPhase.Began, Vector2.Zero),
                (1, TouchPhase.Stationary, Vector2.Zero),
                (0, TouchPhase.Ended, Vector2.Zero),
                (1, TouchPhase.Ended, Vector2.Zero),
            ],
            seen);
        // The ended touch is reported for one frame, then it is gone.
        Engine.Input.SetFingers([], 0.1f);
        Assert.Equal(0, Engine.Input.TouchCount);
    }
}
