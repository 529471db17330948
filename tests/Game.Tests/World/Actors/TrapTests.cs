/*
 * Checks how a trap picks an animal, how long it waits, how its body settles, and whether the
 * shipped trap, bait and dog templates build. NewTrap assembles a trap on ground 0 and Foraging
 * registers animals on that same ground, so the trap's frame step can find them. A usual run
 * builds both, steps once so the trap starts, marks it ready, and steps again to let it look. The
 * result is read from the trap's target and state, and from the hunter who placed it.
 */
using Engine;
using Engine.Templating;
using Game.Tests.Tasks;
using Marrowick;

namespace Game.Tests.Actors;

/// <summary>The trap's frame step: which animal of its ground it attracts, its time-out and its settling.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TrapTests : IDisposable
{
    readonly ActorsFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>A trap of <paramref name="type"/> at the origin placed by <paramref name="placer"/> on ground 0, with an
    /// animator that knows "Idle" and "Attack" and a rigid body.</summary>
    internal static Trap NewTrap(ETrapType type, Huntable? placer, EHuntType huntType = EHuntType.Trap, Vector3 at = default)
    {
        // Invariant formatting keeps the decimal point in the coordinates under any system
        // culture. A height of 0.6 written as "0,6" would turn into two array elements.
        var obj = EngineObject.Instantiate(ObjectTemplate.Parse(FormattableString.Invariant($$"""
            { "name": "Trap", "position": [{{at.x}}, {{at.y}}, {{at.z}}],
              "components": [ { "type": "Trap", "fields": { "trapType": {{(int)type}} } }, { "type": "Animator" }, { "type": "Rigidbody" } ] }
            """)));
        obj.GetComponent<Animator>()!.RuntimeAnimatorController = AnimatorController.FromJson("""
            { "name": "Trap", "defaultState": "Idle", "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Attack", "length": 0.5 } ],
              "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Attack", "clip": "Attack" } ] }
            """);
        var trap = obj.GetComponent<Trap>()!;
        // The placement record is set after the object is built. Its ground number has to match
        // the one used by Foraging, or the trap would have nothing to attract.
        trap.behaviorInfo = new BehaviorInfo { player = placer, HuntGroundId = 0, EHuntType = huntType };
        return trap;
    }

    /// <summary>
    /// The animal is put in the food-seeking state and added to ground 0. The order of calls is the
    /// list order, which decides who wins when several are eligible.
    /// </summary>
    static Animal Foraging(string name, float distance)
    {
        var animal = ActorsFixture.NewAnimal(name, new Vector3(distance, 0, 0));
        animal.State = AnimalState.LookForFood;
        HuntGroundContainer.AddToHuntGround(EHGType.Animals, animal, 0);
        return animal;
    }

    /// <summary>Two foraging animals, the one listed first at 25, the second at 5; <c>spoil</c> changes the first (or
    /// the trap) before the frame in which the trap looks.</summary>
    public static TheoryData<string, ETrapType, string> Walks => new()
    {
        { "clean: the first listed wins though it is farther", ETrapType.Trap, "first" },
        { "marked", ETrapType.Trap, "second" },
        { "born in a box", ETrapType.Trap, "second" },
        { "exactly 30 away", ETrapType.Trap, "second" },
        { "29.99 away", ETrapType.Trap, "first" },
        { "fleeing from a customer", ETrapType.Trap, "second" },
        { "in its escape cooldown", ETrapType.Trap, "second" },
        { "a meat eater at a trap", ETrapType.Trap, "first" },
        { "a meat eater at a grass bait", ETrapType.GrassBait, "second" },
        { "a meat eater at a meat bait", ETrapType.MeatBait, "first" },
        { "clean at a meat bait", ETrapType.MeatBait, "none" },
        { "gate: not ready", ETrapType.Trap, "none" },
        { "gate: timed out", ETrapType.Trap, "none" },
        { "gate: the tool tutorial's trap", ETrapType.Trap, "none" },
        { "gate: no start record", ETrapType.Trap, "none" },
        { "placed by a non-hunter", ETrapType.Trap, "first" },
    };

    /// <summary>
    /// Each row spoils one condition between the trap's start and the frame in which it looks.
    /// "second" means the first animal was refused, and "none" means that neither was taken. The
    /// second animal stays eligible in the first-animal cases, so a refusal shows up as a different
    /// target and not as an empty one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void A_ready_trap_attracts_the_first_eligible_animal_of_its_ground_in_list_order(string spoil, ETrapType type, string expected)
    {
        var hunter = TaskHarness.NewHunter();
        // Starting from a known state lets the end of the test tell whether attracting an animal
        // moved the hunter on to Shotting.
        hunter.HunterState = EHunterState.HuntFor;
        var trap = NewTrap(type, spoil == "placed by a non-hunter" ? ActorsFixture.NewAnimal("Placer") : hunter, spoil == "gate: the tool tutorial's trap" ? EHuntType.GuideTool : EHuntType.Trap);
        var first = Foraging("First", 25f);
        var second = Foraging("Second", 5f);
        GameLoop.Step(); // starts: the trap counts from here
        trap.SetReady(spoil != "gate: not ready");
        switch (spoil)
        {
            case "marked": first.Mark(null); break;
            case "born in a box": first.IsBornInBox = true; break;
            // The range limit excludes its end: an animal at exactly 30 is refused, while one at
            // 29.99 is accepted. The latter is placed along z, so the distance isn't measured
            // along x alone.
            case "exactly 30 away": first.Transform.Position = new Vector3(30, 0, 0); break;
            case "29.99 away": first.Transform.Position = new Vector3(0, 0, 29.99f); break;
            case "fleeing from a customer": first.State = AnimalState.EscapeCustomer; break;
            case "in its escape cooldown": first.EscapeRunCooldown(); break;
            // Time equal to the duration already counts as timed out.
            case "gate: timed out": trap.curTime = trap.duration; break;
            case "gate: no start record": trap.behaviorInfo = null; break;
        }

        // Three rows share this prefix and differ in trap type. The second animal remains a
        // non-meat-eater, so a grass bait skips to it, while a trap and a meat bait take the
        // first.
        if (spoil.StartsWith("a meat eater", StringComparison.Ordinal)) first.IsEatMeat = true;
        GameLoop.Step();

        var taken = trap.Target;
        // The target is turned into a word for comparison with the row. "other" matches no row, so
        // an unexpected animal fails the test.
        Assert.Equal(expected, taken == first ? "first" : taken == second ? "second" : taken is null ? "none" : "other");
        if (taken is null) return;
        Assert.Same(trap, taken.MarkTrap);
        Assert.True(taken.IsMarked);
        Assert.Equal(ETrapState.AttractTarget, trap.GetTrapState());
        bool byHunter = spoil != "placed by a non-hunter";
        Assert.Equal(byHunter ? EHunterState.Shotting : EHunterState.HuntFor, hunter.HunterState);
        // When an animal placed the trap, this hunter is uninvolved and must keep both his state
        // and his empty target.
        Assert.Equal(byHunter ? taken : null, hunter.Target);
    }

    [Fact]
    public void The_wait_counts_from_the_trap_start_and_clearing_the_target_lets_it_attract_again()
    {
        var trap = NewTrap(ETrapType.GrassBait, TaskHarness.NewHunter());
        GameLoop.Step();
        // Readiness comes at 45 s, yet the wait isn't restarted by it: at about 49.9 s the trap is
        // still waiting, and the short run of 0.2 s near the end takes it past its limit.
        fx.Run(45);
        trap.SetReady(true);
        Assert.Equal(ETrapState.NoTarget, trap.GetTrapState());
        fx.Run(4.9);
        Assert.False(trap.TimeOut());

        var deer = Foraging("Deer", 10f);
        GameLoop.Step();
        Assert.Same(deer, trap.Target);
        // The marks must go before the target is cleared, because a marked animal is refused and
        // the trap couldn't attract the deer a second time.
        deer.RemoveAllMark();
        trap.Target = null; // the collection clears it; the trap plays "Idle" again
        Assert.True(trap.animator!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        GameLoop.Step();
        Assert.Same(deer, trap.Target);

        trap.Target = null;
        fx.Run(0.2);
        Assert.Equal(ETrapState.TimeOut, trap.GetTrapState());
        // The deer is still marked at this point, as the target alone was cleared after the second
        // attraction.
        Assert.Null(trap.Target); // a timed-out trap attracts nothing
    }

    [Fact]
    public void A_second_target_replaces_the_first_with_an_error_and_the_trap_settles_for_one_second()
    {
        var floor = new SceneObject("Floor");
        // A box 1 high centred at -0.5 has its top at y = 0, which is the height the trap must
        // rest at after falling from 0.6.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        var trap = NewTrap(ETrapType.Trap, null, at: new Vector3(0, 0.6f, 0));
        fx.Scope.ExpectLog(Trap.SecondTargetError);
        using var log = new LogCapture();
        trap.Target = ActorsFixture.NewAnimal("A");
        var b = ActorsFixture.NewAnimal("B");
        trap.Target = b;
        Assert.Same(b, trap.Target);
        Assert.Equal([Trap.SecondTargetError], log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message));

        // After 0.5 s the body is still simulated; the next run brings the total to 1.1 s, just
        // past the one second after which it turns kinematic.
        fx.Run(0.5);
        Assert.False(trap.rigidbody!.IsKinematic);
        Assert.Equal(0f, trap.Transform.Position.y); // fell onto the floor
        fx.Run(0.6);
        Assert.True(trap.rigidbody.IsKinematic);
    }

    [Theory]
    [InlineData("Tools/Trap", ETrapType.Trap)]
    [InlineData("Tools/GrassBait", ETrapType.GrassBait)]
    [InlineData("Tools/MeatBait", ETrapType.MeatBait)]
    public void The_shipped_trap_and_bait_templates_build_with_their_kind_a_rigid_body_and_an_attack(string name, ETrapType type)
    {
        // The capture spans both the trap and the dog, so a warning or error from building either
        // template fails the last check.
        using var log = new LogCapture();
        var obj = EngineObject.Instantiate(ObjectTemplate.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Assets", "_Project_Assets", "Prefabs", name + ".prefab"))));
        Assert.Equal(type, obj.GetComponent<Trap>()!.trapType);
        Assert.NotNull(obj.GetComponent<Rigidbody>());
        var animator = obj.GetComponent<Animator>()!;
        // NewTrap gives its animator these two states by hand; here they have to come from the
        // shipped template itself.
        Assert.True(animator.HasState(0, Animator.StringToHash("Idle")) && animator.HasState(0, Animator.StringToHash("Attack")));
        var dog = EngineObject.Instantiate(ObjectTemplate.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Assets", "_Project_Assets", "Prefabs", "Dogs", "Dog.prefab"))));
        Assert.NotNull(dog.GetComponent<Dog>());
        Assert.NotNull(dog.GetComponent<MoveAgent>());
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Warning or LogType.Error);
    }
}
