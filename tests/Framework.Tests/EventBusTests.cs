/*
 * Checks the event bus: Fire queues an event until the next Update, while FireNow delivers it at
 * once, and either way the event is cleared and returned to the reference pool afterwards. The
 * tests keep their own reference to an event and compare its ClearCount before and after to see
 * that release. Further tests cover firing from several threads, changing subscriptions during
 * delivery, failing handlers, the default handler and shutdown.
 */
namespace Framework.Tests;

public sealed class EventBusTests
{
    sealed class NumberEvent : GameEventArgs
    {
        public const int EventId = 1001;

        public int Number { get; set; }

        public int ClearCount { get; private set; }

        public override int Id => EventId;

        public static NumberEvent Create(int number)
        {
            var e = ReferencePool.Acquire<NumberEvent>();
            e.Number = number;
            return e;
        }

        public override void Clear()
        {
            // Clear resets the payload but only ever raises ClearCount, so the count survives
            // pooling. A freshly acquired event may already have a count above 0, and tests must
            // compare with a value read earlier.
            Number = 0;
            ClearCount++;
        }
    }

    sealed class OtherEvent : GameEventArgs
    {
        public const int EventId = 1002;

        public override int Id => EventId;

        public override void Clear()
        {
        }
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// bus, while the static reference pool is shared.
    /// </summary>
    readonly EventBus bus = new();

    [Fact]
    public void Fired_events_arrive_in_the_next_update_in_firing_order_and_go_back_to_the_pool()
    {
        // ToList matters: a lazy query would acquire new events from the pool each time it is
        // enumerated, and the later checks would look at different objects.
        var events = Enumerable.Range(1, 3).Select(NumberEvent.Create).ToList();
        var clearsBefore = events.Select(e => e.ClearCount).ToList();
        var seen = new List<(object? Sender, int Number, bool Cleared)>();
        bus.Subscribe(NumberEvent.EventId, (sender, e) =>
        {
            var n = (NumberEvent)e;
            // Values are copied during delivery because the event is cleared right after it.
            // Number 1 belongs to index 0 of clearsBefore, hence the minus one.
            seen.Add((sender, n.Number, n.ClearCount != clearsBefore[n.Number - 1]));
        });
        var sender = new object();
        foreach (var e in events) bus.Fire(sender, e);

        Assert.Empty(seen);
        Assert.Equal(3, bus.EventCount);

        bus.Update(0.016f, 0.016f);

        Assert.Equal([1, 2, 3], seen.Select(s => s.Number));
        Assert.All(seen, s => Assert.Same(sender, s.Sender));
        Assert.All(seen, s => Assert.False(s.Cleared)); // handlers see the event before it is cleared
        Assert.Equal(clearsBefore.Select(c => c + 1), events.Select(e => e.ClearCount));
        Assert.All(events, e => Assert.Equal(0, e.Number));
        Assert.Equal(0, bus.EventCount);
        // A second update with an empty queue must not deliver the three events again.
        bus.Update(0.016f, 0.016f);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Events_fired_from_several_threads_are_all_delivered_on_the_updating_thread()
    {
        const int threadCount = 4, perThread = 250;
        int updateThread = Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        // A plain counter and list are enough here, since the handler is expected to run only
        // inside Update on this thread.
        var wrongThread = 0;
        bus.Subscribe(NumberEvent.EventId, (_, e) =>
        {
            if (Environment.CurrentManagedThreadId != updateThread) wrongThread++;
            seen.Add(((NumberEvent)e).Number);
        });

        // The gate holds all threads until each has been started, so that their Fire calls overlap
        // as much as possible.
        using var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, threadCount).Select(t => new Thread(() =>
        {
            start.Wait();
            // Each number is unique and names its thread: thread 2 fires 500 to 749, and dividing
            // any of these by 250 gives 2 again.
            for (int i = 0; i < perThread; i++) bus.Fire(null, NumberEvent.Create((t * perThread) + i));
        })).ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        threads.ForEach(t => t.Join());

        // All 1000 events are queued once the joins return, yet none may be delivered before
        // Update.
        Assert.Empty(seen);
        bus.Update(0f, 0f);

        Assert.Equal(0, wrongThread);
        // Comparing the sorted numbers with 0 to 999 catches lost events as well as events
        // delivered twice.
        Assert.Equal(Enumerable.Range(0, threadCount * perThread), seen.Order());
        for (int t = 0; t < threadCount; t++)
        {
            var fromThread = seen.Where(n => n / perThread == t).ToList();
            Assert.Equal(fromThread.Order(), fromThread); // each thread's events keep their firing order
        }
    }

