/*
 * Checks the life of a Timer: registering, completing, looping, pausing, cancelling, losing its
 * owner and losing its manager. A test registers timers, moves the engine on with GameLoop.Step or
 * GameLoop.Run, and compares the frames in which a Probe saw the actions run. Nothing happens
 * between steps except what a test calls directly, such as Cancel or SkipCurrentLoop. The expected
 * frame numbers count from frame 0 at the start of a test, and the order of calls matters, because
 * a timer counts from the moment it is registered.
 */
using Engine;
using MyCommon;
using Timer = MyCommon.Timer;

namespace Game.Tests.Common;

/// <summary>
/// The timer's clock rules, driven frame by frame by a fixed 0.25 s step (exact in binary, so "at or after the
/// duration" has one right frame).
/// </summary>
public sealed class TimerTests() : ProcessTest(Step)
{
    /// <summary>
    /// Four frames make one second, so an expected frame divided by four is its game time.
    /// </summary>
    const double Step = 0.25;

    /// <summary>Counts the actions of one timer and the frames they ran in.</summary>
    sealed class Probe
    {
        public readonly List<int> CompletedAt = [];
        public readonly List<float> Elapsed = [];

        /// <summary>
        /// Stores the frame number at the moment of the call, so an action that runs twice leaves
        /// two entries and a late one leaves the wrong number.
        /// </summary>
        public void Complete() => CompletedAt.Add(Time.FrameCount);

        public void Update(float elapsed) => Elapsed.Add(elapsed);
    }

