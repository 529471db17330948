/*
 * Queues actions on a MessageManager and steps a simulated game loop by hand, to pin when and in
 * what order the actions run. Actions go in through the plain call, the delay in seconds or the
 * delay in turns, and come out one per turn of their queue as GameLoop advances. Because the tests
 * decide how many frames pass, results can be stated as exact frame numbers. The fixture sets up
 * process-wide engine state, so it has to exist before the component and is disposed when the test
 * ends.
 */
using System.Collections.Concurrent;
using Engine;
using MyCommon;

namespace Game.Tests.Services;

[Collection(ProcessStateCollection.Name)]
public sealed class MessageManagerTests : IDisposable
{
    readonly ServiceFixture fixture = new();
    /// <summary>
    /// Field initialisers run in textual order, so the fixture has set up the engine state before
    /// this component is created. xUnit builds a new test object per case, so no queue content
    /// carries over.
    /// </summary>
    readonly MessageManager queues = ServiceFixture.CreateQueues();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Each_queue_runs_one_action_per_slot_in_the_order_queued()
    {
        var ran = new List<(int Frame, string Name)>();
        void Add(string name, int queue) => queues.AddActionToQueue(() => ran.Add((Time.FrameCount, name)), queue);
        Add("u1", MessageManager.updateQueue);
        Add("u2", MessageManager.updateQueue);
        Add("u3", MessageManager.updateQueue);
        Add("l1", MessageManager.lateUpdateQueue);
        Add("l2", MessageManager.lateUpdateQueue);

        GameLoop.Step();
        int first = Time.FrameCount;
        // Four frames in all: the first ran u1 and l1, the next runs u2 and l2, the third u3, and
        // the last has nothing left to run.
        GameLoop.Run(3);

        Assert.Equal(
            [(first, "u1"), (first, "l1"), (first + 1, "u2"), (first + 1, "l2"), (first + 2, "u3")],
            ran);
    }

    [Fact]
    public void The_physics_step_queue_runs_one_action_per_physics_step()
    {
        var trace = new List<string>();
        // Order -1 puts this marker ahead of the queue's work in the physics phase, so an action
        // must follow the step it belongs to.
        GameLoop.AddHook(FramePhase.PhysicsStep, () => trace.Add("step"), order: -1);
        for (int i = 0; i < 6; i++)
        {
            // The name is fixed here because the lambdas would share the loop variable; reading i
            // when they run would give 6 in all of them.
            string name = "a" + i;
            queues.AddActionToQueue(() => trace.Add(name), MessageManager.fixedUpdateQueue);
        }

        // 1/60 s frames with 0.02 s physics steps: some frames have no step, none runs two actions per step.
        GameLoop.Run(20);

        Assert.Equal(["step", "a0", "step", "a1", "step", "a2", "step", "a3", "step", "a4", "step", "a5"], trace.Take(12));
        Assert.All(trace.Skip(12), t => Assert.Equal("step", t));
    }

