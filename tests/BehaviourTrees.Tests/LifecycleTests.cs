/*
 * Checks the life of a tree component: starting, stopping, pausing, restarting and completing,
 * also when a task does this from inside its own update. The tests step the game loop, then
 * compare the probe trace and the list of completions, which Start records as frame number and
 * status. Task objects belong to the component and outlive a run, so their counters add up across
 * restarts. Stopping without pause completes the run with status Inactive.
 */
using System.Collections;
using Engine;

namespace BehaviourTrees.Tests;

public sealed class LifecycleTests : TreeTest
{
    [Fact]
    public void A_task_may_stop_its_own_tree_from_inside_its_update()
    {
        // The script runs inside the probe's OnUpdate, after "finish.update" is traced, so the
        // tree is stopped while this task is still on the call stack.
        Probe.Scripts["finish"] = p =>
        {
            p.Owner.DisableBehavior(false);
            return BehaviourStatus.Success;
        };
        var (tree, ends) = Start(Asset($$"""{"type": "Sequence", "children": [{{Leaf("finish")}}, {{Leaf("after")}}]}"""));

        GameLoop.Step();
        // The Success returned after the stop must not move the sequence on: "after" never starts,
        // yet it still hears of the completion.
        Assert.Equal(["finish.start", "finish.update", "finish.end", "finish.complete", "after.complete"], TakeTrace());
        Assert.Equal([(1, BehaviourStatus.Inactive)], ends);
        Assert.False(tree.IsRunning);
        Assert.All(tree.Tasks, t => Assert.False(t.IsRunning));
    }

    [Fact]
    public void A_tree_restarted_from_its_completion_handler_inside_a_task_runs_again_from_the_root_next_frame()
    {
        // The shape of a pooled behaviour: a task finishes the tree and the finish callback starts it again.
        int finishes = 0;
        Probe.Scripts["finish"] = p =>
        {
            p.Owner.DisableBehavior(false);
            return BehaviourStatus.Success;
        };
        var (tree, _) = Start(Asset($$"""{"type": "Sequence", "children": [{{Leaf("first")}}, {{Leaf("finish")}}, {{Leaf("never")}}]}"""));
        tree.BehaviourCompleted += (t, _) =>
        {
            // Restarts only after the first finish; otherwise each run would start another. The
            // old run's task has still to return Success at this point, and that result must not
            // carry the new run on to "never".
            if (++finishes == 1) t.EnableBehavior();
        };

        GameLoop.Step();
        Assert.True(tree.IsRunning);
        Assert.DoesNotContain("never.start", TakeTrace());
        GameLoop.Step();
        Assert.Equal(["first.start", "first.update", "first.end", "finish.start", "finish.update", "finish.end"], TakeTrace().Take(6));
        Assert.Equal(2, finishes);
    }

    [Fact]
    public void Enabling_a_running_tree_ends_its_running_tasks_and_starts_from_the_root_with_the_same_task_objects()
    {
        var (tree, ends) = Start(Asset($$"""{"type": "Sequence", "children": [{{Leaf("a")}}, {{Leaf("b", "R")}}]}"""));
        var tasks = tree.Tasks.ToArray();
        GameLoop.Step();
        TakeTrace();

        tree.EnableBehavior();
        // The running task is ended inside the EnableBehavior call, before any frame passes. There
        // is no complete hook and no completion event, as a restart does not count as finishing.
        Assert.Equal(["b.end"], TakeTrace());
        GameLoop.Step();
        Assert.Equal(["a.start", "a.update", "a.end", "b.start", "b.update"], TakeTrace());
        Assert.Empty(ends);
        Assert.Equal(tasks, tree.Tasks);
        Assert.All(tree.Tasks.OfType<Probe>(), p => Assert.Equal(1, p.Awakes));
    }

