/*
 * Runs small behaviour trees on a deer, a trap and a dog, and checks the states, targets and
 * variables they leave behind. Each test sets the static TSBridge delegates it depends on, builds
 * its actors, starts a tree through the harness and steps it, then reads a task's status by the id
 * written in the tree's JSON. A trap or dog acts in one update and the animal's tree may answer
 * only in a later one, so the step counts belong to the expected behaviour. Actor states are set
 * by hand between steps to put an animal in the situation under test.
 */
using BehaviourTrees;
using Engine;
using Framework;
using Game.Tests.Actors;
using Marrowick;
using MyCommon;

namespace Game.Tests.Tasks;

/// <summary>The animal at traps and baits, and in a dog's standoff, run in trees.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AnimalTrapTaskTests : IDisposable
{
    readonly TaskHarness fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The closing HoldTask keeps the sequence from finishing once the tested task has succeeded,
    /// so that the tree is still there to inspect after several steps. The argument may hold
    /// several nodes separated by commas, as the dog's tree below does.
    /// </summary>
    static string Hold(string task) => TaskHarness.Tree("""{ "type": "Sequence", "children": [ """ + task + """, { "type": "HoldTask" } ] }""");

    /// <summary>A deer with an eating point 1.5 ahead of it, foraging on ground 0 at <paramref name="at"/>.</summary>
    static Animal Deer(string name, Vector3 at)
    {
        var deer = TaskHarness.NewAnimal(name, at);
        var eat = new SceneObject(TrapApproach.EatPointName);
        eat.Transform.SetParent(deer.Transform, false);
        eat.Transform.LocalPosition = new Vector3(0, 0.5f, 1.5f);
        return deer;
    }

    [Theory]
    [InlineData(ETrapType.Trap, 0f)]
    [InlineData(ETrapType.MeatBait, 1.5811f)] // the eating point's distance from the animal: sqrt(0.5² + 1.5²)
    [InlineData(ETrapType.GrassBait, 1.5811f)]
    public void An_attracted_animal_heads_for_the_trap_or_for_where_its_eating_point_lies_over_the_bait(ETrapType type, float shortBy)
    {
        TSBridge.GetMoveToTrapSpeed = _ => 4f;
        // The diet follows the row: the deer eats meat only when the bait is meat, so each bait
        // meets an animal that wants it.
        TSBridge.GetIsEatMeat = _ => type == ETrapType.MeatBait;
        var deer = Deer("Deer", new Vector3(10, 0, 0));
        var trap = TrapTests.NewTrap(type, TaskHarness.NewHunter(), at: new Vector3(0, 0, 0));
        // The repeater asks AttractByTrap again after a failure, so the same tree covers the time
        // before the trap is ready and the time after.
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [ { "type": "SetAnimalIdAction" },
              { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [ { "id": 2, "type": "AttractByTrap" } ] } ] }
            """), deer);
        fx.Step();
        Assert.Equal(BehaviourStatus.Failure, TaskHarness.TaskById(behavior, 2).Status); // not marked yet

        trap.SetReady(true);
        fx.Step(2); // the trap attracts in its update; the task answers at the next tick
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(behavior, 2).Status);
        Assert.Equal(AnimalState.MoveToTrap, deer.State);
        Assert.Equal(4f, deer.MoveSpeed);
        Assert.Equal(0f, deer.MovePosition.y, 4);
        // The animal comes from x = 10 to a trap at 0. For a bait it must halt 1.5811 short on its
        // own side, which puts its eating point over the bait; for a trap it walks to 0 itself.
        Assert.Equal(shortBy, deer.MovePosition.x, 3);
        Assert.Empty(fx.Problems());
    }

    /// <summary>
    /// Each expected string is built from task status, animal state, death reason, killer, number
    /// of death events and the trap's animation. Two spaces after "by" mean an empty killer name.
    /// The third row differs from the first only in the animal's state, which is enough to make the
    /// contact fail.
    /// </summary>
    public static TheoryData<ETrapType, AnimalState, string> Contacts => new()
    {
        { ETrapType.Trap, AnimalState.MoveToTrap, "Success Dying Tool by Hunter01(Clone) events 1 Attack" },
        { ETrapType.MeatBait, AnimalState.MoveToTrap, "Success EatBait NormalShot by  events 0 Idle" },
        { ETrapType.Trap, AnimalState.LookForFood, "Failure LookForFood NormalShot by  events 0 Idle" },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void Reaching_the_trap_kills_reaching_a_bait_feeds_and_an_animal_not_on_its_way_is_left_alone(ETrapType type, AnimalState before, string expected)
    {
        int events = 0;
        // An event for any ground but 0 adds 100, so a wrong ground id cannot pass for the single
        // expected event.
        GameEntry.Event!.Subscribe(TrapDeathEventArgs.EventId, (_, e) => events += ((TrapDeathEventArgs)e).HuntGroundId == 0 ? 1 : 100);
        var deer = Deer("Deer", new Vector3(2, 0, 0));
        var trap = TrapTests.NewTrap(type, TaskHarness.NewHunter());
        trap.SetTarget(deer);
        var behavior = fx.Start(Hold("""{ "id": 2, "type": "ContactTrapAction" }"""), deer);
        // Set after the start and just before the steps, so the row's state is the one the contact
        // task meets.
        deer.State = before;
        fx.Step(2); // the event goes out on the bus and is delivered in the next frame's framework update

        string attack = trap.animator!.GetCurrentAnimatorStateInfo(0).IsName("Attack") ? "Attack" : "Idle";
        Assert.Equal(expected, $"{TaskHarness.TaskById(behavior, 2).Status} {deer.State} {deer.DeathReason} by {deer.killerName} events {events} {attack}");
        if (type == ETrapType.Trap && before == AnimalState.MoveToTrap) Assert.False(deer.GetComponentInChildren<Outline>()!.Highlighted);
    }

    [Fact]
    public void A_trap_kill_makes_the_unmarked_neighbours_within_the_shot_range_flee_and_leaves_the_others()
    {
        // ReturnSuccess lets the sequence move on whatever TakeTrapDeathAction answers, and
        // UntilSuccess retries the contact until it succeeds. All three animals run this same
        // tree, so only their target, state and position tell victim from neighbour.
        const string Listener = """
            { "type": "Sequence", "children": [
              { "type": "ReturnSuccess", "children": [
                { "type": "TakeTrapDeathAction", "fields": { "EscapePosition": { "var": "P" }, "MoveSpeed": { "var": "S" } } } ] },
              { "type": "UntilSuccess", "children": [ { "type": "ContactTrapAction" } ] },
              { "type": "HoldTask" } ] }
            """;
        TSBridge.GetEscapeGunShotSpeed = _ => 7f;
        var victim = Deer("Victim", new Vector3(1, 0, 0));
        // The two neighbours stand 8 and 14 from the victim, at 9 and -13 against its 1, so that
        // one is within the range and the other is not.
        var near = TaskHarness.NewAnimal("Near", new Vector3(9, 0, 0));
        var far = TaskHarness.NewAnimal("Far", new Vector3(-13, 0, 0));
        var trap = TrapTests.NewTrap(ETrapType.Trap, TaskHarness.NewHunter());
        // ToArray starts the trees here, once each; a lazy Select would start them only when
        // enumerated. Index 1 is the near neighbour.
        var trees = new[] { victim, near, far }.Select(a => fx.Start(TaskHarness.Tree(Listener), a)).ToArray();
        // This step must come before the kill, so that TakeTrapDeathAction has already run in
        // every tree when the event goes out.
        fx.Step();
        foreach (var animal in new[] { near, far }) animal.State = AnimalState.LookForFood;
        trap.SetTarget(victim);
        victim.State = AnimalState.MoveToTrap;
        fx.Step(3);

        Assert.Equal(AnimalState.Dying, victim.State); // marked: it does not flee
        Assert.Equal(AnimalState.EscapeTrapDeath, near.State);
        Assert.Equal(AnimalState.LookForFood, far.State);
        Assert.Equal(7f, trees[1].BehaviorTree!.GetVariable("S")!.GetValue());
        var flee = (Vector3)trees[1].BehaviorTree!.GetVariable("P")!.GetValue()!;
        Assert.True(flee.x > near.Transform.Position.x, "the neighbour runs away from the trap");
    }

    [Fact]
    public void In_a_standoff_the_animal_drops_what_it_was_doing_and_faces_the_dog_at_every_update()
    {
        var deer = TaskHarness.NewAnimal("Deer", new Vector3(0, 0, 0));
        // Task 2 runs while there is no standoff yet, and the sequence settles in the hold under
        // task 3. When the dog's standoff begins, task 2's interruptTasks entry ends that hold,
        // and the sequence reaches the repeater, where task 4 turns the animal again at each tick.
        var animalTree = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "ReturnSuccess", "children": [ { "id": 2, "type": "AnimalStandoff", "fields": { "interruptTasks": [ { "task": 3 } ] } } ] },
              { "id": 3, "type": "Interrupt", "children": [ { "type": "HoldTask" } ] },
              { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [ { "id": 4, "type": "AnimalStandoff" } ] } ] }
            """), deer);
        var dog = new SceneObject("Dog").AddComponent<Dog>();
        dog.Transform.Position = new Vector3(6, 0, 0);
        fx.Step();
        deer.State = AnimalState.LookForFood;
        Assert.True(TaskHarness.TaskById(animalTree, 3).IsRunning);

        fx.Start(Hold("""{ "type": "CheckClosestAnimalAction" }, { "type": "DogStandoff" }"""), dog);
        fx.Step(2);
        Assert.Equal(AnimalState.Standoff, deer.State);
        Assert.True(dog.IsStanoff);
        Assert.False(TaskHarness.TaskById(animalTree, 3).IsRunning); // the wander branch ended
        Assert.True(Vector3.Distance(Vector3.Right, deer.Rotation * Vector3.Forward) < 1e-5f);

        // From the deer at the origin the dog was toward +x and is now toward -z, so one step must
        // turn the deer from Right to Back.
        dog.Transform.Position = new Vector3(0, 0, -4);
        fx.Step();
        Assert.True(Vector3.Distance(Vector3.Back, deer.Rotation * Vector3.Forward) < 1e-5f);
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(animalTree, 4).Status);
    }
}
