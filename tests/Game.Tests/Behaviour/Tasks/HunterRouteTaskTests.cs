using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The hunter's set-up for a run of its behaviour and the choice of its walk.</summary>
[Collection("Global")]
public sealed class HunterRouteTaskTests : IDisposable
{
    readonly TaskHarness fx = new();
    readonly Hunter hunter = TaskHarness.NewHunter();

    public void Dispose() => fx.Dispose();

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

        hunter.CurBehaviorTime = 12f;
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "id": 2, "type": "InitHunterAction" }, { "type": "HoldTask" } ] }"""), hunter, EHuntType.Dog, attributeId: 205, weaponId: 3);
        fx.Step();

        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(behavior, 2).Status);
        Assert.Null(hunter.Target);
        Assert.Equal(markAfter, deer.MarkHunter == null ? "none" : "other");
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
        for (int i = 0; i < 400; i++)
        {
            fx.Step();
            string arrive = (string)v.GetValue("Arrive")!;
            arrivals[arrive] = arrivals.GetValueOrDefault(arrive) + 1;
            Assert.Equal(arrive == "SqualResearch" ? 2.5f : 1.5f, v.GetValue("ArriveTime"));
        }

        Assert.Equal(("WalkSee", 3f, 1.25f), ((string)v.GetValue("Move")!, (float)v.GetValue("Speed")!, (float)v.GetValue("AnimSpeed")!));
        Assert.Equal(["SqualResearch", "scratching his head single"], arrivals.Keys.Order(StringComparer.Ordinal));
        Assert.All(arrivals.Values, n => Assert.InRange(n, 150, 250));
    }
}