    [Fact]
    public void Subscribing_the_same_handler_twice_is_an_error()
    {
        EventHandler<GameEventArgs> handler = (_, _) => { };
        bus.Subscribe(NumberEvent.EventId, handler);
        // Duplicates are judged per event id, so the same delegate is accepted under a second id
        // and stays there when the first is unsubscribed.
        bus.Subscribe(OtherEvent.EventId, handler);

        var ex = Assert.Throws<FrameworkException>(() => bus.Subscribe(NumberEvent.EventId, handler));
        Assert.Equal("Event '1001' does not allow a duplicate handler.", ex.Message);
        Assert.True(bus.Check(NumberEvent.EventId, handler));
        Assert.Equal(1, bus.Count(NumberEvent.EventId));

        bus.Unsubscribe(NumberEvent.EventId, handler);
        Assert.False(bus.Check(NumberEvent.EventId, handler));
        Assert.Equal(0, bus.Count(NumberEvent.EventId));
        Assert.True(bus.Check(OtherEvent.EventId, handler));
        Assert.Throws<FrameworkException>(() => bus.Unsubscribe(NumberEvent.EventId, handler));
    }

    [Fact]
    public void An_event_fired_during_delivery_waits_for_the_next_update()
    {
        var seen = new List<int>();
        bus.Subscribe(NumberEvent.EventId, (_, e) =>
        {
            int n = ((NumberEvent)e).Number;
            seen.Add(n);
            // Event 1 fires 2 and event 2 fires 3, which fires nothing. Each update delivers just
            // one of them, and the fourth finds an empty queue.
            if (n < 3) bus.Fire(null, NumberEvent.Create(n + 1));
        });
        bus.Fire(null, NumberEvent.Create(1));

        bus.Update(0f, 0f);
        Assert.Equal([1], seen);
        bus.Update(0f, 0f);
        Assert.Equal([1, 2], seen);
        bus.Update(0f, 0f);
        bus.Update(0f, 0f);
        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var log = new Engine.LogCapture();
        var seen = new List<string>();
        bus.Subscribe(NumberEvent.EventId, (_, _) => seen.Add("first"));
        bus.Subscribe(NumberEvent.EventId, (_, _) => throw new InvalidOperationException("handler broke 5517"));
        bus.Subscribe(NumberEvent.EventId, (_, _) => seen.Add("third"));
        var e = NumberEvent.Create(1);
        int clears = e.ClearCount;

        // The exception from the second handler must not escape this call, stop the third handler
        // or prevent the release of the event.
        bus.FireNow(null, e);

        Assert.Equal(["first", "third"], seen);
        Assert.Equal(clears + 1, e.ClearCount);
        Assert.Contains(log.Entries, x => x.Type == Engine.LogType.Error && x.Message.Contains("handler broke 5517", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_without_handler_is_released_and_reaches_the_default_handler_when_there_is_one()
    {
        var unhandled = NumberEvent.Create(4);
        int clears = unhandled.ClearCount;
        // Nobody listens for this event, but it still has to be cleared once, or it would never
        // return to the pool.
        bus.Fire(null, unhandled);
        bus.Update(0f, 0f);
        Assert.Equal(clears + 1, unhandled.ClearCount);

        var defaults = new List<int>();
        bus.SetDefaultHandler((_, e) => defaults.Add(e.Id));
        // The empty handler counts as a subscriber, so OtherEvent does not reach the default
        // handler and only id 1001 is recorded.
        bus.Subscribe(OtherEvent.EventId, (_, _) => { });
        bus.Fire(null, NumberEvent.Create(5));
        bus.Fire(null, ReferencePool.Acquire<OtherEvent>());
        bus.Update(0f, 0f);
        Assert.Equal([NumberEvent.EventId], defaults);
    }

    [Fact]
    public void A_handler_unsubscribed_during_delivery_is_not_called_and_one_added_waits_for_the_next_event()
    {
        var seen = new List<string>();
        EventHandler<GameEventArgs> second = (_, _) => seen.Add("second");
        EventHandler<GameEventArgs> late = (_, _) => seen.Add("late");
        bus.Subscribe(NumberEvent.EventId, (_, _) =>
        {
            seen.Add("first");
            // The two Check guards let this handler run for both events: unsubscribing an absent
            // handler or subscribing one twice would throw.
            if (bus.Check(NumberEvent.EventId, second)) bus.Unsubscribe(NumberEvent.EventId, second);
            if (!bus.Check(NumberEvent.EventId, late)) bus.Subscribe(NumberEvent.EventId, late);
        });
        bus.Subscribe(NumberEvent.EventId, second);

        // During the first event "second" is removed before its turn and "late" is added but not
        // yet called. The second event then reaches "first" and "late".
        bus.FireNow(null, NumberEvent.Create(1));
        Assert.Equal(["first"], seen);
        bus.FireNow(null, NumberEvent.Create(2));
        Assert.Equal(["first", "first", "late"], seen);
    }

    [Fact]
    public void Shutdown_gives_queued_events_back_and_drops_handlers()
    {
        int calls = 0;
        bus.Subscribe(NumberEvent.EventId, (_, _) => calls++);
        var e = NumberEvent.Create(9);
        int clears = e.ClearCount;
        bus.Fire(null, e);

        // The queued event is released without being delivered, so its clear count rises by one
        // while the handler count stays at 0, even after a further update.
        bus.Shutdown();
        bus.Update(0f, 0f);

        Assert.Equal(0, calls);
        Assert.Equal(clears + 1, e.ClearCount);
        Assert.Equal(0, bus.Count(NumberEvent.EventId));
    }
}
