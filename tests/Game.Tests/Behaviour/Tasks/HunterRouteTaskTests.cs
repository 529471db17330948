/*
 * Runs the hunter's own tasks in trees: taking over a start record, choosing a walk and an arrival
 * animation, and leaving when the hunt's end minute comes. The game clock is the minute field,
 * which a delegate set in the constructor reads at each call, so a test moves time by assigning
 * the field between steps. The leave tests share one looping tree and use hunters from
 * AnchoredHunter, while the others use the hunter held in a field. The harness counts finished
 * behaviours and collects logged problems, which the tests compare as part of the result.
 */
using BehaviourTrees;
using Engine;
using Game.Tests.Behaviour;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The hunter's set-up for a run of its behaviour, the choice of its walk, its entry time and its leave check
/// against the scripts' game-minute clock.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HunterRouteTaskTests : IDisposable
{
    readonly TaskHarness fx = new();
    readonly Hunter hunter = TaskHarness.NewHunter();
    float minute;

    /// <summary>
    /// Answers only for ground -1. Any other ground gets NaN, which makes every ordered comparison
    /// false, so a task asking for the wrong ground would never see the end minute reached.
    /// </summary>
    public HunterRouteTaskTests() => TSBridge.HuntCurrentTotalMinute = ground => ground == -1 ? minute : float.NaN;

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// In the first row the hunter's own mark goes with its target; in the second the target goes
    /// but the other hunter's mark must stay; in the third there is no target to release.
    /// </summary>
    [Theory]
    [InlineData("mine", "none")]
    [InlineData("other", "other")]
    [InlineData("none", "none")]
    public void The_set_up_releases_a_leftover_target_and_copies_the_start_record(string markedBy, string markAfter)
    {
        var shots = 0;
        TSBridge.ShotEffect = _ =>
        {
            shots++;
            return "Effect/WeaponEffect/GunShot";
        };
        var deer = TaskHarness.NewAnimal();
        if (markedBy != "none")
        {
            hunter.Target = deer;
            deer.Mark(markedBy == "mine" ? hunter : TaskHarness.NewHunter("Other"));
        }

        // A leftover time well above the limit checked below, so a value under 0.1 proves that the
        // set-up reset it.
        hunter.CurBehaviorTime = 12f;
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "id": 2, "type": "InitHunterAction" }, { "type": "HoldTask" } ] }"""), hunter, EHuntType.Dog, attributeId: 205, weaponId: 3);
        fx.Step();

        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(behavior, 2).Status);
        Assert.Null(hunter.Target);
        // Any remaining mark reads as "other", so a mark of the hunter's own that was not released
        // fails the first row.
        Assert.Equal(markAfter, deer.MarkHunter == null ? "none" : "other");
        // The attribute, weapon and hunt type are those passed to Start above, and must have
        // arrived on the hunter.
        Assert.Equal((0, 205, 3, EHuntType.Dog), (hunter.HuntGroundId, hunter.AttributeId, hunter.WeaponId, hunter.eHuntType));
        Assert.True(hunter.CurBehaviorTime < 0.1f); // restarted, then counting again with the frame
        Assert.Equal(1, shots); // the shot effect's name, asked once for its preload
        // The preload is synchronous, which the test's resource mode (asynchronous only) answers with nothing.
        Assert.Equal(["LoadAsset为空:Assets/_Project_Assets/Prefabs/Effect/WeaponEffect/GunShot.prefab"], fx.Problems().Where(p => !p.StartsWith("MarkHunter", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_walk_is_the_seeing_walk_and_either_arrival_comes_about_half_of_the_time_with_its_clip_length()
    {
        TSBridge.HunterSpeed = (_, _) => 3f;
        TSBridge.HunterMoveAnimationSpeed = (_, _) => 1.25f;
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [
              { "type": "GetHunterMoveAnimationNameAction", "fields": { "MoveAnimation": { "var": "Move" }, "ArrivedAnimation": { "var": "Arrive" },
                "ArriveAnimationTime": { "var": "ArriveTime" }, "MoveSpeed": { "var": "Speed" }, "MoveAnimationSpeed": { "var": "AnimSpeed" } } } ] }
            """), hunter);
        var v = behavior.BehaviorTree!.Variables;
        var arrivals = new Dictionary<string, int>();
        // Given an even chance, 400 draws give about 200 of each with a standard deviation of 10.
        // The range of 150 to 250 is five deviations wide on each side, so a chance failure is
        // rarer than one in a million.
        for (int i = 0; i < 400; i++)
        {
            fx.Step();
            string arrive = (string)v.GetValue("Arrive")!;
            arrivals[arrive] = arrivals.GetValueOrDefault(arrive) + 1;
            // Checked in every frame, since name and time must come from the same draw: 2.5
            // belongs to SqualResearch and 1.5 to the other clip.
            Assert.Equal(arrive == "SqualResearch" ? 2.5f : 1.5f, v.GetValue("ArriveTime"));
        }

        Assert.Equal(("WalkSee", 3f, 1.25f), ((string)v.GetValue("Move")!, (float)v.GetValue("Speed")!, (float)v.GetValue("AnimSpeed")!));
        // Ordinal order puts upper case before lower case, hence this sequence.
        Assert.Equal(["SqualResearch", "scratching his head single"], arrivals.Keys.Order(StringComparer.Ordinal));
        Assert.All(arrivals.Values, n => Assert.InRange(n, 150, 250));
    }

    /// <summary>
    /// The entry time is read once, outside the repeater, while the leave check runs again in each
    /// round. The HoldTask behind the check writes to HoldTask.Events, which tells a test whether
    /// the tree got past the check.
    /// </summary>
    const string Loop = """
        { "type": "Sequence", "children": [
          { "type": "GetHunterEnterHuntGroundTime", "fields": { "EnterHuntGroundTime": { "var": "Entered" } } },
          { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [ { "type": "Sequence", "children": [
            { "id": 4, "type": "HunterCheckLeaveHgAction" },
            { "id": 5, "type": "HoldTask", "fields": { "Answer": 2 } } ] } ] } ] }
        """;

    [Fact]
    public void The_hunt_goes_on_below_the_end_minute_and_the_behaviour_ends_within_the_tick_that_reaches_it()
    {
        var leaving = AnchoredHunter.New();
        leaving.HuntEndTotalMinute = 600f;
        leaving.enterHuntGoundTime = 480f;
        // Just under the end minute of 600: the check must still succeed and the hunter stay among
        // the customers.
        minute = 599.9f;
        var behavior = fx.Start(TaskHarness.Tree(Loop, """{ "name": "Entered", "type": "Float" }"""), leaving);
        var check = TaskHarness.TaskById(behavior, 4);
        fx.Step(3);
        Assert.Equal(480f, behavior.BehaviorTree!.GetVariable("Entered")!.GetValue());
        Assert.Equal(BehaviourStatus.Success, check.Status);
        Assert.Equal([leaving], HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));
        int holds = HoldTask.Events.Count;

        // Exactly the end minute, so reaching it is enough to leave and passing it is not
        // required.
        minute = 600f;
        fx.Step();
        Assert.Equal(1, fx.Finished);
        Assert.False(behavior.BehaviorTree.IsRunning);
        Assert.Empty(HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));
        Assert.Equal(holds, HoldTask.Events.Count); // nothing after the check ran in the leaving tick
        // More steps must not finish the behaviour a second time.
        fx.Step(3);
        Assert.Equal(1, fx.Finished);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void A_hunter_leaving_with_its_target_releases_it_first()
    {
        var leaving = AnchoredHunter.New();
        var deer = TaskHarness.NewAnimal();
        leaving.HuntEndTotalMinute = 60f;
        minute = 10f;
        fx.Start(TaskHarness.Tree(Loop, """{ "name": "Entered", "type": "Float" }"""), leaving);
        // At minute 10 of 60 the hunter stays, so the target, mark and shot line below are given
        // to one whose tree is already running.
        fx.Step();
        leaving.Target = deer;
        deer.Mark(leaving);
        leaving.ShowShotLine(true);
        Assert.True(leaving.ShotLine!.SceneObject.ActiveSelf);

        minute = 61f;
        fx.Step();
        Assert.Null(leaving.Target);
        Assert.False(deer.IsMarked);
        Assert.Null(deer.MarkHunter);
        Assert.False(leaving.ShotLine!.SceneObject.ActiveSelf);
        Assert.Equal(1, fx.Finished);
        // Leaving with a target logs one warning and nothing else. Only its beginning is compared,
        // because it ends in a time.
        string warning = Assert.Single(fx.Problems());
        Assert.StartsWith("猎人离场, 但是目标不为空, 强制清除, 猎人=" + leaving + ", EHuntType=Normal, 目标=" + deer + ", 时间=", warning, StringComparison.Ordinal);
    }
}
