/*
 * Takes behaviours from BTManager.StartBehavior through Finish, ForceFinish, Cancel, Restart and
 * StopBehavior, and checks what each leaves behind. Start launches a tree on the fixture's
 * "Animals" node with a callback that writes to calls, so that list shows which ends ran their
 * callback and in what order. Ground registration, the pool of each tree and the snapshot log are
 * read back from the same objects. HoldTask.Events and the ground registry are static, so the
 * class shares an xUnit collection with its sibling test classes and does not run in parallel with
 * them.
 */
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Behaviour;

/// <summary>Starting, pooling, ending and stopping behaviours through the manager and its nodes.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class BTManagerTests : IDisposable
{
    /// <summary>
    /// Both trees are a lone HoldTask, which answers Running until told otherwise, so a behaviour
    /// here ends only when a test ends it. The second tree exists to show that pools are kept apart
    /// by tree.
    /// </summary>
    readonly BehaviourFixture fx = new(("Hold", BehaviourFixture.HoldTree), ("Other", """{ "name": "Other", "root": { "type": "HoldTask" } }"""));
    readonly List<string> calls = [];

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Only for starts that should succeed: the null-forgiving mark hides the null that a refused
    /// start answers. The callback adds the actor's name, so Start on "deer" later yields "finish
    /// deer".
    /// </summary>
    Behavior Start(Huntable actor, string tree = "Hold", int ground = 1, SceneObject? pet = null) =>
        fx.Manager.StartBehavior("Animals", tree, BehaviourFixture.InfoFor(actor, ground, pet), () => calls.Add("finish " + actor.SceneObject.Name))!;

    [Fact]
    public void Wake_loads_the_trees_and_a_start_runs_the_tree_for_the_registered_actor()
    {
        Assert.Equal(["Hold", "Other"], fx.Manager.BehaviorItems.Select(a => a.Name));
        Assert.Same(fx.Manager, BTManager.Instance);
        var deer = BehaviourFixture.Actor("deer");

        // Ground 3 differs from the helper's default of 1, so the registry check and the "start 3"
        // event prove that the number came from the start record.
        var b = Start(deer, ground: 3);

        Assert.Same(b, deer.behavior);
        Assert.Equal("Hold_deer", b.SceneObject.Name);
        Assert.Same(fx.Animals.Transform, b.Transform.Parent);
        Assert.Contains(deer, HuntGroundContainer.GetSceneObjects(EHGType.Animals, 3));
        BehaviourFixture.Frames(1);
        Assert.Equal(["start 3"], HoldTask.Events);
        Assert.False(b.IsSubBehavior);
        Assert.NotNull(b.SnapshotAgent);
    }

    /// <summary>
    /// Columns are node type, tree name, expected log and whether the actor ends up registered.
    /// Only the missing tree expects true: that start fails after the actor has been entered in the
    /// ground, and the entry stays.
    /// </summary>
    public static TheoryData<string?, string?, string, bool> BadStarts => new()
    {
        { "", "Hold", "开始行为错误,type或behaviorName为空", false },
        { "Animals", null, "开始行为错误,type或behaviorName为空", false },
        { "Birds", "Hold", "开始行为错误,不存在的行为类型:Birds", false },
        { "Animals", "Missing", "开始行为错误,不存在的行为树:Missing", true },
        { "Animals", "Hold", "开始行为错误,info为空", false }, // the row without a start record
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void A_bad_start_logs_runs_the_callback_once_and_answers_null(string? type, string? tree, string error, bool registered)
    {
        var deer = BehaviourFixture.Actor("deer");

        // The null record is chosen by the ending of the expected message, so rewording that row's
        // text would silently hand a real record to the start.
        var info = error.EndsWith("info为空", StringComparison.Ordinal) ? null : BehaviourFixture.InfoFor(deer);

        var b = fx.Manager.StartBehavior(type, tree, info, () => calls.Add("finish"));

        Assert.Null(b);
        Assert.Equal(["finish"], calls);
        fx.Scope.ExpectLog(error);
        Assert.Equal(registered, HuntGroundContainer.GetSceneObjects(EHGType.Animals, 1).Contains(deer));
    }

    [Fact]
    public void Finished_behaviours_return_to_the_pool_of_their_tree_and_the_last_finished_is_reused_first()
    {
        var a = Start(BehaviourFixture.Actor("a"));
        var b = Start(BehaviourFixture.Actor("b"));
        var other = Start(BehaviourFixture.Actor("c"), "Other");
        a.Finish();
        b.Finish();
        other.Finish();
        Assert.Equal(["finish a", "finish b", "finish c"], calls);
        // Three behaviours have finished, but the count is per tree asset: a and b lie in the pool
        // of "Hold", other in that of "Other".
        Assert.Equal(2, fx.Animals.PooledCount(a.TreeAsset!));

        var d = Start(BehaviourFixture.Actor("d"));
        var e = Start(BehaviourFixture.Actor("e"));
        var f = Start(BehaviourFixture.Actor("f"));

        // The pool works as a stack. b finished after a, so d receives b and e receives a; f finds
        // the "Hold" pool empty and gets a new behaviour instead of the pooled one of the other
        // tree.
        Assert.Same(b, d);
        Assert.Same(a, e);
        Assert.NotSame(a, f);
        Assert.NotSame(other, f);
        Assert.Equal("Hold_d", d.SceneObject.Name);
        Assert.False(d.IsFinished);
        BehaviourFixture.Frames(1);
        Assert.True(d.BehaviorTree!.IsRunning);
    }

    [Fact]
    public void Finish_unregisters_unless_a_pet_goes_along_and_a_second_end_only_logs()
    {
        fx.Scope.ExpectLog("重复调用BehaviorFinish,行为树名称:Hold");
        var deer = BehaviourFixture.Actor("deer");
        var dog = BehaviourFixture.Actor("dog");
        var b = Start(deer);
        var withPet = Start(dog, pet: new SceneObject("pet"));
        BehaviourFixture.Frames(1);

        // Both records use ground 1. The deer leaves the registry on finishing, while the dog
        // stays because its record carries a pet.
        b.Finish();
        withPet.Finish();

        Assert.Equal(["finish deer", "finish dog"], calls);
        Assert.Equal([dog], HuntGroundContainer.GetSceneObjects(EHGType.Animals, 1));
        Assert.Null(deer.behavior);
        Assert.False(b.BehaviorTree!.IsRunning);
        // Opened after the first ends, so the two entries counted below come from the repeated
        // Finish and Cancel alone.
        using var log = new LogCapture();
        b.Finish();
        b.Cancel();
        Assert.Equal(2, log.Entries.Count(e => e.Message == "重复调用BehaviorFinish,行为树名称:Hold"));
        Assert.Equal(2, calls.Count);
        Assert.Equal(2, fx.Animals.PooledCount(b.TreeAsset!)); // both finished behaviours pooled, once each
    }

    [Fact]
    public void Cancel_reverts_by_default_destroys_at_the_end_of_the_frame_and_keeps_the_registration()
    {
        var deer = BehaviourFixture.Actor("deer");
        var marker = new SceneObject("marker");
        var b = Start(deer);
        // The record holds the marker's position at this moment, zero. It must be taken before the
        // move, or a revert would have nothing to go back to.
        b.Record(marker, new PositionSnapshot(marker));
        marker.Transform.Position = new Vector3(5, 0, 0);

        // Passing false skips the revert, so the marker stays at 5 where a default Cancel would
        // have put it back to 0.
        b.Cancel(false);
        Assert.Equal(new Vector3(5, 0, 0), marker.Transform.Position);
        Assert.True(b.SceneObject.Alive());
        BehaviourFixture.Frames(1);
        Assert.False(b.SceneObject.Alive());
        Assert.Empty(calls);
        Assert.Contains(deer, HuntGroundContainer.GetSceneObjects(EHGType.Animals, 1));
        Assert.Equal(0, fx.Animals.PooledCount(b.TreeAsset!));

        // The cancelled behaviour was not pooled, so this one starts with no record of the marker.
        // Its record therefore holds 5, and the default Cancel brings the marker back from 9 to 5.
        var again = Start(BehaviourFixture.Actor("elk"));
        again.Record(marker, new PositionSnapshot(marker));
        marker.Transform.Position = new Vector3(9, 0, 0);
        again.Cancel();
        Assert.Equal(new Vector3(5, 0, 0), marker.Transform.Position);
    }

    [Fact]
    public void Force_finish_with_an_interrupt_runs_finish_then_interrupt_and_never_pools()
    {
        var b = Start(BehaviourFixture.Actor("deer"));
        // Taken before the call because the object is destroyed within it: the check below finds
        // it dead without a frame in between, unlike after Cancel.
        var obj = b.SceneObject;

        b.ForceFinish(() => calls.Add("interrupt"));

        Assert.Equal(["finish deer", "interrupt"], calls);
        Assert.False(obj.Alive());
        Assert.Equal(0, fx.Animals.PooledCount(b.TreeAsset!));
        Assert.NotSame(b, Start(BehaviourFixture.Actor("elk")));
    }

    [Fact]
    public void Finish_with_revert_empties_the_log_while_a_plain_finish_keeps_it_for_the_next_run()
    {
        var marker = new SceneObject("marker");
        var b = Start(BehaviourFixture.Actor("a"));
        b.Record(marker, new PositionSnapshot(marker));
        marker.Transform.Position = new Vector3(1, 2, 3);
        // Without an interrupt callback a forced finish does pool, which is why the next start
        // gets the same behaviour back.
        b.ForceFinish();

        var reused = Start(BehaviourFixture.Actor("b"));
        Assert.Same(b, reused);
        // The second run recorded nothing itself. The revert to zero uses the record left by the
        // first run, and the log is empty afterwards.
        reused.Finish(true);

        Assert.Equal(Vector3.Zero, marker.Transform.Position);
        Assert.Equal(0, reused.SnapshotAgent!.CountOf(marker));
    }

    [Fact]
    public void Restart_keeps_the_tree_off_for_one_frame_then_runs_it_under_the_new_record()
    {
        var b = Start(BehaviourFixture.Actor("deer"));
        BehaviourFixture.Frames(1);

        // Same actor, new ground: the number in the second start event tells which record the
        // restarted tree ran under.
        b.Restart(BehaviourFixture.InfoFor(b.Info.player, ground: 5));

        Assert.False(b.BehaviorTree!.IsRunning);
        BehaviourFixture.Frames(1);
        Assert.True(b.BehaviorTree.IsRunning);
        // One frame only switches the tree back on; this second one makes sure the task has
        // started and logged "start 5".
        BehaviourFixture.Frames(1);
        Assert.Equal(["start 1", "start 5"], HoldTask.Events);
        Assert.Equal("Hold_deer", b.SceneObject.Name);
        Assert.False(b.IsFinished);
    }

    [Fact]
    public void Stop_finishes_the_running_behaviours_of_a_type_and_skips_the_pooled_ones()
    {
        // ToList makes the three starts happen here and once. Left lazy, they would run later, and
        // again on each enumeration.
        var running = Enumerable.Range(0, 3).Select(i => Start(BehaviourFixture.Actor("r" + i))).ToList();
        Start(BehaviourFixture.Actor("p0")).Finish();
        Start(BehaviourFixture.Actor("p1"), "Other").Finish();
        // Drops the callbacks of the two behaviours finished above, so whatever is in the list
        // afterwards was caused by StopBehavior.
        calls.Clear();
        using var log = new LogCapture();

        fx.Manager.StopBehavior("Animals");

        Assert.Equal(["finish r0", "finish r1", "finish r2"], calls);
        Assert.All(running, r => Assert.True(r.IsFinished));
        Assert.Empty(log.Messages(LogType.Error));
        fx.Manager.StopBehavior("Birds");
        fx.Scope.ExpectLog("开始行为错误,不存在的行为类型:Birds");
    }

    [Fact]
    public void A_second_node_of_a_type_logs_and_the_first_serves()
    {
        // Both nodes get their parent and type before BTManager is added, the same order as in the
        // fixture. The duplicate is logged, and the behaviour's parent shows that the first child
        // won.
        var obj = new SceneObject("BTManager2");
        var first = new SceneObject("a");
        first.Transform.SetParent(obj.Transform, false);
        first.AddComponent<BehaviorNode>().BehaviorType = "Animals";
        var second = new SceneObject("b");
        second.Transform.SetParent(obj.Transform, false);
        second.AddComponent<BehaviorNode>().BehaviorType = "Animals";

        var manager = obj.AddComponent<BTManager>();
        var b = manager.StartBehavior("Animals", "Hold", BehaviourFixture.InfoFor(BehaviourFixture.Actor("deer")), null)!;

        fx.Scope.ExpectLog("重复的行为树节点,tpye:Animals");
        Assert.Same(first.Transform, b.Transform.Parent);
    }

    [Fact]
    public void Actors_keeps_the_first_player_it_answered()
    {
        var info = BehaviourFixture.InfoFor(BehaviourFixture.Actor("a"));
        // The first read builds the list from player and keeps it, so the later change to "b" is
        // not seen. Set player before anything reads Actors.
        var first = info.Actors;
        info.player = BehaviourFixture.Actor("b");
        Assert.Same(first, info.Actors);
        Assert.Equal("a", info.Actors![0].SceneObject.Name);
    }
}