    [Fact]
    public void Actions_queued_from_several_threads_all_run_on_the_main_thread_one_per_frame_each_thread_in_its_order()
    {
        const int Threads = 4, PerThread = 50;
        var ran = new ConcurrentQueue<(int Thread, int Index, int RanOn, int Frame)>();
        // The barrier holds the threads until all four have arrived, so their queueing overlaps.
        using var start = new Barrier(Threads);
        var producers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++)
            {
                int index = i;
                queues.AddActionToQueue(() => ran.Enqueue((t, index, Environment.CurrentManagedThreadId, Time.FrameCount)), MessageManager.updateQueue);
            }
        })).ToList();
        // Starting and joining in one loop would deadlock: the first thread would wait at the
        // barrier for threads not yet started. Joining before any frame runs means all 200 actions
        // are queued first.
        producers.ForEach(p => p.Start());
        producers.ForEach(p => p.Join());

        GameLoop.Run(Threads * PerThread + 5);

        var all = ran.ToList();
        Assert.Equal(Threads * PerThread, all.Count);
        Assert.All(all, r => Assert.Equal(fixture.MainThreadId, r.RanOn));
        // As many distinct frames as actions means that no two of them shared a frame.
        Assert.Equal(all.Count, all.Select(r => r.Frame).Distinct().Count());
        foreach (var group in all.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, PerThread), group.Select(r => r.Index));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_unknown_queue_id_is_logged_and_nothing_is_queued(int queueId)
    {
        fixture.Scope.ExpectLog("[MessageManager] Action Will Added To Unknow QueueId: ");
        using var log = new LogCapture();
        bool ran = false;

        queues.AddActionToQueue(() => ran = true, queueId);
        queues.AddActionToQueueWithDelay(() => ran = true, queueId, 0f);
        queues.AddActionToQueueWithDelayCycle(() => ran = true, queueId, 1);
        GameLoop.Run(5);

        Assert.False(ran);
        Assert.Equal(3, log.Messages(LogType.Error).Count(m => m == "[MessageManager] Action Will Added To Unknow QueueId: " + queueId));
    }

    [Fact]
    public void A_null_action_is_a_warning_ending_in_the_queue_id_without_a_blank()
    {
        using var log = new LogCapture();

        queues.AddActionToQueue(null, 0);

        Assert.Contains("[MessageManager] The Action Is Null, Which Will Be Added To Queue0", log.Messages(LogType.Warning));
        Assert.Equal(0, queues.CountOf(0));
    }

    /// <summary>
    /// Zero and negative delays run at the next update. A delay of 1 spends the first update on a
    /// hop and runs in the second; a delay of 2 spends two updates and runs in the third.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void A_delay_of_n_turns_runs_the_action_in_the_update_after_n_hops(int delayCycle, int expectedUpdate)
    {
        int ranAt = -1;
        GameLoop.Step();
        int before = Time.FrameCount;

        queues.AddActionToQueueWithDelayCycle(() => ranAt = Time.FrameCount, MessageManager.updateQueue, delayCycle);
        GameLoop.Run(6);

        Assert.Equal(before + expectedUpdate, ranAt);
    }

    [Fact]
    public void Hops_of_a_turn_delay_go_to_the_back_behind_waiting_actions()
    {
        // Frame 1 takes the hop and puts the delayed action behind b; frames 2 and 3 run a and b,
        // and frame 4 runs the delayed one.
        var order = new List<string>();
        queues.AddActionToQueueWithDelayCycle(() => order.Add("delayed"), MessageManager.updateQueue, 1);
        queues.AddActionToQueue(() => order.Add("a"), MessageManager.updateQueue);
        queues.AddActionToQueue(() => order.Add("b"), MessageManager.updateQueue);

        GameLoop.Run(5);

        Assert.Equal(["a", "b", "delayed"], order);
    }

    [Fact]
    public void A_delay_in_seconds_counts_real_time_from_the_drain_even_with_the_game_paused()
    {
        Time.TimeScale = 0f;
        // NaN makes the range check below fail if either action does not run.
        double drainedAt = double.NaN, ranAt = double.NaN;
        FramePhase? ranIn = null;
        queues.AddActionToQueue(() => drainedAt = Time.RealtimeAsDouble, MessageManager.updateQueue);
        queues.AddActionToQueueWithDelay(
            () =>
            {
                ranAt = Time.RealtimeAsDouble;
                ranIn = GameLoop.CurrentPhase;
            },
            MessageManager.updateQueue,
            2f);

        GameLoop.Run(200);

        Assert.Equal(0f, Time.GameTime);
        double stepDrained = drainedAt + ServiceFixture.Step; // the delay step is drained one frame after the first action
        // The upper bound leaves one frame, as the end of the delay is noticed at a frame
        // boundary, and 1e-9 for rounding.
        Assert.InRange(ranAt - stepDrained, 2.0, 2.0 + ServiceFixture.Step + 1e-9);
        Assert.Equal(FramePhase.Update, ranIn);
    }

    [Fact]
    public void An_action_that_throws_leaves_the_rest_of_its_queue_to_later_frames()
    {
        int frameOfNext = -1;
        queues.AddActionToQueue(() => throw new InvalidOperationException("boom"), MessageManager.updateQueue);
        queues.AddActionToQueue(() => frameOfNext = Time.FrameCount, MessageManager.updateQueue);
        int lateRan = 0;
        queues.AddActionToQueue(() => lateRan++, MessageManager.lateUpdateQueue);

        GameLoop.Step();
        int thrown = Time.FrameCount;
        Assert.Equal(1, lateRan); // the late queue still had its turn in the frame of the throw
        GameLoop.Step();

        Assert.Equal(thrown + 1, frameOfNext);
        fixture.Scope.ExpectLog("boom");
    }

    [Fact]
    public void An_action_can_queue_on_its_own_queue_and_a_producer_never_waits_for_a_running_action()
    {
        using var release = new ManualResetEventSlim();
        bool producerQueued = false;
        queues.AddActionToQueue(
            () =>
            {
                // Another thread queues into the same queue while this action runs; it must not block on the action.
                var producer = new Thread(() => queues.AddActionToQueue(() => producerQueued = true, MessageManager.updateQueue));
                producer.Start();
                // The timeout turns a deadlock into a failed join: if the queue held a lock while
                // running this action, the producer could not finish.
                Assert.True(producer.Join(TimeSpan.FromSeconds(10)), "the producer waited for the running action");
                queues.AddActionToQueue(() => { }, MessageManager.updateQueue);
            },
            MessageManager.updateQueue);

        // Frame 1 runs the outer action, frame 2 the producer's and frame 3 the empty one.
        GameLoop.Run(3);

        Assert.True(producerQueued);
    }

    [Fact]
    public void Queued_actions_are_dropped_with_the_component_and_it_is_no_longer_published()
    {
        bool ran = false;
        queues.AddActionToQueue(() => ran = true, MessageManager.updateQueue);
        Assert.Same(queues, MessageManager.Published);

        EngineObject.Destroy(queues.SceneObject);
        GameLoop.Run(3);

        Assert.False(ran);
        Assert.Null(MessageManager.Published);
    }
}
