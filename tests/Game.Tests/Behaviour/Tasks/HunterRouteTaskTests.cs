using BehaviourTrees;
using Game.Tests.Behaviour;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The hunter's entry time and its leave check against the scripts' game-minute clock.</summary>
[Collection("Global")]
public sealed class HunterRouteTaskTests : IDisposable
{
    readonly TaskHarness fx = new();
    float minute;

    public HunterRouteTaskTests() => TSBridge.HuntCurrentTotalMinute = ground => ground == -1 ? minute : float.NaN;

    public void Dispose() => fx.Dispose();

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
        var hunter = AnchoredHunter.New();
        hunter.HuntEndTotalMinute = 600f;
        hunter.enterHuntGoundTime = 480f;
        minute = 599.9f;
        var behavior = fx.Start(TaskHarness.Tree(Loop, """{ "name": "Entered", "type": "Float" }"""), hunter);
        var check = TaskHarness.TaskById(behavior, 4);
        fx.Step(3);
        Assert.Equal(480f, behavior.BehaviorTree!.GetVariable("Entered")!.GetValue());
        Assert.Equal(BehaviourStatus.Success, check.Status);
        Assert.Equal([hunter], HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));
        int holds = HoldTask.Events.Count;

        minute = 600f;
        fx.Step();
        Assert.Equal(1, fx.Finished);
        Assert.False(behavior.BehaviorTree.IsRunning);
        Assert.Empty(HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));
        Assert.Equal(holds, HoldTask.Events.Count); // nothing after the check ran in the leaving tick
        fx.Step(3);
        Assert.Equal(1, fx.Finished);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void A_hunter_leaving_with_its_target_releases_it_first()
    {
        var hunter = AnchoredHunter.New();
        var deer = TaskHarness.NewAnimal();
        hunter.HuntEndTotalMinute = 60f;
        minute = 10f;
        fx.Start(TaskHarness.Tree(Loop, """{ "name": "Entered", "type": "Float" }"""), hunter);
        fx.Step();
        hunter.Target = deer;
        deer.Mark(hunter);
        hunter.ShowShotLine(true);
        Assert.True(hunter.ShotLine!.SceneObject.ActiveSelf);

        minute = 61f;
        fx.Step();
        Assert.Null(hunter.Target);
        Assert.False(deer.IsMarked);
        Assert.Null(deer.MarkHunter);
        Assert.False(hunter.ShotLine!.SceneObject.ActiveSelf);
        Assert.Equal(1, fx.Finished);
        string warning = Assert.Single(fx.Problems());
        Assert.StartsWith("猎人离场, 但是目标不为空, 强制清除, 猎人=" + hunter + ", EHuntType=Normal, 目标=" + deer + ", 时间=", warning, StringComparison.Ordinal);
    }
}
