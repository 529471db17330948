/*
 * Checks when background jobs run. With HeldToFrameEnd set, they queue until Complete runs them
 * one by one and returns how many it ran; without it, they start on their own.
 */
namespace Engine.Tests.Core;

public sealed class BackgroundWorkTests : ProcessTest
{
    [Fact]
    public async Task Held_jobs_wait_for_the_frame_end_then_run_one_at_a_time_in_order_with_the_jobs_they_start()
    {
        BackgroundWork.HeldToFrameEnd = true;
        var order = new List<string>();
        int running = 0, most = 0;
        // Records the highest number of jobs in flight at once. The yield gives up the thread in
        // the middle of the job, so an overlapping job would push the peak to 2.
        Task Job(string name, Action? then = null) => BackgroundWork.Run(async () =>
        {
            most = Math.Max(most, Interlocked.Increment(ref running));
            await Task.Yield();
            lock (order) order.Add(name);
            then?.Invoke();
            Interlocked.Decrement(ref running);
        });

        var first = Job("first", () => Job("started by first"));
        var second = Job("second");
        var answer = BackgroundWork.Run(() => 42);
        var fault = BackgroundWork.Run<int>(() => throw new InvalidOperationException("bad read"));
        Assert.Empty(order);
        Assert.False(first.IsCompleted || answer.IsCompleted);

        // Four jobs were queued and the first starts another while running, which makes 5. That
        // one lands behind "second" in the order, and the faulted job counts too.
        Assert.Equal(5, BackgroundWork.Complete());

        Assert.Equal(["first", "second", "started by first"], order);
        Assert.Equal(1, most);
        // Done when the frame's end returns: the next frame sees every outcome.
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.Equal(42, await answer);
        Assert.True(fault.IsFaulted);
        Assert.Equal("bad read", (await Assert.ThrowsAsync<InvalidOperationException>(() => fault)).Message);
        Assert.Equal(0, BackgroundWork.Complete());
    }

    [Fact]
    public async Task Without_holding_a_job_starts_at_once()
    {
        using var started = new ManualResetEventSlim();
        var job = BackgroundWork.Run(() =>
        {
            started.Set();
            return 1;
        });
        // The limit turns a job that never starts into a failure instead of a hang.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the job did not start");
        Assert.Equal(0, BackgroundWork.Complete());
        Assert.Equal(1, await job);
    }
}
