/*
 * Pins when trees run: which tasks execute in a tick, when a tree starts, pauses and ends, and
 * what a throwing task does. Each test assigns an asset to a component, steps the game loop by
 * hand and reads the trace that the probe leaves share. The completion lists pair a frame number
 * with a status, so they check timing as well as outcome. A started tree does nothing until the
 * loop is stepped.
 */
using Engine;

namespace BehaviourTrees.Tests;

public sealed class TickTests : TreeTest
{
    [Fact]
    public void Flow_runs_through_ended_tasks_in_one_tick_and_then_updates_only_the_running_task()
    {
        // Leaves a and b have no script and succeed at their first update; c holds the sequence
        // for two ticks and succeeds in the third.
        var (tree, ends) = Start(Asset($$"""{"type": "Sequence", "children": [{{Leaf("a")}}, {{Leaf("b")}}, {{Leaf("c", "R", "R", "S")}}]}"""));
        Assert.Empty(Probe.Trace);

        GameLoop.Step();
        Assert.Equal(["a.start", "a.update", "a.end", "b.start", "b.update", "b.end", "c.start", "c.update"], TakeTrace());
        Assert.Equal(BehaviourStatus.Running, tree.ExecutionStatus);

        GameLoop.Step();
        Assert.Equal(["c.update"], TakeTrace());

        GameLoop.Step();
        // The complete calls come only when the whole tree has ended, in child order, although a
        // and b ended two ticks earlier.
        Assert.Equal(["c.update", "c.end", "a.complete", "b.complete", "c.complete"], TakeTrace());
        Assert.Equal([(3, BehaviourStatus.Success)], ends);
        Assert.False(tree.IsRunning);

        GameLoop.Run(2);
        Assert.Empty(Probe.Trace);
    }

    [Fact]
    public void Executions_per_tick_are_capped_and_the_rest_runs_in_the_next_tick()
    {
        var leaves = string.Join(", ", Enumerable.Range(0, 6).Select(i => Leaf("l" + i)));
        var asset = Asset($$"""{"type": "Sequence", "children": [{{leaves}}]}""");
        var obj = new SceneObject("actor");
        var tree = obj.AddComponent<BehaviourTreeComponent>();
        // Set before the asset is assigned, so the cap already holds in the first tick.
        tree.MaxExecutionsPerTick = 4;
        var ends = new List<int>();
        tree.BehaviourCompleted += (_, _) => ends.Add(Time.FrameCount);
        using var log = new LogCapture();
        tree.Asset = asset;

        GameLoop.Step();
        // A cap of 4 lets three leaves end, which fits the Sequence itself taking one execution.
        // The other three fit into the second tick, so the warning is logged once.
        Assert.Equal(3, Probe.Trace.Count(e => e.EndsWith(".end", StringComparison.Ordinal)));
        GameLoop.Step();
        Assert.Equal(6, Probe.Trace.Count(e => e.EndsWith(".end", StringComparison.Ordinal)));
        Assert.Equal([2], ends);
        Assert.Single(log.Messages(LogType.Warning), m => m.Contains("4 task executions in one tick", StringComparison.Ordinal));
    }

    [Fact]
    public void Repeating_decorators_run_their_child_once_per_tick()
    {
        // poll succeeds at its fourth update and hold fails at its sixth, which fails the Parallel
        // in frame 6 and stops the endless Repeater with it.
        var asset = Asset($$"""
            {"type": "Parallel", "children": [
              {"type": "Repeater", "fields": {"RepeatForever": true}, "children": [{{Leaf("forever")}}]},
              {"type": "UntilSuccess", "children": [{{Leaf("poll", "F", "F", "F", "S")}}]},
              {"type": "UntilFailure", "children": [{{Leaf("hold", "S", "S", "S", "S", "S", "F")}}]}]}
            """);
        var (tree, ends) = Start(asset);

        GameLoop.Run(4);
        var poll = (Probe)tree.Tasks.Single(t => t.FriendlyName == "poll");
        Assert.Equal(4, poll.Updates);
        Assert.Equal(4, Probe.Trace.Count(e => e == "forever.update"));

        // These are frames 5 to 8, but forever gains only two updates because the tree ends in
        // frame 6. poll stays at 4, since a finished branch is not run again.
        GameLoop.Run(4);
        Assert.Equal(4, poll.Updates);
        Assert.Equal(6, Probe.Trace.Count(e => e == "forever.update"));
        Assert.Equal([(6, BehaviourStatus.Failure)], ends);
    }

    [Fact]
    public void Trees_start_at_the_next_tree_phase_and_a_tree_started_inside_a_tick_waits_for_the_next_frame()
    {
        var other = Asset(Leaf("other", "R"), name: "Other");
        var otherObj = new SceneObject("other");
        var otherTree = otherObj.AddComponent<BehaviourTreeComponent>();
        // Without this, assigning the asset could start the tree before the starter does.
        otherTree.StartWhenEnabled = false;
        otherTree.Asset = other;
        Probe.Scripts["starter"] = _ =>
        {
            otherTree.EnableBehavior();
            return BehaviourStatus.Running;
        };

        var (tree, _) = Start(Asset(Leaf("starter")));
        GameLoop.Step();
        Assert.Equal(["starter.start", "starter.update"], TakeTrace());
        // The other tree already counts as running, yet its leaf has left nothing in the trace.
        Assert.True(otherTree.IsRunning);

        GameLoop.Step();
        // The starter enables the other tree again in this update, and the trace still shows a
        // single start.
        Assert.Equal(["starter.update", "other.start", "other.update"], TakeTrace());
        Assert.Equal(BehaviourStatus.Running, tree.ExecutionStatus);
    }

    [Fact]
    public void A_tree_on_a_disabled_component_or_inactive_object_keeps_its_run_without_ticking()
    {
        var (tree, _) = Start(Asset(Leaf("a", "R")));
        GameLoop.Step();
        tree.Enabled = false;
        GameLoop.Run(2);
        tree.Enabled = true;
        tree.SceneObject.SetActive(false);
        GameLoop.Run(2);
        tree.SceneObject.SetActive(true);
        GameLoop.Step();
        // Six frames pass but only the first and last tick the tree. The second update follows
        // without a new start, and no end appears, so the pause did not abort the run.
        Assert.Equal(["a.start", "a.update", "a.update"], TakeTrace());
    }

    [Fact]
    public void A_task_that_throws_fails_and_the_other_trees_keep_ticking()
    {
        Probe.Scripts["bad"] = _ => throw new InvalidOperationException("boom");
        ExpectLog("boom");
        var (_, badEnds) = Start(Asset($$"""{"type": "Selector", "children": [{{Leaf("bad")}}, {{Leaf("fallback")}}]}"""));
        var (_, goodEnds) = Start(Asset(Leaf("good")));

        GameLoop.Step();
        // The exception counts as a Failure of that leaf, so the Selector goes on to fallback
        // within the same tick and succeeds in frame 1.
        Assert.Equal([(1, BehaviourStatus.Success)], badEnds);
        Assert.Equal([(1, BehaviourStatus.Success)], goodEnds);
        Assert.Contains("fallback.update", Probe.Trace);
    }
}