    [Fact]
    public void Completion_tells_every_task_once_per_run_and_task_objects_keep_their_state_across_runs()
    {
        var (tree, ends) = Start(Asset($$"""{"type": "Selector", "children": [{{Leaf("a", "S")}}, {{Leaf("b")}}]}"""));
        GameLoop.Step();
        tree.EnableBehavior();
        GameLoop.Step();

        // Index 0 is the selector, and its children follow in order. Task b never updates because
        // a succeeds first, but it is still told of both completions.
        var a = (Probe)tree.Tasks[1];
        var b = (Probe)tree.Tasks[2];
        Assert.Equal(2, a.Updates);
        Assert.Equal(0, b.Updates);
        Assert.Equal((2, 2), (a.Completions, b.Completions));
        Assert.Equal([(1, BehaviourStatus.Success), (2, BehaviourStatus.Success)], ends);
    }

    [Fact]
    public void Pause_keeps_the_run_and_a_later_enable_resumes_it_while_disable_without_pause_completes()
    {
        // If the three paused frames updated a, its fourth answer "S" would end it and start b.
        // The trace shows just two updates and no second start.
        var (tree, ends) = Start(Asset($$"""{"type": "Sequence", "children": [{{Leaf("a", "R", "R", "R", "S")}}, {{Leaf("b", "R")}}]}"""));
        GameLoop.Step();
        tree.DisableBehavior(pause: true);
        GameLoop.Run(3);
        tree.EnableBehavior();
        GameLoop.Step();
        Assert.Equal(["a.start", "a.update", "a.update"], TakeTrace());

        tree.DisableBehavior(pause: true);
        tree.DisableBehavior(false);
        Assert.Equal(["a.end", "a.complete", "b.complete"], TakeTrace());
        // Frames go on counting during the pause: 1 before it, 3 within it and 1 after give 5. A
        // paused run can still be completed by a stop without pause.
        Assert.Equal([(5, BehaviourStatus.Inactive)], ends);
    }

    sealed class Ticker : ActionTask
    {
        public int Beats;

        /// <summary>
        /// The routine is started anew on each run, while Beats stays on the task object and keeps
        /// counting.
        /// </summary>
        public override void OnStart() => StartRoutine(Beat());

        public override BehaviourStatus OnUpdate() => BehaviourStatus.Running;

        IEnumerator Beat()
        {
            while (true)
            {
                Beats++;
                yield return new WaitSeconds(0.15f);
            }
        }
    }

    [Fact]
    public void Task_routines_run_in_game_time_and_stop_when_the_tree_stops_or_its_object_goes()
    {
        TaskRegistry.Register<Ticker>();
        var (tree, ends) = Start(Asset("""{"type": "Ticker"}"""));
        GameLoop.Run(5);
        var ticker = (Ticker)tree.RootTask!;
        // At 0.1 s a frame, a 0.15 s wait takes two frames, so the beats fall in frames 1, 3 and
        // 5.
        Assert.Equal(3, ticker.Beats);
        tree.DisableBehavior(false);
        GameLoop.Run(5);
        Assert.Equal(3, ticker.Beats);

        tree.EnableBehavior();
        GameLoop.Step();
        // The new run beats at once in its first frame, giving 4. Destroying the object then stops
        // the routine before its next beat and completes the run as Inactive.
        Assert.Equal(4, ticker.Beats);
        EngineObject.Destroy(tree.SceneObject);
        GameLoop.Run(5);
        Assert.Equal(4, ticker.Beats);
        Assert.Equal(BehaviourStatus.Inactive, ends[^1].Status);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void Start_when_enabled_starts_a_tree_given_an_asset_and_a_switched_off_tree_waits_for_enable()
    {
        var asset = Asset(Leaf("a", "R"));
        // Built by hand because the Start helper switches StartWhenEnabled off. The asset is
        // assigned after the component is added, and the tree must still start by the first step.
        var auto = new SceneObject("auto").AddComponent<BehaviourTreeComponent>();
        auto.Asset = asset;
        var manual = new SceneObject("manual").AddComponent<BehaviourTreeComponent>();
        manual.StartWhenEnabled = false;
        manual.Asset = asset;
        GameLoop.Step();
        Assert.True(auto.IsRunning);
        Assert.False(manual.IsRunning);
        // Both trees use the same asset and leaf name, so a single start and update show that only
        // one of them ran.
        Assert.Equal(["a.start", "a.update"], TakeTrace());
        Assert.Contains("Probe #0 \"a\" [Running]", auto.Dump(), StringComparison.Ordinal);
    }
}
