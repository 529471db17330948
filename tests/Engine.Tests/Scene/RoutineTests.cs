using System.Collections;

namespace Engine.Tests.Scene;

public sealed class RoutineTests : WorldTest
{
    sealed class Host : SceneComponent
    {
    }

    static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void The_first_step_runs_inside_the_starting_call()
    {
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("first");
            yield return null;
            log.Add($"second@{Time.FrameCount}");
        }

        var host = NewHost();
        host.StartRoutine(Body());
        Assert.Equal(["first"], log);
        GameLoop.Step();
        Assert.Equal(["first", "second@1"], log);
    }

    [Theory]
    [InlineData(1f, false, 1f, 10)] // 1 s at 0.1 s per frame
    [InlineData(1f, false, 0.5f, 20)] // half speed: twice the frames
    [InlineData(1f, true, 0.5f, 10)] // real time ignores the scale
    public void Waits_count_game_or_real_time(float seconds, bool realTime, float scale, int expectedFrame)
    {
        Time.TimeScale = scale;
        int resumedAt = -1;
        IEnumerator Body()
        {
            yield return realTime ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
            resumedAt = Time.FrameCount;
        }

        NewHost().StartRoutine(Body());
        GameLoop.Run(30);
        Assert.InRange(resumedAt, expectedFrame, expectedFrame + 1);
    }

    [Fact]
    public void A_zero_time_scale_holds_game_time_waits()
    {
        Time.TimeScale = 0f;
        bool done = false;
        IEnumerator Body()
        {
            yield return new WaitSeconds(0.05f);
            done = true;
        }

        NewHost().StartRoutine(Body());
        GameLoop.Run(20);
        Assert.False(done);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_updates_and_nested_routines_are_awaited()
    {
        var order = new List<string>();
        var host = NewHost();
        IEnumerator Inner()
        {
            order.Add("inner");
            yield return null;
            order.Add("inner done");
        }

        IEnumerator Outer()
        {
            yield return WaitEndOfFrame.Instance;
            order.Add($"end of frame {Time.FrameCount}");
            yield return Inner();
            order.Add("outer done");
        }

        host.StartRoutine(Outer());
        GameLoop.Step();
        GameLoop.Step();
        Assert.Equal(["end of frame 1", "inner", "inner done", "outer done"], order);
    }

    [Fact]
    public void An_ended_routine_restarts_in_the_same_object_as_a_new_one_would_start()
    {
        var log = new List<string>();
        Routine? self = null;
        IEnumerator Body(string name)
        {
            log.Add($"{name}@{Time.FrameCount}");
            yield return new WaitSeconds(0f); // over at once: only the pass rule holds it back
            log.Add($"{name} resumed@{Time.FrameCount}");
            log.Add($"restart inside: {self!.Restart(Body("never"))}");
        }

        var host = NewHost();
        var first = host.StartRoutine(Body("a"));
        self = first;
        Assert.False(first.Restart(Body("running")));
        GameLoop.Step();
        Assert.True(first.IsDone);
        Assert.Equal(["a@0", "a resumed@1", "restart inside: False"], log);

        // Restarted by another routine while the scheduler steps (the restarted one comes later in its list): its
        // first step runs in the call and it takes no second step in that pass.
        log.Clear();
        Routine? later = null;
        Assert.True(first.Restart(Wait(() => log.Add($"restart b: {later!.Restart(Body("b2"))}"))));
        later = host.StartRoutine(Body("b"));
        self = later;
        later.Stop();
        GameLoop.Step();
        Assert.Equal(["b@1", "b2@2", "restart b: True"], log);
        GameLoop.Step();
        Assert.Equal(["b@1", "b2@2", "restart b: True", "b2 resumed@3", "restart inside: False"], log);
        Assert.True(later.IsDone);

        static IEnumerator Wait(Action then)
        {
            yield return null;
            then();
        }
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        var host = NewHost();
        int a = 0, b = 0;
        IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }

        var ra = host.StartRoutine(Count(() => a++));
        host.StartRoutine(Count(() => b++));
        GameLoop.Step();
        host.StopRoutine(ra);
        GameLoop.Step();
        host.StopAllRoutines();
        GameLoop.Run(3);
        Assert.Equal((2, 3), (a, b));
        Assert.True(ra.IsDone);
    }
}
