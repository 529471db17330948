/*
 * Drives the TestBehavior component through its public methods and checks the hunts and actors
 * that result. The fixture supplies one holding tree per hunt name, and the constructor gives the
 * harness a hunter and an animal template that both carry HarnessActor. Tests set HgId, and where
 * needed Rank or RandomPos, before starting a hunt, then read the outcome from the returned
 * behaviour, the hunt ground container, curPlayer or the captured log. Finishing, and the pick-up
 * of rank, are checked after a frame has passed.
 */
using Engine;
using Engine.Templating;
using Marrowick;
using MyCommon;

namespace Game.Tests.Behaviour;

/// <summary>The debug harness: building hunts by ground, the actors it makes, its finish callback, interrupt and rank.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TestBehaviorTests : IDisposable
{
    static readonly string[] Trees = ["BunkerHunt", "DogHunt", "HorseHunt", "CarHunt", "PlaneHunt", "PlaneHunt7"];

    /// <summary>
    /// Copies the holding tree once per name by swapping its quoted name, so "Hold" becomes
    /// "DogHunt" and so on; the trees differ by name only, which is what the tests look at.
    /// </summary>
    readonly BehaviourFixture fx = new(Trees, [.. Trees.Select(t => (t, BehaviourFixture.HoldTree.Replace("\"Hold\"", $"\"{t}\"", StringComparison.Ordinal)))]);
    readonly TestBehavior harness;

    /// <summary>An actor that counts its interrupts.</summary>
    public sealed class HarnessActor : Huntable
    {
        public int Interrupts;

        /// <summary>
        /// Only counts and does not call the base method, so an interrupt leaves the hunt itself
        /// running for the checks that follow.
        /// </summary>
        public override void InterruptBehavior() => Interrupts++;
    }

    public TestBehaviorTests()
    {
        // Both templates below refer to this component by its type name, so it is registered
        // before they are parsed.
        ComponentRegistry.Register<HarnessActor>();
        harness = new SceneObject("TestBehavior").AddComponent<TestBehavior>();
        harness.hunter = ObjectTemplate.Parse("""{ "name": "Hunter", "components": [ { "type": "HarnessActor" } ] }""");
        harness.animal = ObjectTemplate.Parse("""{ "name": "Deer", "components": [ { "type": "HarnessActor" } ] }""");
        // With random placement off a new hunter stands at the origin, which the ground test
        // relies on; the walkable-point test turns it on again.
        harness.RandomPos = false;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Tree and hunt type are both listed because neither identifies the ground alone: 0 and 2
    /// share BunkerHunt but differ in type, while 5 and 6 are both Plane but use different trees.
    /// </summary>
    public static TheoryData<int, string, EHuntType> Grounds => new()
    {
        { 0, "BunkerHunt", EHuntType.Watchtower },
        { 1, "DogHunt", EHuntType.Dog },
        { 2, "BunkerHunt", EHuntType.Tent },
        { 3, "HorseHunt", EHuntType.Horse },
        { 4, "CarHunt", EHuntType.Car },
        { 5, "PlaneHunt", EHuntType.Plane },
        { 6, "PlaneHunt7", EHuntType.Plane },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Each_ground_starts_its_building_hunt_for_a_new_hunter(int ground, string tree, EHuntType huntType)
    {
        harness.HgId = ground;
        harness.StartBuildingBehavior();

        var hunter = Assert.Single(HuntGroundContainer.GetSceneObjects(EHGType.Customers, ground));
        // The trailing number is the harness's running index, 0 for the first actor; a second one
        // gets 1, as with Deer(Clone)1 in the finishing test.
        Assert.Equal("Hunter(Clone)0", hunter.SceneObject.Name);
        Assert.Equal(tree, hunter.behavior!.TreeAsset!.Name);
        Assert.Equal((huntType, ground), (hunter.behavior.Info.EHuntType, hunter.behavior.Info.HuntGroundId));
        Assert.Equal(Vector3.Zero, hunter.Transform.Position);
        Assert.Null(harness.curPlayer); // only a normal hunt's hunter is the current player
    }

    [Fact]
    public void A_ground_outside_the_seven_logs_and_starts_nothing()
    {
        fx.Scope.ExpectLog("猎场id 错误");
        using var log = new LogCapture();
        // 7 and -1 lie just outside the valid range of 0 to 6, one on each side. The index staying
        // at 0 shows that no actor was made.
        harness.HgId = 7;
        harness.StartBuildingBehavior();
        harness.HgId = -1;
        harness.StartBuildingBehavior();
        Assert.Equal(["猎场id 错误", "猎场id 错误"], log.Messages(LogType.Error));
        Assert.Equal(0, harness.curIndex);
    }

    [Fact]
    public void Finishing_logs_and_removes_a_hunter_but_keeps_an_animal_and_interrupts_reach_the_current_hunter()
    {
        fx.Scope.ExpectLog("行为完成");
        fx.Scope.ExpectLog("行为失败");
        harness.HgId = 1;
        var hunting = harness.StartBehavior(EHGType.Customers, "DogHunt", EHuntType.Normal)!;
        var deer = harness.StartBehavior(EHGType.Animals, "DogHunt", EHuntType.None)!;
        // Read after the deer was started too, so it also shows that an animal does not replace
        // the current hunter.
        var hunter = (HarnessActor)harness.curPlayer!;
        Assert.Equal("Deer(Clone)1", deer.Info.player!.SceneObject.Name);
        Assert.Same(hunter, hunting.Info.player);

        harness.InterruptBehavior();
        Assert.Equal(1, hunter.Interrupts);

        using var log = new LogCapture();
        hunting.Finish();
        deer.Finish();
        // The hunter's removal is checked only after a frame has passed.
        BehaviourFixture.Frames(1);
        Assert.Equal(["行为完成", "行为完成"], log.Messages(LogType.Error));
        Assert.True(hunter.IsNull());
        Assert.Null(harness.curPlayer);
        Assert.False(deer.Info.player.IsNull());
        harness.InterruptBehavior(); // no current hunter: nothing happens

        harness.OnFailed();
        // The capture still holds the two completion messages, so only the last entry is compared.
        Assert.Equal("行为失败", log.Messages(LogType.Error).Last());
    }

    [Fact]
    public void The_harness_fixes_the_rank_for_the_scripts_and_the_point_database_and_places_actors_on_walkable_points()
    {
        fx.Scope.ExpectLog("LoadAsset为空:Assets/_Project_Assets/Json/1/HuntGroundPoints/");
        var finder = new SceneObject("NavPathFinder").AddComponent<NavPathFinder>();
        BehaviourFixture.Frames(1); // the finder's own start
        // The loader returns points for ground 3 and null for other paths. With a single point,
        // the random choice can only give (4, 0, 6), which makes the position check below exact.
        finder.Load(path => path.Contains("HuntGround3", StringComparison.Ordinal) ? """{"points":[{"x":4,"y":0,"z":6,"w":2.0}]}""" : null);
        harness.finder = finder;
        harness.HgId = 3;
        harness.Rank = 2;
        harness.RandomPos = true;
        BehaviourFixture.Frames(1);

        Assert.Equal(2, finder.hgRanks[3]);
        // Asks for ground 5 while the harness is set to 3: the scripts get the harness's rank for
        // another ground as well.
        Assert.Equal(2, TSBridge.GetHuntGroundRank(5));
        var horse = harness.StartBehavior(EHGType.Customers, "HorseHunt", EHuntType.Horse)!;
        Assert.Equal(new Vector3(4, 0, 6), horse.Info.player!.Transform.Position);

        // Destroying the harness must clear its static rank hook, which would otherwise outlive it
        // and reach later tests.
        EngineObject.DestroyImmediate(harness.SceneObject);
        Assert.Null(TSBridge.HuntGroundRank);
    }
}
