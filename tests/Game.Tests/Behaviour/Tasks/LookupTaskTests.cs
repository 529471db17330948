/*
 * Runs the clock, idle-chance, rigid-body, lookup and ground-registration tasks in small trees and
 * checks their status, their output variables and the problems they log. Each test starts a JSON
 * tree on a hunter through the harness, sets the tree's variables after the start and before the
 * step that reads them, then steps frame by frame. HoldTasks park a tree after the task under
 * test, and changing their answer lets it go on. The clock tests also depend on the global time
 * scale, which they set themselves.
 */
using BehaviourTrees;
using Engine;
using Game.Tests.Behaviour;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The lookup, clock, idle-chance, rigid-body and trap-layout tasks, run in trees at 1/64 s a frame.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class LookupTaskTests : IDisposable
{
    readonly TaskHarness fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Reads a variable that must exist in the tree; an unknown name throws here and does not pass
    /// as null.
    /// </summary>
    static object? Variable(Behavior behavior, string name) => behavior.BehaviorTree!.GetVariable(name)!.GetValue();

    /// <summary>One second of game and real time, then a second with game time paused: game time and the physics
    /// clock read about 1, real time 2. The task then decides once and keeps its answer while game time runs on.</summary>
    [Theory]
    [InlineData("""{ "ComparedTime": 0.5 }""", BehaviourStatus.Failure)] // satisfied: the default answer is failure
    [InlineData("""{ "ComparedTime": 1.5 }""", BehaviourStatus.Success)]
    [InlineData("""{ "TimeType": 2, "ComparedTime": 1.5 }""", BehaviourStatus.Failure)]
    [InlineData("""{ "TimeType": 1, "ComparedTime": 1.5 }""", BehaviourStatus.Success)]
    [InlineData("""{ "TimeType": 1, "ComparedTime": 0.9 }""", BehaviourStatus.Failure)]
    [InlineData("""{ "CheckType": 1, "ComparedTime": 1.5 }""", BehaviourStatus.Failure)]
    [InlineData("""{ "TimeType": 2, "CheckType": 1, "ComparedTime": 1.5 }""", BehaviourStatus.Success)]
    [InlineData("""{ "ComparedTime": 0.5, "SatisfyDo": 2 }""", BehaviourStatus.Success)]
    [InlineData("""{ "ComparedTime": 1.5, "NoSatisfyDo": 3 }""", BehaviourStatus.Running)]
    public void The_time_check_compares_its_clock_once_and_answers_by_its_row(string fields, BehaviourStatus expected)
    {
        // Leaves game time near 1 and real time near 2, so 1.5 separates the clocks. By default
        // the check asks whether the clock has passed the compared time: game time 1 has not
        // passed 1.5, which gives the unsatisfied answer, Success, while TimeType 2 reads 2 and
        // gives Failure. CheckType 1 turns the comparison round, and SatisfyDo and NoSatisfyDo
        // replace the two answers.
        fx.Run(1.0);
        Time.TimeScale = 0f;
        fx.Run(1.0);
        var hunter = TaskHarness.NewHunter();
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "id": 2, "type": "CheckTimeAction", "fields": """ + fields + """ }, { "type": "HoldTask" } ] }"""), hunter);
        fx.Step();
        Assert.InRange(Time.RealtimeSinceStartup - Time.GameTime, 1f, 1.05f);
        // Physics time advances in whole fixed steps, so it may lag behind game time but must not
        // be ahead of it.
        Assert.InRange(Time.FixedTime, 0.95f, Time.GameTime);

        var task = TaskHarness.TaskById(behavior, 2);
        // The row that answers Running is recognised by IsRunning; the others have finished and
        // are read from their status.
        Assert.Equal(expected, task.IsRunning ? BehaviourStatus.Running : task.Status);
        if (expected != BehaviourStatus.Running) return;
        Time.TimeScale = 1f;
        // Game time goes from about 1 to about 2 and so passes 1.5. A task that compared again
        // each frame would now leave the running state.
        fx.Run(1.0); // game time passes the compared time; the decision stands
        Assert.True(task.IsRunning);
    }

    [Fact]
    public void An_end_time_in_real_time_is_reached_after_its_seconds_even_while_the_game_is_paused()
    {
        Time.TimeScale = 0f;
        var hunter = TaskHarness.NewHunter();
        // SetEndTime stores the real time plus 5 in End. The check answers Failure once that time
        // is reached, which ends UntilFailure, and ReturnSuccess turns the result into a success
        // so that the sequence moves on to the HoldTask with id 9.
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "SetEndTime", "fields": { "TimeType": 2, "SetTime": { "var": "End" }, "duration": 5 } },
              { "type": "ReturnSuccess", "children": [ { "type": "UntilFailure", "children": [
                { "type": "CheckTimeAction", "fields": { "TimeType": 2, "ComparedTime": { "var": "End" } } } ] } ] },
              { "id": 9, "type": "HoldTask" } ] }
            """, """{ "name": "End", "type": "Float" }"""), hunter);
        float start = Time.RealtimeSinceStartup, gameStart = Time.GameTime;
        var hold = TaskHarness.TaskById(behavior, 9);
        int frames = 0;
        // The hold starts to run when the wait is over. The cap of 1000 frames, about 15.6 s,
        // turns a wait that never ends into a failed assertion instead of a hang.
        while (!hold.IsRunning && frames < 1000)
        {
            fx.Step();
            frames++;
        }

        // The clock moves one frame before SetEndTime runs, so the stored time is a frame later
        // than the start read above plus 5.
        Assert.Equal(start + 5f + (1f / 64f), (float)Variable(behavior, "End")!, 3);
        // The upper bound leaves three frames for the tree to notice the time and reach the hold.
        Assert.InRange(Time.RealtimeSinceStartup - start, 5f, 5f + (3f / 64f));
        Assert.Equal(gameStart, Time.GameTime);
    }

    /// <summary>The idle chance is the ground's stagnation limited to the scripts' bounds; 0 never idles, 1 always does.</summary>
    [Theory]
    [InlineData(0.9f, 0.1f, 0.5f, 0.5f, null)]
    [InlineData(-2f, 0f, 0.5f, 0f, BehaviourStatus.Success)]
    [InlineData(0.3f, 1f, 0.5f, 1f, BehaviourStatus.Failure)] // crossed bounds: the lower one wins
    public void The_idle_chance_is_the_stagnation_within_the_bounds(float stagnation, float min, float max, float chance, BehaviourStatus? status)
    {
        // Unknown keys and other grounds answer NaN, so asking for the wrong value spoils the
        // chance and fails the equality check. The rows trace the limits: 0.9 within 0.1 to 0.5
        // gives 0.5, -2 within 0 to 0.5 gives 0, and with a minimum of 1 above a maximum of 0.5
        // the result is 1.
        TSBridge.GlobValFunc = key => key switch { "CustomerFadaiMin" => min, "CustomerFadaiMax" => max, _ => float.NaN };
        TSBridge.StagnateValFunc = ground => ground == 4 ? stagnation : float.NaN;
        var hunter = AnchoredHunter.New();
        hunter.HuntGroundId = 4;
        int failures = 0;
        // Each pass starts a new behaviour, because the task draws once per run. A Failure is the
        // idle outcome: it never comes at chance 0 and always at chance 1.
        for (int i = 0; i < 200; i++)
        {
            var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "id": 2, "type": "RandomWeightVal", "fields": { "CurVal": { "var": "C" } } }, { "type": "HoldTask" } ] }""",
                """{ "name": "C", "type": "Float" }"""), hunter);
            fx.Step();
            Assert.Equal(chance, (float)Variable(behavior, "C")!);
            var result = TaskHarness.TaskById(behavior, 2).Status;
            if (result == BehaviourStatus.Failure) failures++;
            if (status is { } expected) Assert.Equal(expected, result);
            behavior.Finish();
        }

        // With chance 0.5 about 100 of 200 runs fail, with a standard deviation of about 7. The
        // bounds lie more than four deviations away, so a chance failure of this test is very
        // unlikely.
        if (status is null) Assert.InRange(failures, 70, 130);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void The_rigid_body_is_looked_up_only_when_the_object_changes()
    {
        var hunter = TaskHarness.NewHunter();
        // The first object starts without a body on purpose; it gets one only after the task has
        // looked for it in vain.
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        var secondBody = second.AddComponent<Rigidbody>();
        secondBody.IsKinematic = true;
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [ { "type": "Sequence", "children": [
              { "id": 2, "type": "SetRigidbodyPosition", "fields": { "targetSceneObject": { "var": "Target" }, "position": { "var": "At" } } },
              { "id": 3, "type": "HoldTask" } ] } ] }
            """, """{ "name": "Target", "type": "SceneObject" }""", """{ "name": "At", "type": "Vector3" }"""), hunter);
        var tree = behavior.BehaviorTree!;
        var task = TaskHarness.TaskById(behavior, 2);
        var hold = (HoldTask)TaskHarness.TaskById(behavior, 3);
        // Sets the inputs and lets the tree come round once with them. The first step releases the
        // hold so that the Repeater can start over, the second parks the tree at the hold again.
        // After a failure the sequence does not reach the hold, and the Repeater simply tries
        // again.
        string Run(SceneObject target, Vector3 at)
        {
            tree.SetVariableValue("Target", target);
            tree.SetVariableValue("At", at);
            hold.Answer = BehaviourStatus.Success;
            fx.Step();
            hold.Answer = BehaviourStatus.Running;
            fx.Step();
            return task.Status.ToString();
        }

        fx.Step();
        tree.SetVariableValue("Target", first);
        Assert.Equal("Failure", Run(first, new Vector3(1f, 0f, 0f))); // no body yet: a warning
        // The task remembers the result of its lookup for the current object, even a miss. The new
        // body is therefore not seen until the target has changed to the second object and back.
        var firstBody = first.AddComponent<Rigidbody>();
        firstBody.IsKinematic = true;
        Assert.Equal("Failure", Run(first, new Vector3(1f, 0f, 0f))); // the same object: not looked up again
        Assert.Equal("Success", Run(second, new Vector3(2f, 0f, 3f)));
        Assert.Equal(new Vector3(2f, 0f, 3f), second.Transform.Position);
        Assert.Equal("Success", Run(first, new Vector3(4f, 1f, 0f))); // another object since: looked up again
        Assert.Equal(new Vector3(4f, 1f, 0f), firstBody.Position);
        // A failing run is repeated as the tree is stepped, so the number of warnings depends on
        // the frames; only the first two are compared.
        Assert.Equal(["Rigidbody is null", "Rigidbody is null"], fx.Problems().Take(2));
    }

    /// <summary>Each lookup task with its inputs; the result names the output's object (or "-") and any error.</summary>
    [Theory]
    [InlineData("""{ "type": "GetActorNodeAction", "fields": { "Actor": { "var": "Player" }, "Key": "Gun", "Root": { "var": "Out" } } }""", "Gun")]
    [InlineData("""{ "type": "GetActorNodeAction", "fields": { "Actor": { "var": "Player" }, "Key": "Knife", "Root": { "var": "Out" } } }""", "Kept")]
    [InlineData("""{ "type": "GetActorNodeAction", "fields": { "Actor": { "var": "Other" }, "Key": "Gun", "Root": { "var": "Out" } } }""", "Kept | 人物模型上没有这个脚本：ActorNodeComponent")]
    [InlineData("""{ "type": "GetChildFromPath", "fields": { "path": "Root/Hand", "Child": { "var": "Out" } } }""", "Hand")]
    [InlineData("""{ "type": "GetChildFromPath", "fields": { "path": "Hand", "Parent": { "var": "Other" }, "Child": { "var": "Out" } } }""", "Kept | Other cant find child from path Hand")]
    [InlineData("""{ "type": "GetSceneObjectAction", "fields": { "TargetNode": "Other/Inner", "Target": { "var": "Out" } } }""", "Inner")]
    [InlineData("""{ "type": "GetSceneObjectAction", "fields": { "TargetNode": "Nowhere", "Target": { "var": "Out" } } }""", "-")]
    [InlineData("""{ "type": "GetName", "fields": { "target": { "var": "Other" }, "name": { "var": "Name" } } }""", "Kept Other")]
    [InlineData("""{ "type": "GetActorAction", "fields": { "Param": { "Type": 2 }, "Actor": { "var": "Out" } } }""", "Hunter01(Clone)")]
    [InlineData("""{ "type": "CompareSharedVector3Log", "fields": { "variable": [1, 2, 3], "compareTo": [1, 2, 3] } }""", "Kept | Hunter01(Clone)陷阱与草垛子 重叠")]
    [InlineData("""{ "type": "CompareSharedVector3Log", "fields": { "variable": [1, 2, 3], "compareTo": [1.0001, 2, 3] } }""", "Kept")]
    public void A_lookup_fills_its_output_or_leaves_it_as_its_row_says(string task, string expected)
    {
        // This hunter has to bring the node registered under "Gun" and the child path Root/Hand
        // that the rows look up. The object named Other has neither, which gives the error rows.
        var hunter = AnchoredHunter.New();
        var other = new SceneObject("Other");
        new SceneObject("Inner").Transform.SetParent(other.Transform, false);
        // Preset as the output, so that a task that leaves its output alone ("Kept") can be told
        // from one that writes null ("-"). A missing child keeps the old value, while
        // GetSceneObjectAction clears it.
        var kept = new SceneObject("Kept");
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ """ + task.Replace("{ \"type\"", "{ \"id\": 2, \"type\"", StringComparison.Ordinal) + """, { "type": "HoldTask" } ] }""",
            """{ "name": "Player", "type": "SceneObject" }""", """{ "name": "Other", "type": "SceneObject" }""",
            """{ "name": "Out", "type": "SceneObject" }""", """{ "name": "Name", "type": "String" }"""), hunter);
        var tree = behavior.BehaviorTree!;
        tree.SetVariableValue("Player", hunter.SceneObject);
        tree.SetVariableValue("Other", other);
        tree.SetVariableValue("Out", kept);
        fx.Step();

        var found = (SceneObject?)Variable(behavior, "Out");
        string name = (string)Variable(behavior, "Name")!;
        string actual = (found != null ? found.Name : "-") + (name.Length > 0 ? " " + name : string.Empty);
        Assert.Equal(expected, string.Join(" | ", fx.Problems().Prepend(actual)));
        // A lookup that finds nothing still succeeds; a miss shows only in the output or in the
        // logged error, so a tree cannot branch on the status.
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(behavior, 2).Status);
    }

    [Fact]
    public void Registering_and_unregistering_moves_the_actor_between_its_ground_and_the_scene_root()
    {
        var hunter = TaskHarness.NewHunter();
        var deer = TaskHarness.NewAnimal();
        // HuntGroundType 2 is the animals' list, as the checks below show. The HoldTask between
        // adding and removing lets the test inspect the registered state first.
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "AddToHuntGroundAction", "fields": { "HuntGroundType": 2, "target": { "var": "Deer" } } },
              { "id": 3, "type": "HoldTask" },
              { "type": "RemoveFromHuntGround", "fields": { "HuntGroundType": 2, "target": { "var": "Deer" } } },
              { "type": "HoldTask" } ] }
            """, """{ "name": "Deer", "type": "Huntable" }"""), hunter);
        behavior.BehaviorTree!.SetVariableValue("Deer", deer);
        fx.Step();
        Assert.Equal([deer], HuntGroundContainer.GetSceneObjects(EHGType.Animals, 0));
        // Adding an actor to a ground also moves it under that ground's "Animals" node, so its
        // parent changes along with the list.
        Assert.Equal("Animals", deer.Transform.Parent!.Name);

        ((HoldTask)TaskHarness.TaskById(behavior, 3)).Answer = BehaviourStatus.Success;
        fx.Step();
        Assert.Empty(HuntGroundContainer.GetSceneObjects(EHGType.Animals, 0));
        Assert.Null(deer.Transform.Parent);
        // Removing the deer leaves the hunter registered among the customers; the task acts on its
        // target and not on the object that runs the tree.
        Assert.Equal([hunter], HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));
    }
}
