/*
 * Runs the trap, bait and dog tasks in trees and checks the tree variables, the scene objects and
 * the hunting ground's lists they change. RegisteredTrap puts a ready-made trap on ground 0, where
 * the spot query must keep clear of it, while PlaceAndArm builds the tree that creates a trap from
 * a template and arms it. The dog tests start one behaviour from another or let a dog choose among
 * listed animals. Trees end in a HoldTask or repeat, so they are still running when their results
 * are read.
 */
using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The hunter's trap and bait tasks and the dog's tasks, run in trees.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ToolsTaskTests : IDisposable
{
    readonly TaskHarness fx = new();

    /// <summary>
    /// The dog's tree stores this speed in its variable S, which the dog test reads back as 3.
    /// </summary>
    public ToolsTaskTests() => TSBridge.HunterSpeed = (_, _) => 3f;

    public void Dispose() => fx.Dispose();

    static object? Var(Behavior behavior, string name) => behavior.BehaviorTree!.GetVariable(name)!.GetValue();

    /// <summary>
    /// Listing the trap on ground 0 is what lets the spot query find it. Its hunt type is kept in
    /// behaviorInfo, which the grass check depends on, and its name ends the error text.
    /// </summary>
    static Trap RegisteredTrap(Vector3 at, Vector3 grass, EHuntType huntType = EHuntType.Trap)
    {
        var trap = new SceneObject("OldTrap").AddComponent<Trap>();
        trap.Transform.Position = at;
        trap.grassPos = grass;
        trap.behaviorInfo = new BehaviorInfo { EHuntType = huntType };
        HuntGroundContainer.AddToHuntGround(EHGType.Traps, trap, 0);
        return trap;
    }

    /// <summary>
    /// The two rows stay apart after the remainder by 19: 34 draws move the offset by 15, and 2
    /// draws move it by 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 12 + 22)] // every spot taken: 12 trap spots, then 22 grass spots, and the last of each is kept
    [InlineData(2f, 1 + 1)]     // exactly 2 away takes nothing
    public void A_spot_within_2_of_another_trap_or_its_grass_is_drawn_again_up_to_the_limits(float gap, int draws)
    {
        // One walkable point on ground 0, in the ring of 22.5 to 30 around the hunter at the origin; around it the
        // grass ring holds none, so the grass spot falls back on the trap spot itself.
        fx.Finder.Load(path => path.Contains("HuntGround0", StringComparison.Ordinal) ? """{"points":[{"x":25,"y":0,"z":0,"w":0}]}""" : null);
        // The trap and its grass share one place, 1.5 or 2 further out on x than the only walkable
        // point, so trap and grass spots meet the same gap.
        var other = new Vector3(25 + gap, 0, 0);
        RegisteredTrap(other, other);
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "GetTrapPosInHuntGround", "fields": { "TrapPos": { "var": "T" }, "GrassPos": { "var": "G" } } }, { "type": "HoldTask" } ] }
            """), TaskHarness.NewHunter());
        // Read after the reload and just before the step, so that only the task's own queries are
        // counted.
        int before = fx.Finder.curSampling;
        int known = fx.Problems().Length; // the reload's notes on the grounds without points
        fx.Step();

        // Every query of the point database moves its sampling offset on by one, round 19.
        Assert.Equal(draws % 19, (fx.Finder.curSampling - before + 19) % 19);
        // Holds in both rows: when the draws run out, the last spot is used although it is too
        // close.
        Assert.Equal(new Vector3(25, 0, 0), Var(behavior, "T"));
        Assert.Equal(new Vector3(25, 0, 0), Var(behavior, "G"));
        // Running out of draws logs no error or warning.
        Assert.Equal(known, fx.Problems().Length);
    }

    [Theory]
    [InlineData(EHuntType.Trap, 1)]
    [InlineData(EHuntType.GuideTool, 0)]
    public void The_grass_check_reports_a_trap_without_a_grass_spot_unless_it_is_the_tool_tutorial_s(EHuntType placedBy, int errors)
    {
        // A grass position of zero counts as no grass spot. The trap is 20 from the hunter at the
        // origin, so the ring from 22.5 outward stays at least 2.5 away from it and no trap spot
        // is refused for being near it.
        RegisteredTrap(new Vector3(-20, 0, 0), Vector3.Zero, placedBy);
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "id": 2, "type": "GetTrapPosInHuntGround", "fields": { "TrapPos": { "var": "T" }, "GrassPos": { "var": "G" } } }, { "type": "HoldTask" } ] }
            """), TaskHarness.NewHunter());
        fx.Step();

        var trap = (Vector3)Var(behavior, "T")!;
        var grass = (Vector3)Var(behavior, "G")!;
        // The inner edge is three quarters of the outer one, here 22.5 of 30 and below 11.25 of
        // 15; the 1e-4 allows for rounding.
        Assert.InRange(trap.Magnitude, 22.5f - 1e-4f, 30f);
        Assert.InRange(Vector3.Distance(trap, grass), 11.25f - 1e-4f, 15f);
        Assert.Equal(Enumerable.Repeat(GetTrapPosInHuntGround.NoGrassError + "OldTrap", errors), fx.Problems());
    }

    /// <summary>A hunter's tree that places a template of <paramref name="names"/> and, once placed, arms it.</summary>
    static string PlaceAndArm(string names, int index, string name, bool register) => TaskHarness.Tree(FormattableString.Invariant($$"""
        { "type": "Sequence", "children": [
          { "id": 2, "type": "CreatBaitAction", "fields": { "TrapAssetPaths": {{names}}, "customeIndex": {{index}}, "Name": "{{name}}",
            "addToHuntGround": {{(register ? "true" : "false")}}, "grassPos": { "var": "Grass" }, "storedObj": { "var": "O" }, "storedTrap": { "var": "Tr" } } },
          { "type": "SetTrapReadyAction", "fields": { "Trap": { "var": "Tr" }, "Ready": true } },
          { "id": 3, "type": "CheckTrapState", "fields": { "Trap": { "var": "Tr" }, "State": 0 } },
          { "type": "HoldTask" } ] }
        """), """{ "name": "Grass", "type": "Vector3", "value": [3, 0, 4] }""");

    /// <summary>
    /// Each row holds the template names, the index into them, the object's name, whether to
    /// register it, and the expected line. An empty name leaves the clone's name followed by the
    /// hunter's, as in GrassBait(Clone)Hunter01(Clone). A template that is missing or refused
    /// leaves the task at Running, so the trap is never armed.
    /// </summary>
    public static TheoryData<string, int, string, bool, string> Placings => new()
    {
        { """["Tools/Trap", "Tools/GrassBait"]""", 1, "", true, "Success GrassBait GrassBait(Clone)Hunter01(Clone) registered grass (3.00, 0.00, 4.00) ready NoTarget" },
        { """["Tools/MeatBait"]""", 0, "Bait7", false, "Success MeatBait Bait7 unregistered grass (3.00, 0.00, 4.00) ready NoTarget" },
        { """["Tools/Missing"]""", 0, "", true, "Running | CreatBaitAction 失败 ： " },
        { """["../Prefabs/Tools/Trap"]""", -1, "", true, "Running | name refused, CreatBaitAction 失败 ： the template name is not a relative name under the asset root   path : Assets/_Project_Assets/Prefabs/../Prefabs/Tools/Trap.prefab" },
        { """["/work/Trap"]""", 0, "", true, "Running | name refused, CreatBaitAction 失败 ： the template name is not a relative name under the asset root   path : Assets/_Project_Assets/Prefabs//work/Trap.prefab" },
    };

    [Theory]
    [MemberData(nameof(Placings))]
    public void A_trap_or_bait_is_placed_from_its_template_named_registered_and_armed_and_a_bad_template_keeps_the_task_running(string names, int index, string name, bool register, string expected)
    {
        var hunter = TaskHarness.NewHunter();
        var behavior = fx.Start(PlaceAndArm(names, index, name, register), hunter);
        fx.Step(4); // the template loads a frame after it is asked for

        var status = TaskHarness.TaskById(behavior, 2).Status;
        string actual = status.ToString();
        // In the other rows no trap was made, so there is nothing to read from the variables.
        if (status == BehaviourStatus.Success)
        {
            var trap = (Trap)Var(behavior, "Tr")!;
            Assert.Same(trap.SceneObject, Var(behavior, "O"));
            // The trap holds the very BehaviorInfo of the behaviour that placed it, not an equal
            // one.
            Assert.Same(behavior.Info, trap.behaviorInfo);
            Assert.Same(hunter, trap.Hunter);
            bool listed = HuntGroundContainer.GetSceneObjects(EHGType.Traps, 0).Contains(trap);
            actual += $" {trap.trapType} {trap.SceneObject.Name} {(listed ? "registered" : "unregistered")} grass {trap.grassPos} {(trap.Ready ? "ready" : "unarmed")} {trap.GetTrapState()}";
            // Task 3 runs only after the arming task has succeeded, so its success shows that the
            // sequence got past both.
            Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(behavior, 3).Status);
        }

        // Shortens the refusal to a fixed phrase, so the rows need not repeat its whole text.
        var problems = fx.Problems().Select(p => p.StartsWith("CreatBaitAction: template name refused", StringComparison.Ordinal) ? "name refused" : p).ToArray();
        if (problems.Length > 0) actual += " | " + string.Join(", ", problems);
        // A row that ends in this text checks only the start of the line: the rest of the load
        // error is cut off. Math.Min keeps the cut in range when the actual line is the shorter
        // one.
        if (expected.EndsWith("失败 ： ", StringComparison.Ordinal)) actual = actual[..Math.Min(actual.Length, expected.Length)];
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void An_animal_finds_its_way_to_a_trap_by_the_trap_s_scene_path()
    {
        TSBridge.GetMoveToTrapSpeed = _ => 4.5f;
        // Both the name and the registration matter: the path searched for below runs through
        // ground 0's Traps node and ends in HuntTrap.
        fx.Start(PlaceAndArm("""["Tools/Trap"]""", 0, "HuntTrap", true), TaskHarness.NewHunter());
        // Gives the template time to load and the trap to be placed before it is looked up.
        fx.Step(3);
        var trap = Assert.IsType<Trap>(Assert.Single(HuntGroundContainer.GetSceneObjects(EHGType.Traps, 0)));
        // Moved after placing, to give a round distance of 10 straight ahead of the deer.
        trap.Transform.Position = new Vector3(0, 0, 10);
        var deer = TaskHarness.NewAnimal("Deer", new Vector3(0, 0, 0));
        new SceneObject("EatPoint").Transform.SetParent(deer.Transform, false);
        // The eat point is 2 in front of the animal, so the animal has to stop 2 short of the
        // trap: 10 - 2 gives the z of 8 checked below.
        deer.Transform.Find("EatPoint")!.LocalPosition = new Vector3(0, 0, 2);
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "FindTrapAction", "fields": { "TrapNode": "HuntGroundContainer(Clone)/HuntGround0/Traps/HuntTrap", "TargetPos": { "var": "P" }, "ToTrapSpeed": { "var": "S" } } },
              { "type": "HoldTask" } ] }
            """), deer);
        fx.Step();

        Assert.Equal([], fx.Problems());
        Assert.Equal(new Vector3(0, 0, 8), Var(behavior, "P"));
        Assert.Equal(4.5f, Var(behavior, "S"));
    }

    /// <summary>
    /// UntilSuccess runs its inner sequence again until CheckDogTimeOut succeeds, and each round
    /// first adds an attempt. Id 3 lets the test see whether the dog is still trying.
    /// </summary>
    const string DogTree = """
        { "name": "DogTree", "root": { "type": "Sequence", "children": [
          { "type": "GetDogHunterAction", "fields": { "HuntSpeed": { "var": "S" } } },
          { "id": 3, "type": "UntilSuccess", "children": [ { "type": "Sequence", "children": [ { "type": "AddDogHuntTimes" }, { "type": "CheckDogTimeOut" } ] } ] },
          { "type": "HoldTask" } ] },
          "variables": [ { "name": "S", "type": "Float", "value": 0 } ] }
        """;

    [Fact]
    public void A_sent_dog_goes_with_its_hunter_unregistered_and_gives_up_after_five_attempts_without_an_animal()
    {
        // SetDogAction starts this tree by its name, so the manager must hold it before the
        // hunter's tree runs.
        fx.Manager.BehaviorItems.Add(BehaviourTreeAsset.Parse(DogTree)!);
        var dog = new SceneObject("Dog").AddComponent<Dog>();
        // A count left from an earlier hunt, so that the reset to 0 can be seen.
        dog.dogHuntCurrentTimes = 3;
        var hunter = TaskHarness.NewHunter();
        hunter.eHuntType = EHuntType.Dog;
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "SetDogAction", "fields": { "DogObj": { "var": "D" }, "BehaviorType": "Customer", "BehaviorName": "DogTree", "Dog": { "var": "Dg" } } },
              { "type": "HoldTask" } ] }
            """, """{ "name": "D", "type": "SceneObject" }"""), hunter);
        // Scene objects are assigned after Start; the step below is the first to read D.
        behavior.BehaviorTree!.GetVariable("D")!.SetValue(dog.SceneObject);
        fx.Step(); // the hunter sends the dog: its attempts start again from 0 and its behaviour starts

        Assert.Same(dog, Var(behavior, "Dg"));
        Assert.Same(hunter, dog.Hunter);
        Assert.Equal(0, dog.dogHuntCurrentTimes);
        var dogBehavior = dog.behavior!;
        Assert.Same(dog, dogBehavior.Info.player);
        // The dog runs under the "Customer" node but with type None, which keeps it out of the
        // ground's customer list.
        Assert.Equal(EHGType.None, dogBehavior.Info.EHGType);
        Assert.DoesNotContain(HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0), a => a == dog);

        fx.Step(3); // four attempts: not yet
        Assert.True(TaskHarness.TaskById(dogBehavior, 3).IsRunning);
        dog.Target = TaskHarness.NewAnimal();
        fx.Step(3); // seven attempts, but an animal is still tracked
        Assert.True(TaskHarness.TaskById(dogBehavior, 3).IsRunning);
        // The attempts are already used up, so without a target the very next check succeeds.
        dog.Target = null;
        fx.Step();
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(dogBehavior, 3).Status);
        Assert.Equal(3f, Var(dogBehavior, "S"));
    }

    [Fact]
    public void The_dog_tracks_the_nearest_free_animal_and_keeps_it()
    {
        var dog = new SceneObject("Dog").AddComponent<Dog>();
        dog.Hunter = TaskHarness.NewHunter();
        // Set beforehand so that the task's clearing of it can be seen.
        dog.IsStanoff = true;
        // Adds an animal to ground 0's list at the given distance on x from the dog at the origin.
        Animal Listed(string name, float distance)
        {
            var animal = TaskHarness.NewAnimal(name, new Vector3(distance, 0, 0));
            HuntGroundContainer.AddToHuntGround(EHGType.Animals, animal, 0);
            return animal;
        }

        // These three are all nearer than the free animal at 8, so any of them would be chosen if
        // its state did not rule it out: already marked, born in a box, or its meat collected.
        Listed("Marked", 3).Mark(null);
        Listed("Boxed", 1).IsBornInBox = true;
        Listed("Collected", 2).isCollectedMeat = true;
        var free = Listed("Free", 8);
        // Only 0.5 further than the free one, so the choice has to go by distance.
        Listed("Farther", 8.5f);
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [
              { "id": 2, "type": "CheckClosestAnimalAction", "fields": { "Closest": { "var": "C" }, "ClosestObj": { "var": "CO" } } } ] }
            """), dog);
        fx.Step();

        Assert.Same(free, dog.Target);
        Assert.Same(free, dog.Hunter.Target);
        Assert.Equal("狗标记", dog.Hunter.debugHuntType);
        Assert.Same(dog, free.MarkDog);
        Assert.True(free.IsMarked);
        Assert.False(dog.IsStanoff);
        Assert.Same(free, Var(behavior, "C"));
        Assert.Same(free.SceneObject, Var(behavior, "CO"));

        // Free and much closer than the target at 8, so a fresh search would pick it.
        Listed("Nearer", 0.5f);
        fx.Step();
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(behavior, 2).Status);
        Assert.Same(free, dog.Target); // a dog with a target keeps it
    }
}
