/*
 * Runs hunter behaviour trees in a TaskHarness and checks which animal a search picks, where the
 * search points fall, and how targets and marks change. The constructor fixes the hunt range and
 * creates the hunter, then each test lays out animals on ground 0, starts a small JSON tree and
 * steps the harness. The theories fold status, target, state and logged problems into one string
 * compared with the row. Animals must be registered before the first step, because the tasks read
 * the ground's list while they run.
 */
using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The hunter's searches and its target bookkeeping, in trees on ground 0.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HunterSearchTaskTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test row, so harness, hunter and animals
    /// are not carried from one row to the next.
    /// </summary>
    readonly TaskHarness fx = new();
    readonly Hunter hunter;

    /// <summary>
    /// The range callback answers 12 for whatever arguments it gets. The search rows are laid out
    /// around that number: an animal at 10 is in range, and one at exactly 12 is already out.
    /// </summary>
    public HunterSearchTaskTests()
    {
        TSBridge.HuntRange = (_, _) => 12f;
        hunter = TaskHarness.NewHunter();
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Drops the "(Clone)" suffix that spawned objects carry, so rows can say "A1" or "Deer"; no
    /// object gives "-".
    /// </summary>
    static string Nm(EngineObject? o) => o != null ? o.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal) : "-";

    /// <summary>Animals of the ground's list in order, as "distance@bearing" from the hunter (who stands at the origin
    /// facing +z; bearing in degrees clockwise from ahead) with "d" dead, "y" dying, "m" marked by another hunter.</summary>
    List<Animal> Ground(string animals)
    {
        // The marking hunter stands 50 behind the origin, well away from the animals the rows
        // place.
        var other = TaskHarness.NewHunter("Other", new Vector3(0f, 0f, -50f));
        var list = new List<Animal>();
        foreach (var spec in animals.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The flag letter is cut off before parsing, so "5@0m" splits into distance 5 and
            // bearing 0; the flag itself is read from the untouched spec below.
            var at = spec.TrimEnd('d', 'y', 'm').Split('@');
            float d = float.Parse(at[0], CultureInfo.InvariantCulture);
            float b = float.Parse(at[1], CultureInfo.InvariantCulture) * Mathf.Deg2Rad;
            // Bearings run clockwise from +z, so sine gives x and cosine gives z: "5@-90" becomes
            // (-5, 0, 0). Rounding to four decimals removes the tiny cosine remainder at right
            // angles, which could otherwise tip an animal over a range limit.
            var animal = TaskHarness.NewAnimal("A" + list.Count.ToString(CultureInfo.InvariantCulture), new Vector3(MathF.Round(d * MathF.Sin(b), 4), 0f, MathF.Round(d * MathF.Cos(b), 4)));
            animal.State = spec.EndsWith('d') ? AnimalState.Dead : spec.EndsWith('y') ? AnimalState.Dying : AnimalState.LookForFood;
            if (spec.EndsWith('m')) animal.Mark(other);
            // Registration order is the order of the spec. The searches go by that order, so A0,
            // A1 and so on name positions in the list and not distances.
            HuntGroundContainer.AddToHuntGround(EHGType.Animals, animal, 0);
            list.Add(animal);
        }

        return list;
    }

    /// <summary>
    /// List order beats distance: with "30@0 10@0 5@0" the animal at 30 is out of range and A1 at
    /// 10 is taken although A2 is closer. A custom range of -1 falls back to the 12 of the
    /// callback, so 11 is still found. In the sector rows the angle counts to each side of the
    /// direction: direction 0 with angle 20 rejects bearing 30 and takes 10, and the default sector
    /// rejects -40 and takes -50. A hunter already in Shotting succeeds without getting a target.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "IsSeeAnimal" }""", EHunterState.HuntFor, "30@0 10@0 5@0", "Success A1 Shotting found")]
    [InlineData("""{ "type": "IsSeeAnimal" }""", EHunterState.HuntFor, "12@0", "Failure - HuntFor")]
    [InlineData("""{ "type": "IsSeeAnimal" }""", EHunterState.HuntFor, "3@0d 4@0y 5@0m 6@0", "Success A3 Shotting found")]
    [InlineData("""{ "type": "IsSeeAnimal", "fields": { "customRange": 7 } }""", EHunterState.HuntFor, "8@0 6@0", "Success A1 Shotting found")]
    [InlineData("""{ "type": "IsSeeAnimal", "fields": { "customRange": -1 } }""", EHunterState.HuntFor, "11@0", "Success A0 Shotting found")]
    [InlineData("""{ "type": "IsSeeAnimal" }""", EHunterState.Shotting, "5@0", "Success - Shotting")]
    [InlineData("""{ "type": "IsSeeAnimal" }""", EHunterState.None, "5@0", "Failure - None")]
    [InlineData("""{ "type": "IsSeeAnimalInSector" }""", EHunterState.HuntFor, "5@-40 5@-50", "Success A1 Shotting")]
    [InlineData("""{ "type": "IsSeeAnimalInSector" }""", EHunterState.HuntFor, "2@-40 13@-90", "Failure - HuntFor")]
    [InlineData("""{ "type": "IsSeeAnimalInSector", "fields": { "direction": 2, "angle": 45 } }""", EHunterState.HuntFor, "5@-90 5@130", "Success A1 Shotting")]
    [InlineData("""{ "type": "IsSeeAnimalInSector", "fields": { "direction": 0, "angle": 20 } }""", EHunterState.HuntFor, "5@30 5@10", "Success A1 Shotting")]
    [InlineData("""{ "type": "IsSeeAnimalInSector" }""", EHunterState.Shotting, "5@-90", "Success - Shotting | 标记动物 hunter state shotting")]
    public void A_search_takes_the_first_animal_of_the_list_that_it_may_take(string task, EHunterState state, string animals, string expected)
    {
        Ground(animals);
        hunter.HunterState = state;
        // The replacement gives the task under test the id 2 by which it is looked up afterwards.
        // The HoldTask behind it keeps the sequence running after a success, so the tree does not
        // complete and close what the search has set.
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ """ + task.Replace("{ \"type\"", "{ \"id\": 2, \"type\"", StringComparison.Ordinal) + """, { "type": "HoldTask" } ] }"""), hunter);
        fx.Run(0.5);
        fx.Step();

        var target = hunter.Target;
        string actual = $"{TaskHarness.TaskById(behavior, 2).Status} {Nm(target)} {hunter.HunterState}";
        // A target that was taken must also carry this hunter's mark; a target without it could be
        // taken by a second hunter.
        if (target != null) Assert.Same(hunter, target.MarkHunter);
        // IsSeeAnimal stamps the find time and the sector search does not, which is why "found" is
        // missing from the sector rows.
        if (hunter.lastFindAnimalTime > 0f) actual += " found";
        // Messages starting with "MarkHunter" are dropped because the rows describe only what the
        // task itself reports.
        var problems = fx.Problems().Where(p => !p.StartsWith("MarkHunter", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected, actual + (problems.Length > 0 ? " | " + string.Join(", ", problems) : string.Empty));
        // The sector search hands its direction to the hunter in each sector row, also when it
        // finds nothing or the hunter is already shooting.
        if (TaskHarness.TaskById(behavior, 2) is IsSeeAnimalInSector sector) Assert.Equal(sector.direction, hunter.huntDirection);
    }

    [Fact]
    public void Search_points_ring_the_first_centre_then_lead_to_the_furthest_animal_and_the_preferred_point_wins_once()
    {
        // A0 is the near animal, A1 and A3 tie at 20, and A2 is as far away but marked, so it must
        // not be chosen.
        var list = Ground("10@0 20@90 20@-90m 20@180");
        fx.Run(16); // a game clock past the furthest-animal time, so a last find 15 s ago is a positive time
        // The Repeater runs the task again after each success, so each step below yields a fresh
        // point.
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [
              { "type": "GetHuntGoToPos", "fields": { "CenterPoint": { "var": "C" }, "Range": 4, "ResultPos": { "var": "P" } } } ] }
            """), hunter);
        Vector3 Var(string name) => (Vector3)behavior.BehaviorTree!.GetVariable(name)!.GetValue()!;
        var first = new Vector3(2f, 0f, 1f);
        hunter.Transform.Position = first;
        fx.Step();
        // The first run stamps the find time with the current clock although nothing was found, so
        // the 15 s wait counts from the start of the search.
        Assert.Equal(Time.GameTime, hunter.lastFindAnimalTime);
        Assert.Equal(first, Var("C"));

        // The hunter walks on; the ring stays around where it stood first.
        hunter.Transform.Position = new Vector3(5f, 0f, 5f);
        // The points vary from run to run, so twenty are sampled. They lie between 80% of the
        // range and the full range: 0.8 * 4 = 3.2 up to 4.
        for (int i = 0; i < 20; i++)
        {
            fx.Step();
            Assert.Equal(first, Var("C"));
            Assert.InRange(Vector3.Distance(Var("P"), first), 3.2f, 4f);
        }

        // A preferred point is used as it is, without scatter. The task then sets it back to zero,
        // which stands for no preference, so the next step returns to the ring.
        hunter.preferPos = new Vector3(-7f, 0f, 3f);
        fx.Step();
        Assert.Equal(new Vector3(-7f, 0f, 3f), Var("P"));
        Assert.Equal(Vector3.Zero, hunter.preferPos);

        // 14.9 s without a find: still the ring; 15.1 s: near the furthest unmarked animal, the later of the two at 20.
        hunter.Transform.Position = Vector3.Zero;
        // The step moves the clock on by 1/64 s before the task runs. Adding that frame here makes
        // the task see an age of 14.9 s, just short of the limit of 15 s.
        hunter.lastFindAnimalTime = Time.GameTime + (1f / 64f) - 14.9f;
        fx.Step();
        Assert.InRange(Vector3.Distance(Var("P"), first), 3.2f, 4f);
        hunter.lastFindAnimalTime = Time.GameTime + (1f / 64f) - 15.1f;
        fx.Step();
        // The hunter is at the origin and A3 at (0, 0, -20). Scaling by 16/20 gives (0, 0, -16),
        // one range of 4 short of the animal, and the point is scattered within 4 around it.
        var spot = list[3].Transform.Position * ((20f - 4f) / 20f);
        Assert.InRange(Vector3.Distance(Var("P"), spot), 0f, 4f);

        // Finishing the behaviour clears the centre, so a later run takes its ring from where the
        // hunter stands then.
        behavior.Finish();
        Assert.Equal(Vector3.Zero, Var("C"));
    }

    /// <summary>The bookkeeping tasks. The player is the hunter (or a dog, or the deer); the deer is the only animal of
    /// the ground, and the hunter's target marked by itself ("mine"), by another hunter ("other"), or no target.</summary>
    [Theory]
    [InlineData("""{ "type": "CheckTarget", "fields": { "Target": { "var": "Out" } } }""", "hunter", "mine", "Success out Deer | target Deer mine HuntFor")]
    [InlineData("""{ "type": "CheckTarget", "fields": { "Target": { "var": "Out" } } }""", "hunter", "none", "Failure out - | target - none HuntFor")]
    [InlineData("""{ "type": "CheckTarget", "fields": { "Target": { "var": "Out" } } }""", "dog", "mine", "Failure out - | target Deer mine HuntFor")]
    [InlineData("""{ "type": "CheckHunterState", "fields": { "State": 1 } }""", "hunter", "none", "Success out - | target - none HuntFor")]
    [InlineData("""{ "type": "CheckHunterState", "fields": { "State": 2 } }""", "hunter", "none", "Failure out - | target - none HuntFor")]
    [InlineData("""{ "type": "SetHuntTargetAction" }""", "hunter", "mine", "Success out - | target - none HuntFor")]
    [InlineData("""{ "type": "SetHuntTargetAction" }""", "hunter", "other", "Success out - | target - none HuntFor")]
    [InlineData("""{ "type": "SetHuntTargetAction" }""", "hunter", "none", "Failure out - | target - none HuntFor | SetHuntTargetAction: the hunter Hunter01(Clone) (Hunter) has no target")]
    [InlineData("""{ "type": "SetHuntTargetAction" }""", "deer", "mine", "Failure out - | target Deer mine HuntFor | SetHuntTargetAction: the player is not a hunter")]
    [InlineData("""{ "type": "CloseTargetAndAimAction" }""", "hunter", "mine", "Success out - | target - none HuntFor")]
    [InlineData("""{ "type": "CloseTargetAndAimAction" }""", "hunter", "other", "Success out - | target - other HuntFor")]
    [InlineData("""{ "type": "RemoveAnimalMarkAction" }""", "deer", "other", "Success out - | target Deer none HuntFor")]
    [InlineData("""{ "type": "MarkAnimalAction" }""", "hunter", "none", "Success out - | target Deer mine Shotting shot window")]
    [InlineData("""{ "type": "MarkAnimalAction" }""", "empty ground", "none", "Failure out - | target - none HuntFor | MarkAnimalAction: no animal on ground 0")]
    [InlineData("""{ "type": "ResetHunterLastFIndTime" }""", "hunter", "none", "Success out - | target - none HuntFor last find -1")]
    public void A_bookkeeping_task_leaves_target_and_marks_as_the_row_says(string task, string player, string target, string expected)
    {
        // SetHuntTargetAction drops the target together with its mark, whoever set the mark.
        // CloseTargetAndAimAction drops the target but leaves another hunter's mark in place, so
        // the two "other" rows differ.
        var deer = TaskHarness.NewAnimal("Deer", new Vector3(0f, 0f, 5f));
        if (player != "empty ground") HuntGroundContainer.AddToHuntGround(EHGType.Animals, deer, 0);
        var other = TaskHarness.NewHunter("Other");
        hunter.HunterState = EHunterState.HuntFor;
        // A positive find time makes the reset visible: it turns negative only in the row of
        // ResetHunterLastFIndTime.
        hunter.lastFindAnimalTime = 3f;
        if (target != "none")
        {
            hunter.Target = deer;
            deer.Mark(target == "mine" ? hunter : other);
        }

        // The actor is the object the tree runs on. "empty ground" falls through to the hunter and
        // differs only in that the deer was not registered.
        Huntable actor = player switch
        {
            "dog" => new SceneObject("Dog").AddComponent<Dog>(),
            "deer" => deer,
            _ => hunter,
        };
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ """ + task.Replace("{ \"type\"", "{ \"id\": 2, \"type\"", StringComparison.Ordinal) + """, { "type": "HoldTask" } ] }"""), actor);
        fx.Step();

        // Rows that do not bind "Out" may have no such variable, so the lookup tolerates null and
        // prints "-".
        var output = behavior.BehaviorTree!.GetVariable("Out")?.GetValue() as Animal;
        var t = hunter.Target;
        string marks = deer.MarkHunter == hunter ? "mine" : deer.IsMarked ? "other" : "none";
        string actual = $"{TaskHarness.TaskById(behavior, 2).Status} out {Nm(output)} | target {Nm(t)} {marks} {hunter.HunterState}";
        if (hunter.lastFindAnimalTime < 0f) actual += " last find -1";
        // An event without subscribers is null, which counts as zero handlers. A handler here
        // means the marking task has opened the shot window.
        int handlers = hunter.GetComponent<HumanAnimatorEvent>()!.OnShot?.GetInvocationList().Length ?? 0;
        if (handlers > 0) actual += " shot window";
        var problems = fx.Problems().Where(p => !p.StartsWith("MarkHunter", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected, actual + (problems.Length > 0 ? " | " + string.Join(", ", problems) : string.Empty));

        // The shot window of the marking task closes with the behaviour.
        behavior.Finish();
        // Holds for each row: where no window was opened the event was null already, and after
        // MarkAnimalAction the finish has to remove the handler.
        Assert.Null(hunter.GetComponent<HumanAnimatorEvent>()!.OnShot);
    }
}
