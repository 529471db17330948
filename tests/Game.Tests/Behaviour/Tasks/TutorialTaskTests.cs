/*
 * Drives the guide tasks, the bait and the tutorial meat through small JSON trees in a harness
 * that advances frame by frame. The constructor points static delegates of TSBridge at recorders
 * in this instance, so a test sees what a task asks, and the answers hold the task for a while.
 * The bridge and the hunting ground are shared by the process, so the class belongs to a
 * process-state collection and disposes its harness. A test starts a tree, steps it, then compares
 * task status, recorded text and logged problems.
 */
using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The tutorial's tasks: the steps they report to the scripts and wait on, the guide animal, the bait and the
/// tutorial meat.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TutorialTaskTests : IDisposable
{
    readonly TaskHarness fx = new();
    readonly List<string> heard = [];
    /// <summary>
    /// Counts over all answering delegates together, not per question. It starts at zero in each
    /// row because xUnit builds a new instance for each test case.
    /// </summary>
    int answers;

    /// <summary>
    /// Field initialisers run before this body, so the harness is already open when the static
    /// delegates are set.
    /// </summary>
    public TutorialTaskTests()
    {
        // The scripts hold every step for two answers, then let it go.
        TSBridge.GuideStateAction = (g, s, i) => Heard($"state {g} {s} {i}");
        TSBridge.CancleGuideStatePauesAction = (g, s, i) => Heard($"cancel {g} {s} {i}");
        // The sense is reversed here: this task waits while it hears true, so the answers are
        // true, true, false. The two checks below wait for true and hear false, false, true.
        TSBridge.GuidePauseAction = i => Answer($"paused {i}", false);
        TSBridge.GetGuideStateFunc = (g, s, i) => Answer($"active {g} {s} {i}", true);
        TSBridge.GetGuideStatePauseFunc = (g, s, i) => Answer($"paused {g} {s} {i}", true);
    }

    public void Dispose() => fx.Dispose();

    void Heard(string what)
    {
        // A waiting task asks again frame after frame; dropping repeats keeps the expected text
        // the same however long it waits.
        if (!heard.Contains(what)) heard.Add(what);
    }

    /// <summary>Answers <paramref name="settled"/> from the third answer on, the opposite before.</summary>
    bool Answer(string what, bool settled)
    {
        Heard(what);
        // With settled true, calls one and two give false and call three gives true. At one
        // question a frame that makes the R R S S of the rows.
        return ++answers > 2 ? settled : !settled;
    }

    /// <summary>
    /// Each row: the task, the guide, the index and the pause check; every step field is set (hunting ground 3,
    /// tool 2, get-animal 6) so that each guide must pick its own. Expected: what the scripts heard, then the task's
    /// status after each of four frames.
    /// </summary>
    [Theory]
    [InlineData("GuideStateAction", GuideName.HuntGround, 3, false, "state 1 3 3, paused 3 | R R S S")]
    [InlineData("GuideStateAction", GuideName.Tool, 1, false, "state 2 2 1, paused 1 | R R S S")]
    [InlineData("GuideStateAction", GuideName.GetAnimal, 2, false, "state 4 6 2, paused 2 | R R S S")]
    [InlineData("GuideStateAction", GuideName.Store, 2, false, "paused 2 | R R S S")]
    [InlineData("GetGuideStateAction", GuideName.HuntGround, 3, false, "active 1 3 3 | R R S S")]
    [InlineData("GetGuideStateAction", GuideName.Tool, 4, true, "paused 2 2 4 | R R S S")]
    [InlineData("GetGuideStateAction", GuideName.GetAnimal, 5, false, "active 4 6 5 | R R S S")]
    [InlineData("GetGuideStateAction", GuideName.Store, 1, false, " | R R R R")]
    [InlineData("GetGuideStateAction", GuideName.None, 1, true, " | R R R R")]
    [InlineData("CancleGuidePauseAction", GuideName.HuntGround, 3, false, "cancel 1 3 3 | S S S S")]
    [InlineData("CancleGuidePauseAction", GuideName.Tool, 7, false, "cancel 2 2 7 | S S S S")]
    [InlineData("CancleGuidePauseAction", GuideName.GetAnimal, 2, false, " | S S S S")]
    public void Guide_steps_reach_the_scripts_and_wait_on_them(string task, GuideName guide, int index, bool checkPause, string expected)
    {
        var hunter = TaskHarness.NewHunter();
        string checkField = task == "GetGuideStateAction" ? ", \"CheckPause\": " + (checkPause ? "true" : "false") : string.Empty;
        // Left out for the cancel task, whose GetAnimal row expects no call to the scripts.
        string animalField = task == "CancleGuidePauseAction" ? string.Empty : ", \"GuideGetAnimalName\": 6";
        // The doubled dollar makes single braces plain JSON and double ones the holes. The
        // HoldTask keeps the sequence alive after the tested step, so its success can still be
        // read in later frames.
        var behavior = fx.Start(TaskHarness.Tree(string.Create(CultureInfo.InvariantCulture, $$"""
            { "type": "Sequence", "children": [
              { "id": 2, "type": "{{task}}", "fields": { "Index": {{index}}, "GuideName": {{(int)guide}}, "GuideHGStepName": 3,
                "GuideToolStepName": 2{{animalField}}{{checkField}} } },
              { "type": "HoldTask" } ] }
            """)), hunter);
        var tested = TaskHarness.TaskById(behavior, 2);
        var statuses = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            fx.Step();
            // The first letter is enough: R for Running, S for Success.
            statuses.Add(tested.Status.ToString()[..1]);
        }

        // With nothing heard the joined text is empty, so such rows begin with the space before
        // the bar.
        Assert.Equal(expected, string.Join(", ", heard) + " | " + string.Join(" ", statuses));
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void The_guide_animal_is_the_first_on_the_ground_and_eats_the_named_bait()
    {
        var first = TaskHarness.NewAnimal("First");
        var second = TaskHarness.NewAnimal("Second", new Vector3(5f, 0f, 0f));
        // The order of these two calls decides which animal the guide task picks.
        HuntGroundContainer.AddToHuntGround(EHGType.Animals, first, 0);
        HuntGroundContainer.AddToHuntGround(EHGType.Animals, second, 0);
        var pick = fx.Start(TaskHarness.Tree(
            """{ "type": "GetGuideAnimalAction", "fields": { "animal": { "var": "Guide" } } }""",
            """{ "name": "Guide", "type": "SceneObject" }"""), TaskHarness.NewHunter());
        fx.Step();
        Assert.Same(first.SceneObject, pick.BehaviorTree!.GetVariable("Guide")!.GetValue());

        // The task finds the bait by this scene object name, so the name has to match its TrapNode
        // field.
        var bait = new SceneObject("GuideBait");
        var trap = bait.AddComponent<Trap>();
        trap.trapType = ETrapType.GrassBait;
        var eat = fx.Start(TaskHarness.Tree("""{ "type": "GuideContactTrapAction", "fields": { "TrapNode": "GuideBait" } }"""), second);
        fx.Step();
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TreeStatus(eat));
        // The contact is recorded on both sides: the trap holds the animal and the animal holds
        // the trap.
        Assert.Same(second, trap.Target);
        Assert.Same(trap, second.MarkTrap);

        var missing = fx.Start(TaskHarness.Tree("""{ "type": "GuideContactTrapAction", "fields": { "TrapNode": "NoBait" } }"""), first);
        fx.Step();
        Assert.Equal(BehaviourStatus.Failure, TaskHarness.TreeStatus(missing));
        Assert.Contains(fx.Problems(), p => p.Contains("no trap at NoBait", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tutorial meat: with the block set, the guide animal lays out 3 pieces although the scripts count 5, reports
    /// no kill, and waits while game time stands still; the hunter collects the first piece, each paying 0.8 / 5, and
    /// waits at the second until the block is lifted.
    /// </summary>
    [Fact]
    public void Tutorial_meat_comes_in_three_pieces_that_pay_the_scripts_share_and_hold_the_hunter_after_the_first()
    {
        TSBridge.GetMeatModel = _ => "Animals/meat/Meat01";
        // The share is divided by this count and not by the pieces laid out: 0.8 / 5 = 0.16 each,
        // so the three pieces pay 0.48 in all.
        TSBridge.GetMeatCount = (_, _) => 5;
        TSBridge.GetCollectBodyMoneyRate = _ => 0.8f;
        TSBridge.TagAnimalKilled = (_, _, _) => fx.Events.Add("kill");
        TSBridge.ShowSmoke = p => fx.Events.Add(string.Create(CultureInfo.InvariantCulture, $"smoke {p.x:0} {p.z:0}"));
        // Set before the deer's tree starts, because the number of pieces depends on it as well as
        // the hunter's wait.
        TSBridge.blockAfterCollectedFirstMeat = true;
        var deer = TaskHarness.NewAnimal("Deer", new Vector3(4f, 0f, 6f));
        deer.Id = 101;
        deer.Uid = 7;
        deer.State = AnimalState.Dying;
        var show = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [ { "id": 2, "type": "GuideAnimalShowMeatAction" }, { "type": "HoldTask" } ] }
            """), deer);
        var task = TaskHarness.TaskById(show, 2);

        // The display takes about one second of game time, so three seconds at scale zero would
        // end it if it counted frames instead.
        Time.TimeScale = 0f;
        fx.Run(3);
        Assert.True(task.IsRunning);
        Assert.Empty(fx.Events);
        Time.TimeScale = 1f;
        int frames = fx.RunWhile(task);
        // At 64 frames a second this is one second and a few frames of slack.
        Assert.InRange(frames, 64, 70);
        Assert.Equal(BehaviourStatus.Success, task.Status);
        Assert.Equal(["smoke 4 6"], fx.Events);
        Assert.Equal(3, deer.meatObjs!.Count(EngineObject.IsAlive));

        var hunter = TaskHarness.NewHunter("Hunter01", new Vector3(4f, 0f, 2f));
        hunter.Target = deer;
        var collect = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "id": 2, "type": "CollectDeadAnimalAction", "fields": { "oneMeatGotoSpeedRun": 4, "oneMeatGotoSpeedWalk": 2 } },
              { "type": "HoldTask" } ] }
            """), hunter);
        // Twenty seconds are ample for the 4 units to the carcass, so a single income shows that
        // the hunter is held and not still on the way.
        fx.Run(20);
        Assert.True(TSBridge.collectedFirstMeat);
        Assert.Equal(["smoke 4 6", "income 0.16 reason 0"], fx.Events);
        Assert.True(TaskHarness.TaskById(collect, 2).IsRunning);

        TSBridge.blockAfterCollectedFirstMeat = false;
        fx.RunWhile(TaskHarness.TaskById(collect, 2));
        Assert.Equal(["smoke 4 6", "income 0.16 reason 0", "income 0.16 reason 0", "income 0.16 reason 0", "disappeared 0 101 7"], fx.Events);
        Assert.DoesNotContain("kill", fx.Events);
        Assert.Empty(fx.Problems());
    }
}
