/*
 * Checks how single tasks read and change an animal's id, state, wander point and speed, and how
 * its escape cooldown and the reusable routine behind such timers behave when runs overlap. The
 * task tests start a tree on an animal or hunter, step it and compare the result; the timer tests
 * call the animal or routine directly and step the clock. Income reports go through a shared list,
 * filled by a callback that reads the current animal, so the animal field must be set before an
 * income can arise.
 */
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The animal's set-up, state tests and changes, and its wander point and speed, run in trees.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AnimalStateTaskTests : IDisposable
{
    readonly TaskHarness fx = new();
    readonly List<string> reports = [];
    Animal? deer;

    public AnimalStateTaskTests()
    {
        // The two ids differ in hit points and diet, so the result shows whether the animal still
        // has its own id 101 or took 205 from the behaviour.
        TSBridge.QueryBloodFunc = id => id == 205 ? 4 : 3;
        TSBridge.GetIsEatMeat = id => id == 205;
        TSBridge.GetGunShotMoneyRate = _ => 0.2f;
        // The state is read while the callback runs, which shows whether the income is reported
        // before or after the state changes.
        TSBridge.AddAnimalProfitAction = p => reports.Add($"income {p.ProfitPercent} while {deer!.State}");
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// SetAnimalIdAction moves the animal on to LookForFood only from Initializing; an escape under
    /// way is kept. Setting Dead also empties the hit points, and its income arrives while the
    /// state is still LookForFood, so the report comes first.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "SetAnimalIdAction" }""", AnimalState.Initializing, "Success LookForFood hp 4 id 205 ground 0 eats")]
    [InlineData("""{ "type": "SetAnimalIdAction" }""", AnimalState.EscapeGunShot, "Success EscapeGunShot hp 4 id 205 ground 0 eats")]
    [InlineData("""{ "type": "CheckAnimalState", "fields": { "State": 10 } }""", AnimalState.Dying, "Success Dying hp 3 id 101 ground 3")]
    [InlineData("""{ "type": "CheckAnimalState" }""", AnimalState.Dying, "Failure Dying hp 3 id 101 ground 3")]
    [InlineData("""{ "type": "SetAnimalStateAction", "fields": { "State": 4 } }""", AnimalState.LookForFood, "Success HurtAndRun hp 3 id 101 ground 3")]
    [InlineData("""{ "type": "SetAnimalStateAction", "fields": { "State": 6 } }""", AnimalState.LookForFood, "Success Dead hp 0 id 101 ground 3 | income 0.2 while LookForFood")]
    public void A_state_task_answers_and_leaves_the_animal_as_the_row_says(string task, AnimalState before, string expected)
    {
        deer = TaskHarness.NewAnimal();
        deer.Id = 101;
        deer.HuntGroundId = 3;
        deer.State = before;
        // Only SetAnimalIdAction takes over attribute id 205 and ground 0; the other rows keep the
        // 101 and 3 set above.
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ """ + task.Replace("{ \"type\"", "{ \"id\": 2, \"type\"", StringComparison.Ordinal) + """, { "type": "HoldTask" } ] }"""), deer, attributeId: 205);
        fx.Step();

        string actual = $"{TaskHarness.TaskById(behavior, 2).Status} {deer.State} hp {deer.CurHP} id {deer.Id} ground {deer.HuntGroundId}" + (deer.IsEatMeat ? " eats" : string.Empty);
        Assert.Equal(expected, actual + (reports.Count > 0 ? " | " + string.Join(", ", reports) : string.Empty));
        Assert.Empty(fx.Problems());
    }

    /// <summary>
    /// The tree runs on a hunter, so the task finds no animal. It answers neither success nor
    /// failure, and three steps give three equal errors.
    /// </summary>
    [Fact]
    public void The_state_test_without_an_animal_keeps_running_with_an_error_at_every_update()
    {
        var hunter = TaskHarness.NewHunter();
        var behavior = fx.Start(TaskHarness.Tree("""{ "id": 2, "type": "CheckAnimalState" }"""), hunter);
        fx.Step(3);

        Assert.True(TaskHarness.TaskById(behavior, 2).IsRunning);
        Assert.Equal(Enumerable.Repeat("CheckAnimalState error : T1_Hunter01(Clone),Customer,Hunter01(Clone)", 3), fx.Problems());
    }

    [Fact]
    public void Escape_cooldowns_each_end_three_seconds_after_they_began_and_the_first_to_end_clears_the_flag()
    {
        deer = TaskHarness.NewAnimal();
        // Steps until the flag clears and returns the time since the given start, rounded to
        // tenths because an end can only be seen on a whole frame.
        double Cooled(double from)
        {
            while (deer.IsEscapeRunCooldown) fx.Step();
            return Math.Round(Time.GameTimeAsDouble - from, 1);
        }

        // The small margin keeps a clock that is a rounding error short of the target from costing
        // one more frame.
        void StepTo(double at)
        {
            while (Time.GameTimeAsDouble < at - 1e-6) fx.Step();
        }

        double start = Time.GameTimeAsDouble;
        deer.EscapeRunCooldown(); // A: 0 .. 3
        StepTo(start + 1);
        deer.EscapeRunCooldown(); // B: 1 .. 4, overlapping A
        Assert.Equal(3, Cooled(start));
        deer.EscapeRunCooldown(); // C from 3: B's end clears it at 4
        Assert.Equal(4, Cooled(start));
        deer.EscapeRunCooldown(); // D from 4: C's end clears it at 6
        Assert.Equal(6, Cooled(start));
        // D runs from 4 to 7. Waiting until 8 lets it end, or it would cut the next cooldown
        // short.
        StepTo(start + 8);
        for (int i = 0; i < 2; i++)
        {
            double again = Time.GameTimeAsDouble;
            deer.EscapeRunCooldown(); // one at a time, again and again: each its full 3 s
            Assert.Equal(3, Cooled(again));
        }
    }

    [Fact]
    public void A_reused_routine_starts_its_ended_runs_again_and_a_new_run_only_beside_a_running_one()
    {
        deer = TaskHarness.NewAnimal();
        int acted = 0;
        var cooldown = new MyCommon.ReusedRoutine(deer, 1f, () => acted++);
        var first = cooldown.Start();
        fx.Step();
        var second = cooldown.Start(); // while the first runs: a run of its own
        Assert.NotSame(first, second);
        while (!second.IsDone) fx.Step();
        Assert.Equal(2, acted);

        // The first call restarts the first ended run; as that one is running again, the second
        // call takes the other. Two more actions bring the count to 4.
        Routine[] again = [cooldown.Start(), cooldown.Start()];
        Assert.Equal([first, second], again);
        fx.Step();
        Assert.Equal(2, acted); // the restarted runs wait their second again
        while (!again[1].IsDone) fx.Step();
        Assert.Equal(4, acted);
    }

    [Fact]
    public void The_wander_point_is_the_leave_point_once_then_ahead_after_an_escape_then_on_the_ring()
    {
        TSBridge.GetLookForFoodSpeed = _ => 2.5f;
        deer = TaskHarness.NewAnimal("Deer", new Vector3(3f, 0f, -4f));
        // The animal faces along the x axis, so the angles below are measured from straight ahead.
        deer.Transform.Forward = Vector3.Right;
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [ { "type": "Sequence", "children": [
              { "type": "GetLookFoodPosAction", "fields": { "Range": 6, "ResultPos": { "var": "P" } } },
              { "type": "GetLookFoodSpeedAction", "fields": { "MoveSpeed": { "var": "S" } } } ] } ] }
            """), deer);
        deer.Id = 101;
        var leave = new Vector3(9f, 0f, 9f);
        deer.SetLeaveTreePos(leave);
        Vector3 Point() => (Vector3)behavior.BehaviorTree!.GetVariable("P")!.GetValue()!;

        fx.Step();
        Assert.Equal(leave, Point());
        // The leave point is cleared once used, so the next pass has to choose a point of its own.
        Assert.Equal(Vector3.Zero, deer.leaveTreePos);
        Assert.Equal(2.5f, behavior.BehaviorTree!.GetVariable("S")!.GetValue());

        deer.EscapeRunCooldown();
        fx.Step();
        var ahead = Point() - deer.Transform.Position;
        // Choosing the point ahead also uses up the escape mark, so the later points come from the
        // whole ring.
        Assert.False(deer.WasEscapeRun);
        // With a range of 6 the ring goes from 0.8 × 6 = 4.8 to 6.
        Assert.InRange(ahead.Magnitude, 4.8f, 6f);
        Assert.InRange(Vector3.Angle(ahead, Vector3.Right), 0f, 30f);

        var angles = new List<float>();
        // The points are random, so one draw proves little; among 40 all round the ring, at least
        // one should fall behind the animal.
        for (int i = 0; i < 40; i++)
        {
            fx.Step();
            var around = Point() - deer.Transform.Position;
            Assert.InRange(around.Magnitude, 4.8f, 6f);
            angles.Add(Vector3.Angle(around, Vector3.Right));
        }

        Assert.Contains(angles, a => a > 90f); // ring points all around, not only ahead
    }
}
