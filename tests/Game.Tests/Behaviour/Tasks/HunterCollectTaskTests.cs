using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>
/// The hunter's meat collection, frame by frame at 1/64 s. The hunter stands at the origin facing +z; the carcass's
/// pieces lie on the z axis at the given distances; each piece pays 0.8 / 3 of the animal's value.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HunterCollectTaskTests : IDisposable
{
    readonly TaskHarness fx = new();
    readonly Hunter hunter;
    readonly List<string> heard = [];
    Animal? deer;
    Behavior? current;

    public HunterCollectTaskTests()
    {
        TSBridge.GetCollectBodyMoneyRate = _ => 0.8f;
        TSBridge.GetMeatCount = (_, _) => 3;
        TSBridge.AddAnimalProfitAction = p => heard.Add(string.Create(CultureInfo.InvariantCulture, $"{Array.FindIndex(deer!.meatObjs!, o => o!.Transform.Position == p.Position)}@{Z()} {p.ProfitPercent:0.####}"));
        TSBridge.NotifyAnimalDisappeared = (_, _, _) => heard.Add("gone");
        hunter = TaskHarness.NewHunter();
    }

    public void Dispose() => fx.Dispose();

    /// <summary>Where the hunter stands along the pieces, or "back" once it has been put on its go-back point.</summary>
    string Z()
    {
        var p = hunter.Transform.Position;
        bool atBack = current?.BehaviorTree!.GetVariable("Back")?.GetValue() is Vector3 back && back != Vector3.Zero && back == p;
        return atBack ? "back" : p.z.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>A dead deer whose pieces are laid out at <paramref name="distances"/> along +z.</summary>
    Animal Carcass(string distances)
    {
        deer = TaskHarness.NewAnimal("Deer", new Vector3(0f, 0f, 4f));
        deer.Id = 101;
        deer.Uid = 7;
        var pieces = distances.Split(' ').Select(d => new SceneObject("MeatObj") { Transform = { Position = new Vector3(0f, 0f, float.Parse(d, CultureInfo.InvariantCulture)) } }).ToArray();
        deer.meatObjs = pieces;
        deer.meatObjsIsClicked = new bool[pieces.Length];
        deer.meatObjsIsCollected = new bool[pieces.Length];
        deer.loadedMeat = true;
        deer.State = AnimalState.Dying;
        return deer;
    }

    /// <summary>
    /// Each row: the pieces, the run and walk speeds, the wait before the first piece, the tutorial block (lifted at
    /// frame 200 when set), a piece the player taps at frame 10, and what happens: "frame:piece@hunter's z share" per
    /// collected piece in order, "gone" for the disappearance, and the frame the task succeeds. A row that ends in true has
    /// another hunter's collection running first.
    /// </summary>
    [Theory]
    [InlineData("1 5 9", 4f, 2f, 0f, false, -1, "49:0@0 0.2667, 145:1@3 0.2667, 258:2@7 0.2667, gone")]
    [InlineData("9 1 5", 4f, 2f, 0f, false, -1, "49:1@0 0.2667, 145:2@3 0.2667, 258:0@7 0.2667, gone")]
    [InlineData("1 5 9", 4f, 2f, 0f, false, 1, "49:0@0 0.2667, 210:2@7 0.2667, gone")]
    [InlineData("1 5 9", 4f, 2f, 1.5f, false, -1, "145:0@0 0.2667, 241:1@3 0.2667, 354:2@7 0.2667, gone")]
    [InlineData("1 5 9", 4f, 2f, 0f, true, -1, "49:0@0 0.2667, 200:1@0 0.2667, 360:2@7 0.2667, gone")]
    [InlineData("1 5 9", 4f, 2f, 0f, true, -1, "49:0@0 0.2667, 200:1@0 0.2667, 360:2@7 0.2667, gone", true)]
    [InlineData("5", 4f, 2f, 0f, false, -1, "97:0@3 0.2667, gone")]
    [InlineData("1 5 9", 0f, 2f, 0f, false, -1, "49:0@0 0.2667, 97:1@3 0.2667, 145:2@7 0.2667, gone")]
    [InlineData("5", 4f, 0f, 0f, false, -1, "97:0@back 0.2667, gone")]
    public void The_hunter_collects_the_pieces_nearest_first_on_a_fixed_timetable(string pieces, float run, float walk, float wait, bool block, int tapped, string expected, bool otherHunterFirst = false)
    {
        string Tree() => string.Create(CultureInfo.InvariantCulture, $$"""
            { "type": "Sequence", "children": [
              { "id": 2, "type": "CollectDeadAnimalAction", "fields": { "oneMeatGotoSpeedRun": {{run}}, "oneMeatGotoSpeedWalk": {{walk}},
                "waitMeatOutDuration": {{wait}}, "afterCollectGoToPos": { "var": "Back" } } },
              { "type": "HoldTask" } ] }
            """);
        if (otherHunterFirst)
        {
            // Another ground's hunter is already collecting, far off, before the block is set: its collection must
            // not use up the resume of the one the block holds.
            var other = TaskHarness.NewHunter("Hunter02", new Vector3(50f, 0f, 0f));
            other.Target = Carcass("500");
            fx.Start(TaskHarness.Tree(Tree()), other);
            fx.Step();
        }

        var carcass = Carcass(pieces);
        hunter.Target = carcass;
        TSBridge.blockAfterCollectedFirstMeat = block;
        var behavior = fx.Start(TaskHarness.Tree(Tree()), hunter);
        current = behavior;
        var task = TaskHarness.TaskById(behavior, 2);
        var animator = hunter.GetComponent<Animator>()!;
        int done = 0;
        for (int frame = 1; frame <= 1200 && done == 0; frame++)
        {
            if (frame == 10 && tapped >= 0)
            {
                carcass.meatObjsIsClicked![tapped] = true;
                carcass.SetMeatCollectedAndCheckNotifyDisappeared(tapped);
            }

            if (frame == 200) TSBridge.blockAfterCollectedFirstMeat = false;
            int before = heard.Count;
            fx.Step();
            for (int i = before; i < heard.Count; i++)
            {
                if (heard[i] != "gone") heard[i] = frame.ToString(CultureInfo.InvariantCulture) + ":" + heard[i];
            }

            if (block && frame == 100) Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            if (!task.IsRunning) done = frame;
        }

        Assert.Equal(expected, string.Join(", ", heard));
        Assert.Equal(BehaviourStatus.Success, task.Status);
        var back = (Vector3)behavior.BehaviorTree!.GetVariable("Back")!.GetValue()!;
        Assert.InRange(Vector3.Distance(back, hunter.Transform.Position), 0f, walk / 64f + 0.001f); // the walk back ends within a frame's step of it
        Assert.True(carcass.isCollectedMeat);
        Assert.Null(hunter.Target);
        Assert.NotEqual(Vector3.Zero, hunter.preferPos);
        Assert.Equal(pieces.Length > 1, TSBridge.collectedFirstMeat);
        Assert.All(carcass.meatObjs!, (p, i) => Assert.Equal(i == tapped ? "MeatObj" : "MeatObjCollected", p!.Name));
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void Without_a_target_the_collection_ends_at_once_and_the_approach_waits_with_an_error()
    {
        var collect = fx.Start(TaskHarness.Tree("""{ "id": 2, "type": "CollectDeadAnimalAction" }"""), hunter);
        fx.Step();
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TreeStatus(collect));

        var approach = fx.Start(TaskHarness.Tree("""{ "type": "GetCollectBodyAction", "fields": { "pos": { "var": "At" } } }"""), TaskHarness.NewHunter("Second"));
        fx.Step(2);
        Assert.Equal(BehaviourStatus.Running, TaskHarness.TreeStatus(approach));
        Assert.Equal(
            [
                "收肉目标为空!!! 猎人名Hunter01(Clone), 目标名=, 行为=",
                "要捡肉的动物为空, 人=Second(Clone) (Hunter), 调试动物名=, 调试打猎类型=",
                "要捡肉的动物为空, 人=Second(Clone) (Hunter), 调试动物名=, 调试打猎类型=",
            ], fx.Problems());
    }

    [Fact]
    public void The_approach_waits_for_laid_out_pieces_then_picks_a_point_near_the_nearest()
    {
        var carcass = Carcass("16 3 25");
        var pieces = carcass.meatObjs!;
        carcass.meatObjs = new SceneObject?[3]; // the arrays exist before the meat has loaded
        hunter.Target = carcass;
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "GetCollectBodyAction", "fields": { "pos": { "var": "At" } } }"""), hunter);
        fx.Step(3);
        Assert.Equal(BehaviourStatus.Running, TaskHarness.TreeStatus(behavior));

        carcass.meatObjs = pieces;
        fx.Step();
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TreeStatus(behavior));
        var at = (Vector3)behavior.BehaviorTree!.GetVariable("At")!.GetValue()!;
        Assert.InRange(Vector3.Distance(at, pieces[1]!.Transform.Position), 0f, 5f);
        Assert.Empty(fx.Problems());
    }
}
