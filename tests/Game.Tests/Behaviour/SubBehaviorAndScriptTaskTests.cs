/*
 * Runs the parent, child and script trees through the manager and steps frames to see when each
 * task moves on. In the parent tree, SubBehaviorAction starts a child behaviour once per actor and
 * succeeds when as many finish callbacks have come in as starts were made; the HoldTask after it
 * then logs its own start. In the script tree, TSAction passes itself to TSBridge.TsScriptAction
 * and answers the Status that the script sets on it. Frames last 0.1 s, and the frame counts
 * depend on that.
 */
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Behaviour;

/// <summary>Sub-behaviours, the script task and the small general tasks run inside real trees.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SubBehaviorAndScriptTaskTests : IDisposable
{
    /// <summary>
    /// The trailing HoldTask is the signal that the sub-task succeeded. Gap feeds InterVal, so
    /// starts for successive actors lie 2 s apart.
    /// </summary>
    const string Parent = """
        { "name": "Parent", "variables": [ { "name": "Gap", "type": "Float", "value": 2 } ],
          "root": { "type": "Sequence", "children": [
            { "type": "SubBehaviorAction", "fields": { "TreeAsset": { "tree": "Child" }, "InterVal": { "var": "Gap" } } },
            { "type": "HoldTask" } ] } }
        """;

    /// <summary>
    /// Uses the same HoldTask as the parent, so HoldTask.Events mixes the starts of both: one per
    /// child start, plus one when the parent moves on.
    /// </summary>
    const string Child = """{ "name": "Child", "root": { "type": "HoldTask" } }""";

    /// <summary>
    /// One Sequence, so each step waits for the one before: records for Target, the script, a delay
    /// of 2 s, then an end from inside the tree that triggers the finish callback.
    /// </summary>
    const string Script = """
        { "name": "Script", "variables": [ { "name": "Speed", "type": "Float", "value": 1.5 }, { "name": "Target", "type": "SceneObject" } ],
          "root": { "type": "Sequence", "children": [
            { "type": "SnapshotAction", "fields": { "Actor": { "var": "Target" }, "Destroy": true, "isActive": true, "Position": true, "Animator": true } },
            { "type": "TSAction", "fields": { "ScriptName": "walk", "Variables": [ { "var": "Speed" }, { "var": "Target" }, { "type": "Int", "value": 7 } ] } },
            { "type": "DelayAction", "fields": { "delay": 2 } },
            { "type": "FinishAction" } ] } }
        """;

    readonly BehaviourFixture fx = new(("Parent", Parent), ("Child", Child), ("Script", Script));

    public void Dispose() => fx.Dispose();

    Behavior Start(string tree, BehaviorInfo info, List<string> calls) =>
        fx.Manager.StartBehavior("Animals", tree, info, () => calls.Add("finish"))!;

    static SubBehaviorAction SubTask(Behavior b) => b.BehaviorTree!.Tasks.OfType<SubBehaviorAction>().Single();

    /// <summary>
    /// The search includes the parent's own object, hence the filter. Single also fails if a second
    /// child was created instead of the cached one.
    /// </summary>
    static Behavior ChildOf(Behavior b) => b.SceneObject.GetComponentsInChildren<Behavior>().Single(x => x != b);

    [Fact]
    public void One_actor_runs_one_child_sharing_the_log_and_the_task_succeeds_after_the_child_finishes()
    {
        var calls = new List<string>();
        var parent = Start("Parent", BehaviourFixture.InfoFor(BehaviourFixture.Actor("deer")), calls);
        BehaviourFixture.Frames(1);
        var child = ChildOf(parent);

        Assert.Same(parent, child.Parent);
        Assert.Same(parent, child.Root);
        Assert.Same(parent.SnapshotAgent, child.SnapshotAgent);
        Assert.Equal("Child_deer", child.SceneObject.Name);
        BehaviourFixture.Frames(1);
        Assert.Equal(["start 1"], HoldTask.Events);
        Assert.True(SubTask(parent).IsRunning);

        // Ending the child calls back into the sub-task, which sees the count reached in the next
        // frame; with one actor, one callback is enough.
        child.Finish(true);
        BehaviourFixture.Frames(1);

        Assert.Empty(calls); // the child's callback is the task's count, not the root's
        Assert.Contains(parent.Info.player!, HuntGroundContainer.GetSceneObjects(EHGType.Animals, 1)); // a child never unregisters
        Assert.Equal(2, HoldTask.Events.Count); // the parent's own hold task has started: the sub-task succeeded
        Assert.Equal(0, fx.Animals.PooledCount(child.TreeAsset!));
    }

    [Fact]
    public void Three_actors_start_the_one_cached_child_every_interval_and_an_abort_finishes_it()
    {
        var calls = new List<string>();
        // The actors come through players here instead of player, and each of the three gets a
        // start of its own.
        var group = new BehaviorInfo { players = [BehaviourFixture.Actor("a"), BehaviourFixture.Actor("b"), BehaviourFixture.Actor("c")], HuntGroundId = 2 };
        var parent = Start("Parent", group, calls);
        BehaviourFixture.Frames(1);
        var child = ChildOf(parent);
        var task = SubTask(parent);

        // With the frame above that makes 20, and the first start fell in the first of them, so
        // the full 2 s have not yet passed. Two more frames get past the due time with one to
        // spare.
        BehaviourFixture.Frames(19); // 0.1 s frames: the second start is due at 2 s
        Assert.Single(HoldTask.Events);
        BehaviourFixture.Frames(2);
        Assert.Same(child, ChildOf(parent));
        Assert.Equal(2, HoldTask.Events.Count);
        BehaviourFixture.Frames(20);
        Assert.Equal(3, HoldTask.Events.Count);

        // The interrupt finishes the child, which gives one callback, but three starts were made,
        // so the task is still two short.
        task.DoInterrupt();
        BehaviourFixture.Frames(1);
        Assert.True(child.IsFinished);
        Assert.Equal(3, HoldTask.Events.Count); // one finish callback for three starts: the task still waits
        // A finished child would only log a further Finish. SubReInit opens it again with the
        // task's callback, so each pair of calls adds one: 1 + 1 + 1 = 3. No frame runs in
        // between, so the child logs no extra start.
        child.SubReInit(group, task.OnFinish);
        child.Finish();
        child.SubReInit(group, task.OnFinish);
        child.Finish();
        BehaviourFixture.Frames(1);
        Assert.Equal(4, HoldTask.Events.Count); // three callbacks in all: the parent moved on to its hold task
    }

    [Fact]
    public void The_script_task_is_handed_to_the_script_callback_and_answers_what_the_script_sets()
    {
        var calls = new List<string>();
        var target = new SceneObject("crate");
        (string Name, TSAction Task)? handed = null;
        // Must be set before the first frame, in which the task starts and hands itself over.
        TSBridge.TsScriptAction = (name, task) => handed = (name, task);
        var updates = new List<float>();
        var info = BehaviourFixture.InfoFor(BehaviourFixture.Actor("deer"));
        var b = fx.Manager.StartBehavior("Animals", "Script", info, () => calls.Add("finish"))!;
        // The tree declares Target without a value. It is filled in before the first frame because
        // the snapshot step reads it then.
        b.BehaviorTree!.SetVariableValue("Target", target);

        BehaviourFixture.Frames(1);

        fx.Scope.ExpectLog("crate没有Animator组件");
        Assert.Equal(2, b.SnapshotAgent!.CountOf(target)); // the destroy record, then the position; the active record is refused
        var (name, task) = handed!.Value;
        Assert.Equal("walk", name);
        Assert.Equal(1.5f, task.GetVariable("Speed"));
        Assert.Same(target, task.GetVariable("Target"));
        Assert.Null(task.GetVariable("missing"));
        task.UpdateAction = updates.Add;
        BehaviourFixture.Frames(3);
        Assert.Equal([0.1f, 0.1f, 0.1f], updates);

        // The script ends its own step this way, and the delay follows. At 0.1 s a frame, 2 s take
        // 20 frames: after 19 nothing has finished, and in the 20th both the delay and the finish
        // task complete.
        task.Status = BehaviourStatus.Success;
        BehaviourFixture.Frames(19); // the delay of 2 s, then the finish task
        Assert.Empty(calls);
        BehaviourFixture.Frames(1);
        Assert.Equal(["finish"], calls);
        Assert.True(b.IsFinished);
    }

    [Fact]
    public void The_script_task_runs_on_without_a_script_callback()
    {
        // Used on its own, without a tree. As nobody sets Status, the task keeps answering
        // Running.
        var task = new TSAction();
        task.OnStart();
        Assert.Equal(BehaviourStatus.Running, task.OnUpdate());
    }
}