    static int FramesUntil(Func<bool> condition, int limit = 200)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return Time.FrameCount;
            GameLoop.Step();
        }

        return -1;
    }

    /// <summary>
    /// A duration between two steps waits for the later one: 0.3 s is not reached at 0.25 s, so it
    /// completes in frame 2. A zero duration still needs one pass and does not complete inside
    /// Register.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)] // taken in and completed at the first pass
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(1f, 4)]
    [InlineData(6f, 24)]
    public void A_one_shot_completes_exactly_once_at_the_first_update_at_or_after_its_duration(float duration, int frame)
    {
        var probe = new Probe();
        var timer = Timer.Register(duration, probe.Complete);

        // The 20 extra frames give a faulty second completion time to show up in the list.
        GameLoop.Run(frame + 20);

        Assert.Equal([frame], probe.CompletedAt);
        Assert.True(timer.isCompleted);
        Assert.True(timer.isDone);
        Assert.False(timer.isCancelled);
        // The elapsed time is capped at the duration: the 0.3 s timer completes at 0.5 s of game
        // time yet reports 0.3.
        Assert.Equal(duration, timer.GetTimeElapsed());
    }

    [Fact]
    public void A_timer_registered_mid_run_counts_from_the_call_and_first_runs_in_the_next_pass()
    {
        GameLoop.Run(3);
        var later = new Probe();
        Timer? inner = null;
        Timer.Register(0f, () => inner = Timer.Register(0f, later.Complete));

        GameLoop.Step(); // frame 4: the outer fires and registers the inner
        Assert.NotNull(inner);
        Assert.Empty(later.CompletedAt);
        // Even with a zero duration, the inner timer waits for the pass after the one that
        // registered it, so a timer that registers another cannot loop within one frame.
        GameLoop.Step();
        Assert.Equal([5], later.CompletedAt);

        var probe = new Probe();
        Timer.Register(1f, probe.Complete); // at game time 1.25
        GameLoop.Run(10);
        Assert.Equal([9], probe.CompletedAt); // game time 2.25
    }

    [Fact]
    public void The_timer_scale_multiplies_the_time_since_the_clock_was_last_read()
    {
        var fast = new Probe();
        var frozen = new Probe();
        var changed = new Probe();
        // At scale 2 each frame adds 0.5 s, so one second is reached in frame 2. At scale 0 the
        // clock gains nothing and the timer never completes.
        Timer.Register(1f, fast.Complete).timeScale = 2f;
        Timer.Register(0.5f, frozen.Complete).timeScale = 0f;
        var slowed = Timer.Register(1f, changed.Complete);

        GameLoop.Run(2); // the changed timer's clock was read at 0.5 s
        slowed.timeScale = 0.5f; // from here each frame adds 0.125 s: 0.625, 0.75, 0.875, 1.0
        GameLoop.Run(20);

        Assert.Equal([2], fast.CompletedAt);
        Assert.Empty(frozen.CompletedAt);
        Assert.Equal([6], changed.CompletedAt);
    }

    [Fact]
    public void Game_time_timers_stop_while_the_engine_is_paused_and_real_time_timers_go_on()
    {
        var game = new Probe();
        var real = new Probe();
        // A zero engine scale stops game time while frames and real time go on, so only the
        // real-time timer reaches its 0.5 s, in frame 2.
        Time.TimeScale = 0f;
        var gameTimer = Timer.Register(0.5f, game.Complete, game.Update);
        Timer.Register(0.5f, real.Complete, useRealTime: true);

        GameLoop.Run(4);
        Assert.Empty(game.CompletedAt);
        Assert.Equal([2], real.CompletedAt);
        // An update recorded while game time stands still must carry an elapsed time of exactly 0.
        Assert.All(game.Elapsed, e => Assert.Equal(0f, e));
        Assert.True(gameTimer.usesRealTime == false);

        Time.TimeScale = 1f;
        GameLoop.Run(4);
        // Four paused frames add nothing, and two more of 0.25 s complete the timer in frame 6.
        Assert.Equal([6], game.CompletedAt);
    }

    [Fact]
    public void Looped_timers_restart_from_now_without_catching_up_and_end_when_unlooped()
    {
        var looped = new Probe();
        var every = new Probe();
        var behind = new Probe();
        var timer = Timer.Register(0.5f, looped.Complete, isLooped: true);
        Timer.Register(0f, every.Complete, isLooped: true);
        Timer.Register(0.1f, behind.Complete, isLooped: true); // shorter than one frame: still once a frame

        GameLoop.Run(6);
        Assert.Equal([2, 4, 6], looped.CompletedAt);
        Assert.Equal([1, 2, 3, 4, 5, 6], every.CompletedAt);
        // More than two cycles of 0.1 s fit into one frame, but each restart counts from the
        // current time and drops the excess, so there is one completion per frame.
        Assert.Equal([1, 2, 3, 4, 5, 6], behind.CompletedAt);
        Assert.False(timer.isDone);

        // Clearing the flag does not stop the timer at once: the cycle that began in frame 6 still
        // runs to its end in frame 8, and that completion is the last.
        timer.isLooped = false;
        GameLoop.Run(6);
        Assert.Equal([2, 4, 6, 8], looped.CompletedAt);
        Assert.True(timer.isCompleted);
    }

    [Fact]
    public void Destroying_the_owner_ends_the_timer_without_any_action_and_without_cancelling_it()
    {
        var owner = new SceneObject("owner").AddComponent<Marker>();
        var probe = new Probe();
        // Ties one timer to the owner through the extension and the next through the Register
        // argument; both must end the same way.
        owner.AttachTimer(1f, probe.Complete, probe.Update);
        var viaRegister = Timer.Register(1f, probe.Complete, autoDestroyOwner: owner);

        GameLoop.Run(2);
        int updates = probe.Elapsed.Count;
        EngineObject.Destroy(owner.SceneObject); // the owner reads as absent from the end of the next frame
        GameLoop.Run(10);

        Assert.Equal(2, updates);
        // The owner still counts as present during the frame in which it is destroyed, so exactly
        // one more update arrives and then none.
        Assert.Equal(updates + 1, probe.Elapsed.Count);
        Assert.Empty(probe.CompletedAt);
        // An absent owner makes a timer done while both other flags stay false, so isDone alone
        // does not tell that the completion action ran.
        Assert.True(viaRegister.isDone);
        Assert.False(viaRegister.isCancelled);
        Assert.False(viaRegister.isCompleted);
    }

    /// <summary>
    /// Has no behaviour; it only gives the timers a component to be owned by.
    /// </summary>
    sealed class Marker : SceneComponent
    {
    }

    [Fact]
    public void A_pause_holds_the_elapsed_time_and_moves_the_completion_back_by_the_paused_time()
    {
        // One-second steps make frame numbers equal to seconds, which keeps the sums below simple.
        GameLoop.Reset(new FixedStepClock(1.0));
        var probe = new Probe();
        var timer = Timer.Register(10f, probe.Complete);

        GameLoop.Run(3);
        timer.Pause();
        timer.Pause(); // a second pause changes nothing
        Assert.True(timer.isPaused);
        for (int i = 0; i < 5; i++)
        {
            GameLoop.Step();
            Assert.Equal(3f, timer.GetTimeElapsed());
        }

        timer.Resume();
        Assert.False(timer.isPaused);
        GameLoop.Run(20);
        // Three seconds ran before the pause, five frames were held, and seven more seconds were
        // needed: 3 + 5 + 7 = 15.
        Assert.Equal([15], probe.CompletedAt);
    }

    [Fact]
    public void Cancel_completes_at_most_once_and_never_after_completion()
    {
        var cancelled = new Probe();
        var timer = Timer.Register(1f, cancelled.Complete, cancelled.Update);
        GameLoop.Run(2);
        // With true, cancelling runs the completion action at once, here in frame 2. The calls
        // that follow find the timer already done and must not run it again.
        timer.Cancel(true);
        timer.Cancel(true);
        Timer.Cancel(timer);
        // The static forms accept null and do nothing, so a caller may pass a timer that was never
        // registered.
        Timer.Cancel(null);
        Timer.Pause(null);
        Timer.Resume(null);

        Assert.Equal([2], cancelled.CompletedAt);
        Assert.True(timer.isCancelled);
        Assert.Equal(0.5f, timer.GetTimeElapsed());

        // These frames take the clock to 1.5 s, past the duration, to show that a cancelled timer
        // neither updates nor completes.
        GameLoop.Run(4);
        Assert.Equal([2], cancelled.CompletedAt);
        Assert.Equal(2, cancelled.Elapsed.Count);
        Assert.Equal(1f, timer.GetTimeElapsed()); // the cap at the duration comes before the stored value

        var done = new Probe();
        var finished = Timer.Register(0f, done.Complete);
        GameLoop.Step();
        // A completed timer ignores Cancel: the action is not repeated, and the timer does not
        // turn into a cancelled one.
        finished.Cancel(true);
        Assert.Single(done.CompletedAt);
        Assert.False(finished.isCancelled);

        var paused = Timer.Register(1f, null);
        GameLoop.Step();
        paused.Pause();
        // Cancelling also ends the pause, so isPaused reads false afterwards, and the later Resume
        // cannot bring the timer back.
        paused.Cancel();
        Assert.False(paused.isPaused);
        paused.Resume();
        Assert.True(paused.isDone);
    }

    [Fact]
    public void Skip_restarts_a_looped_cycle_with_its_completion_and_ignores_one_shots()
    {
        var looped = new Probe();
        var oneShot = new Probe();
        var loop = Timer.Register(1f, looped.Complete, isLooped: true);
        var single = Timer.Register(1f, oneShot.Complete);

        GameLoop.Run(2);
        // Skipping runs the completion action now, in frame 2, and restarts the cycle from this
        // moment, so the next completion comes four frames later, in frame 6. The one-shot ignores
        // the call and ends in frame 4 as planned.
        loop.SkipCurrentLoop();
        single.SkipCurrentLoop();
        Assert.Equal([2], looped.CompletedAt);
        Assert.Empty(oneShot.CompletedAt);
        Assert.Equal(0f, loop.GetTimeElapsed());

        GameLoop.Run(4);
        Assert.Equal([2, 6], looped.CompletedAt);
        Assert.Equal([4], oneShot.CompletedAt);
    }

    [Fact]
    public void A_starting_value_shifts_the_first_cycle()
    {
        var late = new Probe();
        var early = new Probe();
        // The starting value is added to the wait: 5 + 2 = 7 s is frame 28, and 1 - 0.5 = 0.5 s is
        // frame 2.
        Timer.Register(5f, late.Complete, late.Update, startingValue: 2f);
        Timer.Register(1f, early.Complete, startingValue: -0.5f);

        GameLoop.Run(40);
        Assert.Equal([28], late.CompletedAt); // 7 s
        Assert.Equal([2], early.CompletedAt);
        // The elapsed time starts below zero: after one frame it is 0.25 - 2 = -1.75, and it
        // reaches 0 in frame 8, which is index 7.
        Assert.Equal(-1.75f, late.Elapsed[0]);
        Assert.True(late.Elapsed[6] < 0f && late.Elapsed[7] == 0f);
    }

    [Fact]
    public void Ratios_follow_the_elapsed_time_and_a_zero_duration_divides_plainly()
    {
        var timer = Timer.Register(2f, null);
        GameLoop.Run(2);
        // Two frames are 0.5 s of a 2 s timer: a quarter done, three quarters or 1.5 s left.
        Assert.Equal(0.25f, timer.GetRatioComplete());
        Assert.Equal(0.75f, timer.GetRatioRemaining());
        Assert.Equal(1.5f, timer.GetTimeRemaining());

        var zero = Timer.Register(0f, null);
        // Nothing guards against the zero duration, so the ratio is not a usable number; callers
        // that show progress have to allow for that.
        Assert.True(float.IsNaN(zero.GetRatioComplete()) || float.IsInfinity(zero.GetRatioComplete()));
    }

    [Fact]
    public void The_manager_is_created_once_on_its_named_object_and_only_an_active_one_is_found()
    {
        // Cancelling with no manager present must not create one just to cancel nothing.
        Timer.CancelAllRegisteredTimers();
        Assert.Null(SceneObject.Find(Timer.ManagerObjectName));

        // A manager on an inactive object is passed over, so the first Register has to create
        // another and the second has to reuse that one.
        var inactive = new SceneObject("idle").AddComponent<Timer.TimerManager>();
        inactive.SceneObject.SetActive(false);

        Timer.Register(1f, null);
        Timer.Register(1f, null);
        var managers = SceneObject.FindObjectsOfType<Timer.TimerManager>();
        var created = Assert.Single(managers);
        Assert.Equal(Timer.ManagerObjectName, created.SceneObject.Name);
        Assert.False(ReferenceEquals(created, inactive));
    }

    [Fact]
    public void An_active_manager_already_in_the_scene_is_used()
    {
        var existing = new SceneObject("Timers").AddComponent<Timer.TimerManager>();
        var probe = new Probe();
        Timer.Register(0f, probe.Complete);
        GameLoop.Step();

        Assert.Single(SceneObject.FindObjectsOfType<Timer.TimerManager>());
        // No object with the manager's own name appears, so an active manager is found by its
        // component and not by the name of its object.
        Assert.Null(SceneObject.Find(Timer.ManagerObjectName));
        Assert.Equal([1], probe.CompletedAt);
        Assert.True(existing == SceneObject.FindFirstObjectOfType<Timer.TimerManager>());
    }

    [Fact]
    public void A_scene_load_destroys_the_manager_and_cancels_its_timers_and_the_next_register_makes_a_new_one()
    {
        var probe = new Probe();
        var running = Timer.Register(1f, probe.Complete);
        // This pass takes the first timer in, while the second, registered after it, is still
        // waiting when the scene changes. That difference decides which of them is cancelled.
        GameLoop.Step();
        var waiting = Timer.Register(1f, probe.Complete);

        World.LoadScene("Next");
        Assert.True(running.isCancelled);
        Assert.False(waiting.isDone); // dropped while waiting: never runs, never cancelled
        Assert.Null(SceneObject.Find(Timer.ManagerObjectName));

        var after = Timer.Register(0f, probe.Complete);
        // These frames run past the one-second durations of both earlier timers, so the single
        // entry below proves that neither of them completed.
        GameLoop.Run(6);
        Assert.True(after.isCompleted);
        Assert.Equal([2], probe.CompletedAt); // the new manager starts and steps in the next frame
        Assert.NotNull(SceneObject.Find(Timer.ManagerObjectName));
    }

    [Fact]
    public void Cancel_all_from_inside_an_action_ends_the_pass_safely_and_keeps_timers_registered_afterwards()
    {
        var probe = new Probe();
        var other = Timer.Register(1f, probe.Complete, probe.Update);
        Timer? registeredInside = null;
        Timer.Register(0f, () =>
        {
            // Cancels everything while the manager is in the middle of its pass, including the
            // timer whose action is running. The timer registered next comes after the cancel, so
            // it must survive it.
            Timer.CancelAllRegisteredTimers();
            registeredInside = Timer.Register(0f, probe.Complete);
        });

        GameLoop.Step();
        Assert.True(other.isCancelled);
        Assert.NotNull(registeredInside);
        GameLoop.Step();
        // The cancelled timer and the new one share this probe, so the single entry shows that
        // only the new one completed.
        Assert.Equal([2], probe.CompletedAt);
        Assert.True(registeredInside.isCompleted);
    }
}
