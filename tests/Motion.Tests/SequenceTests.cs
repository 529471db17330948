/*
 * Covers sequences, which place tweens, pauses and callbacks on one shared time line. Each test
 * builds a sequence by chained calls, steps it with Frames in 0.125 s steps, and compares values
 * and the order of callbacks with the times worked out from the parts. The last test holds the
 * rules on which tweens a sequence accepts and what may be changed afterwards.
 */
using Engine;
using Engine.UI;

namespace Motion.Tests;

public class SequenceTests : WorldTest
{
    [Fact]
    public void Appends_intervals_inserts_and_joins_play_in_time_order()
    {
        var node = new SceneObject("n").Transform;
        var log = new List<string>();
        float other = 0f;
        var seq = Tweens.Sequence()
            .Append(node.TweenPositionX(1f, 0.5f).OnComplete(() => log.Add("x")))             // 0 .. 0.5
            .Join(Tweens.To(() => other, v => other = v, 1f, 0.25f).OnComplete(() => log.Add("joined"))) // 0 .. 0.25
            .AppendInterval(0.5f)                                                               // .. 1.0
            .AppendCallback(() => log.Add("after interval"))                                    // at 1.0
            .Append(node.TweenPositionY(2f, 0.5f).OnComplete(() => log.Add("y")))             // 1.0 .. 1.5
            .InsertCallback(0.25f, () => log.Add("insert 0.25"))
            .OnComplete(() => log.Add("done"));
        // Three appended parts of 0.5 s each. The joined tween ends at 0.25 s, inside the first
        // part, and callbacks take no time, so neither adds length.
        Assert.Equal(1.5f, seq.Duration);

        Frames(2); // 0.25
        // Both fall on 0.25 s, and the log fixes their order: the tween's completion comes before
        // the inserted callback.
        Assert.Equal(["joined", "insert 0.25"], log);
        Assert.Equal(0.5f, node.Position.x, 4);
        Frames(4); // 0.75: x done, y not started
        Assert.Equal(["joined", "insert 0.25", "x"], log);
        Assert.Equal(0f, node.Position.y);
        Frames(2); // 1.0
        Assert.Equal("after interval", log[^1]);
        Frames(4); // 1.5
        Assert.Equal(["joined", "insert 0.25", "x", "after interval", "y", "done"], log);
        Assert.Equal(new Vector3(1f, 2f, 0f), node.Position);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_kept_sequence_restarts_from_its_beginning_with_its_delay_and_completes_to_its_end()
    {
        // A pop effect: grow, stay, shrink; paused until played, never discarded.
        var image = UIComponents.CreateObject("img", null, typeof(Image)).Transform;
        image.LocalScale = Vector3.Zero;
        int completed = 0;
        var seq = Tweens.Sequence()
            .Append(image.TweenLocalScale(1f, 0.5f).SetEase(Ease.OutBounce))
            .AppendInterval(0.5f)
            .Append(image.TweenLocalScale(0f, 0.25f))
            .SetDelay(0.25f)
            .SetAutoKill(false)
            .OnComplete(() => completed++);
        // Paused before its first frame, so half a second passes with no change. Restart below
        // also lifts the pause; no separate call to play is needed.
        seq.Pause();
        Frames(4);
        Assert.Equal(Vector3.Zero, image.LocalScale);

        seq.Restart();
        Frames(2); // still in the delay
        Assert.Equal(Vector3.Zero, image.LocalScale);
        Frames(4); // 0.5 s into the effect: grown
        Assert.Equal(Vector3.One, image.LocalScale);
        Frames(5); // 1.125 s into the effect: halfway through the shrink
        // The shrink runs from 1.0 to 1.25 s of the effect, so 1.125 s is its middle and the scale
        // is 0.5.
        Assert.Equal(0.5f, image.LocalScale.x, 4);

        seq.Restart(); // back to the start, delay included
        Assert.Equal(Vector3.Zero, image.LocalScale);
        Frames(2);
        Assert.Equal(Vector3.Zero, image.LocalScale);
        Frames(3);
        // Two frames go to the delay; the other three are 0.375 s of the 0.5 s growth, which is a
        // progress of 0.75.
        Assert.Equal(Easing.Evaluate(Ease.OutBounce, 0.75f), image.LocalScale.x, 4);

        seq.Complete(); // jumps to the end: scale 0, and is kept
        Assert.Equal(Vector3.Zero, image.LocalScale);
        // The earlier Restart cut the first run short before its end, so this is the first
        // completion.
        Assert.Equal(1, completed);
        Assert.True(seq.IsActive);
        seq.Restart();
        // Twelve frames are 1.5 s: the 0.25 s delay plus the 1.25 s effect, exactly enough for a
        // second completion.
        Frames(12);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Inserted_tweens_overlap_and_the_sequence_runs_in_real_time_when_asked()
    {
        float a = 0f, b = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f))
            .Insert(0.5f, Tweens.To(() => b, v => b = v, 1f, 0.25f))
            .SetRealTime();
        // With game time standing still, only real time can move the tweens, so the setting on the
        // sequence must reach those inside it.
        Time.TimeScale = 0f;
        Frames(5); // 0.625
        Assert.Equal(0.625f, a, 4);
        // This tween began at 0.5 s and has run 0.125 s of its 0.25 s.
        Assert.Equal(0.5f, b, 4);
    }

    [Fact]
    public void Misuse_is_refused()
    {
        float v = 0f;
        var started = Tweens.To(() => v, x => v = x, 1f, 1f);
        // One frame makes the tween a running one, which a sequence refuses to take in.
        Frames(1);
        var seq = Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(started));
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tweens.To(() => v, x => v = x, 1f, 1f).SetLoops(-1)));
        var inner = Tweens.To(() => v, x => v = x, 1f, 1f);
        seq.Append(inner);
        // A tween belongs to one sequence at most, and its delay is fixed once inside, since the
        // sequence has already placed it in time.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));
    }
}
