/*
 * Checks the event types with zero, one and two arguments: the order of listeners, changes to the
 * list during a raise, failing listeners and removal. Listeners write to a local list or counter
 * that the test compares after Invoke.
 */
namespace Engine.Tests.Maths;

public class EngineEventTests : ProcessTest
{
    [Fact]
    public void Listeners_run_in_order_with_the_value()
    {
        var calls = new List<string>();
        var e = new EngineEvent<int>();
        e.AddListener(v => calls.Add($"a{v}"));
        e.AddListener(v => calls.Add($"b{v}"));
        e.Invoke(3);
        Assert.Equal(["a3", "b3"], calls);
    }

    [Fact]
    public void A_listener_added_during_a_raise_runs_from_the_next_raise()
    {
        var calls = new List<string>();
        var e = new EngineEvent();
        void Late() => calls.Add("late");
        e.AddListener(() =>
        {
            calls.Add("first");
            // Runs on each raise, so the second raise adds Late again. It still appears once in
            // the result, because that second entry has to wait for a third raise.
            e.AddListener(Late);
        });
        e.Invoke();
        Assert.Equal(["first"], calls);
        calls.Clear();
        e.Invoke();
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_run()
    {
        ExpectLog("listener broke");
        using var log = new LogCapture();
        var calls = new List<string>();
        var e = new EngineEvent<string, int>();
        e.AddListener((s, i) => throw new InvalidOperationException("listener broke"));
        e.AddListener((s, i) => calls.Add(s + i));
        e.Invoke("x", 1);
        Assert.Equal(["x1"], calls);
        Assert.Contains(log.Entries, entry => entry.Type == LogType.Exception && entry.Message.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Remove_and_remove_all()
    {
        int count = 0;
        void Count(int _) => count++;
        var e = new EngineEvent<int>();
        Action<int> listener = Count;
        e.AddListener(listener);
        e.AddListener(listener);
        e.AddListener(_ => count += 100);
        // One call removes both registrations of the same delegate: the raise gives 100, where a
        // leftover one would make it 101.
        e.RemoveListener(listener);
        e.Invoke(0);
        Assert.Equal(100, count);
        e.RemoveAllListeners();
        e.Invoke(0);
        Assert.Equal(100, count);
    }
}
