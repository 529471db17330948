/*
 * Covers single tweens: timing, delay, loops, speed, ending them early, and what happens when
 * their object or world goes away. Each test starts a tween on a node, a UI component or a getter
 * and setter pair, then advances the world with Frames. A step of 0.125 s makes eight frames one
 * second, so expected values follow from simple fractions of the distance. Tweens live in one
 * process-wide table, and the base class empties it around each test.
 */
using Engine;
using Engine.UI;

namespace Motion.Tests;

public class TweenTests : WorldTest
{
    static Transform Node(Vector3 position = default)
    {
        var t = new SceneObject("node").Transform;
        t.Position = position;
        return t;
    }

    [Fact]
    public void A_tween_advances_by_game_time_and_completes_once_at_its_end()
    {
        var node = Node();
        int completed = 0;
        var tween = node.TweenPosition(new Vector3(8f, 0f, 0f), 1f).OnComplete(() => completed++);

        Frames(4);
        // Half of the 1 s has passed, so x is half of 8; with no ease set, the movement is linear.
        Assert.Equal(4f, node.Position.x, 4);
        Assert.True(tween.IsPlaying);

        Frames(4);
        Assert.Equal(new Vector3(8f, 0f, 0f), node.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);

        // Runs past the end to show that the callback is not repeated and that the finished tween
        // has left the table.
        Frames(2);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Game_time_follows_the_time_scale_and_real_time_does_not()
    {
        var game = Node();
        var real = Node();
        game.TweenPositionX(10f, 1f);
        real.TweenPositionX(10f, 1f).SetRealTime();

        Time.TimeScale = 0.5f;
        // Four frames are 0.5 s of real time but only 0.25 s of game time at half scale, hence 5
        // against 2.5.
        Frames(4);
        Assert.Equal(2.5f, game.Position.x, 4);
        Assert.Equal(5f, real.Position.x, 4);

        Time.TimeScale = 0f;
        Frames(4);
        Assert.Equal(2.5f, game.Position.x, 4);
        Assert.Equal(10f, real.Position.x, 4);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_after_it()
    {
        var node = Node();
        node.TweenPositionX(10f, 1f).SetDelay(0.5f);

        Frames(2);
        node.Position = new Vector3(2f, 0f, 0f); // moved during the delay: the tween starts from here
        Frames(2);
        // The delay of four frames is just over and the tween has not moved yet. From here it runs
        // from 2 to 10, so the middle is 2 + 8 / 2 = 6; a start read too early would give 5.
        Assert.Equal(2f, node.Position.x, 4);
        Frames(4);
        Assert.Equal(6f, node.Position.x, 4);
        Frames(4);
        Assert.Equal(10f, node.Position.x, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f)]
    [InlineData(LoopType.Yoyo, 7.5f)]
    public void Loops_restart_or_run_back(LoopType type, float afterOneAndAQuarter)
    {
        var node = Node();
        int completed = 0;
        node.TweenPositionX(10f, 1f).SetLoops(2, type).OnComplete(() => completed++);

        Frames(10); // 1.25 s
        // A quarter into the second of two passes: Restart is at 10 · 0.25 = 2.5, while Yoyo comes
        // back from 10 and is at 7.5. Completion waits for both passes.
        Assert.Equal(afterOneAndAQuarter, node.Position.x, 4);
        Assert.Equal(0, completed);
        Frames(6);
        Assert.Equal(type == LoopType.Yoyo ? 0f : 10f, node.Position.x, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Axis_tweens_of_one_node_run_together()
    {
        var node = Node(new Vector3(0f, 0f, 5f));
        node.TweenPositionX(4f, 0.5f);
        node.TweenPositionY(-2f, 1f).SetEase(Ease.OutBounce);

        Frames(4);
        // Each tween may write only its own axis. Writing back a whole remembered position would
        // undo the other tween, and z would not be sure to keep its 5.
        Assert.Equal(4f, node.Position.x, 4);
        Assert.Equal(-2f * Easing.Evaluate(Ease.OutBounce, 0.5f), node.Position.y, 4);
        Frames(4);
        Assert.Equal(new Vector3(4f, -2f, 5f), node.Position);
    }

    [Fact]
    public void A_speed_based_tween_lasts_distance_divided_by_speed()
    {
        // The parent stands far from the origin, so a distance measured in world space would not
        // give the 4 units that count here.
        var parent = Node(new Vector3(100f, 0f, 0f));
        var child = new SceneObject("shell").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0f, 0f, 4f);
        bool done = false;
        var tween = child.TweenLocalPosition(Vector3.Zero, 2f).SetSpeedBased().OnComplete(() => done = true);

        Frames(15);
        Assert.False(done);
        Assert.Equal(2f, tween.Duration, 4);
        // The tween lasts 4 / 2 = 2 s, which is 16 frames. After 15 of them, 1.875 s, the shell
        // has covered 3.75 units and 0.25 is left.
        Assert.Equal(0.25f, child.LocalPosition.z, 4);
        Frames(1);
        Assert.True(done);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var a = Node();
        var b = Node();
        int aDone = 0, bDone = 0;
        var ta = a.TweenPositionX(8f, 1f).OnComplete(() => aDone++);
        var tb = b.TweenPositionX(8f, 1f).OnComplete(() => bDone++);
        Frames(2);

        ta.Kill();
        // Completing on the way out sets the end value and runs the callback; the plain Kill above
        // leaves x at 2 and runs nothing.
        tb.Kill(complete: true);
        Frames(4);

        Assert.Equal(2f, a.Position.x, 4);
        Assert.Equal(0, aDone);
        Assert.Equal(8f, b.Position.x, 4);
        Assert.Equal(1, bDone);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void Kill_and_complete_by_target_touch_only_that_target()
    {
        var text = UIComponents.CreateObject("t", null, typeof(Text)).GetComponent<Text>()!;
        var other = Node();
        int done = 0;
        text.TweenAlpha(0f, 1f).OnComplete(() => done++);
        text.TweenColor(Color.Red, 1f).OnComplete(() => done++);
        var untouched = other.TweenPositionX(1f, 1f);
        Frames(1);

        Assert.True(Tweens.IsTweening(text));
        // Returns how many tweens it ended: the two on this text, whose callbacks stay silent. The
        // tween on the other node plays on.
        Assert.Equal(2, Tweens.Kill(text));
        Assert.Equal(0, done);
        Assert.False(Tweens.IsTweening(text));
        Assert.True(untouched.IsPlaying);

        var more = text.TweenAlpha(0.5f, 1f).OnComplete(() => done++);
        Frames(1);
        // Complete by target also returns a count, but it writes the end value and runs the
        // callback.
        Assert.Equal(1, Tweens.Complete(text));
        Assert.Equal(1, done);
        Assert.Equal(0.5f, text.Color.a);
        Assert.False(more.IsActive);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_silently()
    {
        var node = Node();
        bool done = false;
        var tween = node.TweenPosition(Vector3.One, 1f).OnComplete(() => done = true);
        Frames(2);

        // Capture starts before the object is destroyed, so an error from a tween that still
        // writes to it would be recorded.
        using var logs = new LogCapture();
        EngineObject.Destroy(node.SceneObject);
        Frames(10);

        Assert.False(done);
        Assert.False(tween.IsActive);
        Assert.Empty(logs.Entries);
        tween.Complete(); // completing a stopped tween does nothing either
        Assert.False(done);
    }

    [Fact]
    public void Complete_of_a_tween_still_in_its_delay_reads_its_start_and_lands_on_the_end()
    {
        var node = Node(new Vector3(1f, 0f, 0f));
        bool done = false;
        // No frame has run, so the start has not been read yet. Complete must skip the 5 s delay,
        // take the start from the node and land on 3 in the same call.
        node.TweenPositionX(3f, 1f).SetDelay(5f).OnComplete(() => done = true).Complete();
        Assert.Equal(3f, node.Position.x);
        Assert.True(done);
    }

    [Fact]
    public void Ui_values_reach_their_ends()
    {
        var obj = UIComponents.CreateObject("ui", null, typeof(Image), typeof(CanvasGroup));
        var rect = obj.GetRectTransform()!;
        var image = obj.GetComponent<Image>()!;
        var group = obj.GetComponent<CanvasGroup>()!;
        rect.AnchoredPosition = new Vector2(5f, 0f);

        rect.TweenSizeDelta(new Vector2(100f, 50f), 0.5f);
        rect.TweenAnchoredPositionY(-20f, 0.5f);
        image.TweenColor(new Color(1f, 1f, 1f, 0f), 0.5f);
        group.TweenAlpha(0.25f, 0.5f);
        obj.Transform.TweenLocalScale(2f, 0.5f);
        obj.Transform.TweenRotation(new Vector3(0f, 90f, 0f), 0.5f);
        Frames(2);
        // Halfway to -20. The x of 5 set above must survive, since only y is tweened.
        Assert.Equal(-10f, rect.AnchoredPosition.y, 4);
        Frames(2);

        Assert.Equal(new Vector2(100f, 50f), rect.SizeDelta);
        Assert.Equal(new Vector2(5f, -20f), rect.AnchoredPosition);
        Assert.Equal(0f, image.Color.a);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(new Vector3(2f, 2f, 2f), obj.Transform.LocalScale);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), obj.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_getter_setter_tween_kept_after_completion_can_restart()
    {
        float value = 0f;
        int done = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.25f).SetAutoKill(false).OnComplete(() => done++);
        Frames(2);
        Assert.Equal(1f, value);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);

        tween.Restart();
        // Restart writes the recorded start value back at once. Reading the getter again would
        // take 1 as the start and leave nothing to animate.
        Assert.Equal(0f, value);
        Frames(1);
        Assert.Equal(0.5f, value, 4);
        Frames(1);
        Assert.Equal(2, done);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        var a = Node();
        var b = Node();
        a.TweenPositionX(1f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.TweenPositionX(1f, 0.25f);
        ExpectLog("boom");
        // The first tween ends and throws in the first frame; the second needs both frames, so it
        // reaches 1 only if the exception did not stop the update of the others.
        Frames(2);
        Assert.Equal(1f, b.Position.x);
    }

    [Fact]
    public void A_loop_reset_drops_the_tweens_of_the_old_world()
    {
        float value = 0f;
        var old = Tweens.To(() => value, v => value = v, 1f, 1f);
        // Swaps the world in the middle of the test. The old tween gets no frame in the new one,
        // so its value stays at 0, while a tween started afterwards runs normally.
        GameLoop.Reset(new FixedStepClock(Step));
        var node = Node();
        node.TweenPositionX(1f, 0.25f);
        Frames(4);
        Assert.Equal(0f, value);
        Assert.False(old.IsActive);
        Assert.Equal(1f, node.Position.x);
    }
}
