/*
 * Runs the animal's perception tasks in small behaviour trees and checks the animal, the tree's
 * variables and the task statuses after a set number of frames. Each test places animals and
 * hunters, starts a tree written as JSON through the harness, then steps frames and reads the
 * result. Speeds and ranges come from static TSBridge callbacks, and customers are put in the hunt
 * ground's container, not handed to the tree. Because the bridge and the clock are static, the
 * class belongs to a shared test collection, whose tests do not run in parallel.
 */
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The animal's look-out for customers, its alert ring, and the check and set tasks of its state, in trees.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AnimalPerceptionTaskTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance of the class for each case, so no two cases share a
    /// harness.
    /// </summary>
    readonly TaskHarness fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The hunter joins ground 0, the ground that a started animal's behaviour belongs to; on
    /// another ground the look-out would have a different list to search.
    /// </summary>
    static Hunter Customer(EHuntType type, Vector3 at)
    {
        var hunter = TaskHarness.NewHunter("Hunter01", at);
        hunter.eHuntType = type;
        HuntGroundContainer.AddToHuntGround(EHGType.Customers, hunter, 0);
        return hunter;
    }

    static Animal Foraging(Vector3 at)
    {
        var deer = TaskHarness.NewAnimal("Deer", at);
        deer.State = AnimalState.LookForFood;
        return deer;
    }

    /// <summary>
    /// S is a look that found the customer, f a frame without one: 13 f, S, 13 f, S, f, f fill the
    /// 30 steps. At half time scale a wait kept in game time would last about 26 frames and break
    /// this pattern.
    /// </summary>
    [Fact]
    public void A_customer_within_the_flee_distance_is_seen_at_once_then_looked_for_again_every_fifth_of_a_second_of_real_time()
    {
        TSBridge.GetEscapeCustomerSpeed = _ => 6.5f;
        var deer = Foraging(new Vector3(0, 0, 0));
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [
              { "id": 2, "type": "IsSeeHunter", "fields": { "EscapePosition": { "var": "P" }, "EscapeSpeed": { "var": "S" } } } ] }
            """), deer);
        deer.State = AnimalState.LookForFood;
        fx.Step();
        var customer = Customer(EHuntType.Normal, new Vector3(0, 0, 7.9f)); // arrives after the start: the live list
        var statuses = new List<char>();
        Time.TimeScale = 0.5f; // the look-out keeps to real time
        // The time scale is static, so it must be restored even when a step throws, or later tests
        // would run at half speed.
        try
        {
            for (int i = 0; i < 30; i++)
            {
                fx.Step();
                statuses.Add(TaskHarness.TaskById(behavior, 2).Status == BehaviourStatus.Success ? 'S' : 'f');
            }
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        // The first look (before the customer came) started the wait; 0.2 s at 1/64 s a frame is 13 frames of waiting
        // between two looks, in real time.
        string wait = new('f', 13);
        Assert.Equal(wait + "S" + wait + "Sff", new string([.. statuses]));
        Assert.Equal(AnimalState.EscapeCustomer, deer.State);
        Assert.Equal(6.5f, behavior.BehaviorTree!.GetVariable("S")!.GetValue());
        var away = (Vector3)behavior.BehaviorTree.GetVariable("P")!.GetValue()! - deer.Transform.Position;
        Assert.InRange(away.Magnitude, 6.9f, 10.1f);                          // the ring of 0.7 × 10 to 10
        Assert.InRange(Vector3.Angle(away, Vector3.Back), 0f, 15.5f);        // within half the 30° arc, away from the customer
        Assert.True(deer.shockParticle is not null || deer.isLoadShock);

        // A marked animal that is busy with something else does not look.
        customer.Transform.Position = new Vector3(0, 0, 3);
        deer.Mark(null);
        deer.State = AnimalState.HurtAndRun;
        // Two of the 13 waiting frames are already spent, so the next look falls due on the
        // twelfth of these steps. A successful look would set EscapeCustomer; the state staying
        // HurtAndRun shows that none succeeded, although the customer now stands closer than
        // before.
        fx.Step(20);
        Assert.Equal(BehaviourStatus.Failure, TaskHarness.TaskById(behavior, 2).Status);
        Assert.Equal(AnimalState.HurtAndRun, deer.State);
    }

    /// <summary>
    /// Two distances are at work: the alert range of 10 decides whether the ring shows, while the
    /// 14 from the bridge only sets its size, 14 / 7 = 2. A hunter at 9.9 therefore raises the ring
    /// and one at exactly 10 does not.
    /// </summary>
    [Theory]
    [InlineData(EHuntType.Normal, 5f, true)]
    [InlineData(EHuntType.Dog, 9.9f, true)]
    [InlineData(EHuntType.Horse, 5f, false)] // neither on foot nor with a dog
    [InlineData(EHuntType.Normal, 10f, false)] // at the alert range, not within it
    public void The_alert_ring_shows_while_a_foot_or_dog_hunter_is_within_the_alert_range_and_hides_when_he_leaves(EHuntType type, float distance, bool shows)
    {
        TSBridge.GetCheckCustomerRange = (_, _) => 14f;
        var deer = Foraging(new Vector3(0, 0, 0));
        fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "type": "SetAnimalIdAction" }, { "type": "AlertCircleAction" } ] }"""), deer);
        var hunter = Customer(type, new Vector3(distance, 0, 0));
        fx.Step(3); // the ring's template loads a frame after it is asked for

        Assert.Equal(shows, deer.alert is not null);
        if (!shows) return;
        Assert.Equal(14f / 7f, deer.alert!.LocalScale.x, 4); // the ring shows the flee distance
        hunter.Transform.Position = new Vector3(30, 0, 0);
        fx.Step();
        Assert.Null(deer.alert);

        hunter.Transform.Position = new Vector3(1, 0, 0);
        deer.Mark(null); // a marked animal's ring is left as it is
        // The hunter is back within range, and three frames are enough for a ring to load, so its
        // absence comes from the mark and not from a late template.
        fx.Step(3);
        Assert.Null(deer.alert);
    }

    /// <summary>
    /// Each row pairs a task with its status and side effects, for an animal that died by Tool,
    /// flies and was born in a box. The flag checks succeed when the animal's condition equals the
    /// flag: a living animal passes CheckAnimalNull with isNull left out and fails it with isNull
    /// true.
    /// </summary>
    public static TheoryData<string, string> Checks => new()
    {
        { """{ "type": "CheckAnimalDeathReason", "fields": { "deathReason": 1 } }""", "Success" },
        { """{ "type": "CheckAnimalDeathReason" }""", "Failure" },
        { """{ "type": "CheckAnimalNull" }""", "Success" },
        { """{ "type": "CheckAnimalNull", "fields": { "isNull": true } }""", "Failure" },
        { """{ "type": "CheckIsFlyAnimal" }""", "Failure" },
        { """{ "type": "CheckIsFlyAnimal", "fields": { "successIfIsFlyAnimal": true } }""", "Success" },
        { """{ "type": "IsBornInBox", "fields": { "RunSpeed": { "var": "R" } } }""", "Success run 8" },
        { """{ "type": "SetBornInBoxFalseAction" }""", "Success out of the box" },
        { """{ "type": "SetAnimalCooldownAction" }""", "Success cooling down" },
        { """{ "type": "LogAnimalState", "fields": { "animal": { "var": "A" }, "FixStr": "trace" } }""", "Success | trace   当前动物状态 ： EatBait    动物名字 ： Deer(Clone)   猎人名字：Deer(Clone)" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_check_or_set_task_answers_as_the_row_says(string task, string expected)
    {
        // Text after the bar is an error the task itself logs, so it is announced to the harness
        // first; the 3 skips the separator.
        int bar = expected.IndexOf(" | ", StringComparison.Ordinal);
        if (bar >= 0) fx.Scope.ExpectLog(expected[(bar + 3)..]);
        var deer = Foraging(default);
        deer.DeathReason = DeathReason.Tool;
        deer.isFlyAnimal = true;
        deer.IsBornInBox = true;
        // The row's task gets id 2 so that its status can be looked up. The HoldTask behind it
        // keeps the sequence running after a success.
        var behavior = fx.Start(TaskHarness.Tree(
            """{ "type": "Sequence", "children": [ """ + task.Replace("{ \"type\"", "{ \"id\": 2, \"type\"", StringComparison.Ordinal) + """, { "type": "HoldTask" } ] }""",
            """{ "name": "R", "type": "Float", "value": 0 }""", """{ "name": "A", "type": "Huntable" }"""), deer);
        behavior.BehaviorTree!.GetVariable("A")!.SetValue(deer);
        deer.State = AnimalState.EatBait;
        fx.Step();

        string actual = TaskHarness.TaskById(behavior, 2).Status.ToString();
        if (task.Contains("\"R\"", StringComparison.Ordinal)) actual += " run " + behavior.BehaviorTree.GetVariable("R")!.GetValue();
        if (!deer.IsBornInBox) actual += " out of the box";
        if (deer.IsEscapeRunCooldown) actual += " cooling down";
        var lines = fx.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToArray();
        Assert.Equal(expected, lines.Length > 0 ? actual + " | " + string.Join(", ", lines) : actual);
    }

    /// <summary>
    /// A hunter runs the tree, so destroying the animal does not end the behaviour. Variable A
    /// still holds the reference afterwards, so the task must look again at each run and count a
    /// destroyed object as null.
    /// </summary>
    [Fact]
    public void The_null_check_sees_an_animal_destroyed_after_the_task_started()
    {
        var deer = Foraging(default);
        var hunter = TaskHarness.NewHunter();
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [
              { "id": 2, "type": "CheckAnimalNull", "fields": { "Animal": { "var": "A" }, "isNull": true } } ] }
            """, """{ "name": "A", "type": "Huntable" }"""), hunter);
        behavior.BehaviorTree!.GetVariable("A")!.SetValue(deer);
        fx.Step();
        Assert.Equal(BehaviourStatus.Failure, TaskHarness.TaskById(behavior, 2).Status);

        EngineObject.Destroy(deer.SceneObject);
        fx.Step(2);
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(behavior, 2).Status);
    }
}
