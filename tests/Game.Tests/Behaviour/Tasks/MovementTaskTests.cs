/*
 * Tests MoveAction both when it moves the object itself and when it hands the move to an IMove
 * agent. The Move helper builds a tree with the task under id 2, bound to the variables To, Speed
 * and TimedOut, which the tests set after the start and before stepping. Straight moves are
 * checked by frame count, final position and animation, agent moves by the calls a recording agent
 * collects. The frame counts hold only for the harness step of 1/60 s.
 */
using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The move task on the fixed step of 1/60 s: straight moves it steps itself, and moves through a move agent.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class MovementTaskTests : IDisposable
{
    readonly TaskHarness fx = new(1.0 / 60.0);

    public void Dispose() => fx.Dispose();

    /// <summary>A move agent that records what it is told and arrives when the test says.</summary>
    public sealed class RecordingAgent : SceneComponent, IMove
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Holds the callback of the latest MoveToWithoutSample, so the test can decide when the
        /// agent arrives.
        /// </summary>
        public Action? OnArrive { get; private set; }

        public void Warp(Vector3 pos) => Calls.Add("warp");

        public void SetMoveAnimation(string animation) => Calls.Add("anim " + animation);

        public void MoveTo(Vector3 pos, string showMsg, Action? onArrive) => Calls.Add("move to");

        public void ChangeSpeed(float sp) => Calls.Add("speed " + sp.ToString(CultureInfo.InvariantCulture));

        public void StopMove() => Calls.Add("stop");

        public void SetIgnoreZ(bool v) => Calls.Add("ignore z " + v);

        public void MoveToWithoutSample(Vector3 pos, string showMsg, Action? onArrive, float offset, bool isSetPriority)
        {
            // Formatting with the invariant culture keeps the decimal point, so the expected
            // strings match on any machine.
            Calls.Add(string.Create(CultureInfo.InvariantCulture, $"move {pos} {showMsg} {offset} {isSetPriority}"));
            OnArrive = onArrive;
        }

        public void SetCheckArrivedInterval(float time) => Calls.Add("interval " + time.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// At most three decimals, which keeps float noise out of the compared text.
        /// </summary>
        public void SetStopDistance(float val) => Calls.Add("stop distance " + val.ToString("0.###", CultureInfo.InvariantCulture));

        /// <summary>
        /// A constant speed, although the agent never moves its object. The stall test therefore
        /// shows that arrival by standing still does not depend on this number.
        /// </summary>
        public float GetCurMoveSpeed() => 6f;
    }

    /// <summary>
    /// The extra fields are pasted after a comma, so they must be a non-empty list of JSON members
    /// without outer braces. The task name "walk" comes back as the message given to the agent.
    /// </summary>
    static string Move(string fields) => TaskHarness.Tree(
        "{ \"type\": \"Sequence\", \"children\": [ { \"id\": 2, \"type\": \"MoveAction\", \"name\": \"walk\", \"fields\": { "
        + "\"Destination\": { \"var\": \"To\" }, \"WasReturnedTimeOut\": { \"var\": \"TimedOut\" }, \"MoveSpeed\": { \"var\": \"Speed\" }, "
        + fields + " } }, { \"type\": \"HoldTask\" } ] }",
        """{ "name": "Speed", "type": "Float", "value": 5 }""");

    /// <summary>Straight moves from the origin to (0, 0, 10.3): the frame the task succeeds, the speed it used, whether the
    /// object turned toward the target, the arrival animation.</summary>
    [Theory]
    [InlineData("\"EPathFindingType\": 0", 5f, "107 at 5 turned Idle")]
    [InlineData("\"EPathFindingType\": 0, \"MoveEndAnimName\": \"\"", 5f, "107 at 5 turned -")]
    [InlineData("\"EPathFindingType\": 0", 50f, "11 at 50 turned Idle")]
    [InlineData("\"EPathFindingType\": 2", 5f, "112 at 5 straight Idle")]
    [InlineData("\"EPathFindingType\": 0, \"MoveTime\": 2", 1f, "104 at 5.15 turned Idle")]
    [InlineData("\"EPathFindingType\": 0, \"MoveTime\": 4", 1f, "208 at 2.575 turned Idle")]
    [InlineData("\"EPathFindingType\": 0, \"IsReturnTimeOut\": true, \"TimeOut\": 1", 5f, "61 at 5 turned - timed out")]
    public void A_straight_move_snaps_onto_the_target_once_within_the_limit(string fields, float speed, string expected)
    {
        // At speed 5 a frame covers 5/60, so 107 frames cover at most 8.92 of the 10.3; the rest
        // is closed by the snap. MoveTime overrides the given speed with distance over time, 10.3
        // / 2 = 5.15 or 10.3 / 4 = 2.575, and writes it back to the variable. The time-out of 1 s
        // ends the move in frame 61 with a success, but without the snap and the Idle animation.
        var deer = TaskHarness.NewAnimal("Deer");
        // Facing right puts the target 90 degrees to the side, and the Walk state is not the
        // arrival animation, so both a turn and an Idle at the end must come from the task.
        deer.Transform.Forward = Vector3.Right;
        deer.GetComponent<Animator>()!.Play("Walk");
        var behavior = fx.Start(Move(fields), deer);
        var v = behavior.BehaviorTree!.Variables;
        v.SetValue("To", new Vector3(0f, 0f, 10.3f));
        v.SetValue("Speed", speed);
        var task = TaskHarness.TaskById(behavior, 2);
        int frames = fx.RunWhile(task);

        bool timedOut = (bool)v.GetValue("TimedOut")!;
        var animator = deer.GetComponent<Animator>()!;
        string end = animator.GetCurrentAnimatorStateInfo(0).IsName("Idle") ? "Idle" : "-";
        // The turn is accepted within 5 degrees of the target direction, while "straight" demands
        // that the first facing is practically unchanged.
        string turned = Vector3.Angle(deer.Transform.Forward, Vector3.Forward) < 5f ? "turned" : Vector3.Angle(deer.Transform.Forward, Vector3.Right) < 0.01f ? "straight" : "?";
        Assert.Equal(expected, string.Create(CultureInfo.InvariantCulture, $"{frames} at {(float)v.GetValue("Speed")!} {turned} {end}") + (timedOut ? " timed out" : string.Empty));
        Assert.Equal(BehaviourStatus.Success, task.Status);
        if (!timedOut) Assert.Equal(new Vector3(0f, 0f, 10.3f), deer.Transform.Position);
    }

    [Fact]
    public void A_flying_animal_lands_and_a_scattered_target_stays_in_its_square()
    {
        var bird = TaskHarness.NewAnimal("Bird");
        bird.isFlyAnimal = true;
        // OffsetR scatters the target by up to 3 in x and z, so 5 becomes 2 to 8, and leaves the
        // height alone. Speed 600 covers 10 units a frame, more than the square's diagonal of
        // about 8.5, so moves within the square are short and many arrivals fit into 60 frames.
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Repeater", "fields": { "RepeatForever": true }, "children": [
              { "id": 3, "type": "MoveAction", "fields": { "Destination": { "var": "To" }, "OffsetR": 3, "MoveSpeed": 600 } } ] }
            """), bird);
        behavior.BehaviorTree!.SetVariableValue("To", new Vector3(5f, 1f, 5f));
        var move = TaskHarness.TaskById(behavior, 3);
        int arrivals = 0;
        for (int i = 0; i < 60; i++)
        {
            fx.Step();
            if (move.Status != BehaviourStatus.Success) continue; // on its way
            arrivals++;
            var p = bird.Transform.Position;
            Assert.Equal(1f, p.y);
            Assert.InRange(p.x, 2f, 8f);
            Assert.InRange(p.z, 2f, 8f);
        }

        Assert.InRange(arrivals, 10, 60);
        // An animal flagged as flying ends its move with Land.
        Assert.True(bird.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Land"));
    }

    [Fact]
    public void A_move_through_the_agent_is_set_up_ends_on_arrival_stalls_count_as_arrival_and_an_ended_move_is_stopped()
    {
        var hunter = TaskHarness.NewHunter();
        var agent = hunter.SceneObject.AddComponent<RecordingAgent>();
        // Pitch and roll are set so that the start of the move has something to level; only the
        // heading of 90 degrees may remain.
        hunter.Transform.Rotation = Quaternion.Euler(20f, 90f, 10f);
        var behavior = fx.Start(Move("\"EPathFindingType\": 1, \"AniamtorSpeed\": 2, \"checkArrivedInterval\": 0.5, \"offset\": 1, \"sampleNavMeshPoint\": true"), hunter);
        behavior.BehaviorTree!.SetVariableValue("To", new Vector3(3f, 0f, 4f));
        var task = TaskHarness.TaskById(behavior, 2);
        var animator = hunter.GetComponent<Animator>()!;
        fx.Step();

        // The agent must be configured before the move is issued, so the exact order of calls is
        // part of the check.
        Assert.Equal(["speed 5", "stop distance 0.3", "ignore z False", "anim Walk", "interval 0.5", "move (3.00, 0.00, 4.00) walk 1 True"], agent.Calls);
        Assert.Equal(2f, animator.Speed);
        Assert.True((hunter.Transform.EulerAngles - new Vector3(0f, 90f, 0f)).Magnitude < 0.01f); // levelled, facing kept
        agent.OnArrive!();
        fx.Step();
        Assert.Equal(BehaviourStatus.Success, task.Status);
        Assert.Equal(1f, animator.Speed);
        // The last call during the setup was the move, so this is a second animation call, made on
        // arrival. A move that arrived is not followed by a stop.
        Assert.Equal("anim Walk", agent.Calls[^1]);

        // Standing still for the check interval counts as arrived; a move still under way when its branch ends is stopped.
        behavior.Restart(behavior.Info, false);
        // The recording agent never moves the hunter and nobody calls OnArrive this time, so the
        // task can succeed only through its check for standing still.
        fx.Step(2);
        fx.Run(5.1);
        Assert.Equal(BehaviourStatus.Success, task.Status);
        behavior.Restart(behavior.Info, false);
        fx.Step(3);
        // Clears the setup calls, so that only what Finish causes is compared.
        agent.Calls.Clear();
        behavior.Finish();
        Assert.Equal(["stop"], agent.Calls);
    }

    [Fact]
    public void Without_a_move_agent_a_navigation_move_fails_and_without_its_object_the_behaviour_ends()
    {
        var deer = TaskHarness.NewAnimal("Deer");
        var stray = TaskHarness.NewAnimal("Stray");
        var behavior = fx.Start(Move("\"EPathFindingType\": 1"), deer);
        // ActorSelf names another object to move, so the behaviour runs on the stray while the
        // move depends on an object that can be destroyed separately.
        var moved = fx.Start(Move("\"EPathFindingType\": 0, \"ActorSelf\": { \"var\": \"Self\" }"), stray);
        var target = new SceneObject("Gone");
        moved.BehaviorTree!.SetVariableValue("Self", target);
        // At speed 5 a distance of 50 takes about ten seconds, so the move is certainly under way
        // when its object is destroyed.
        moved.BehaviorTree.SetVariableValue("To", new Vector3(0f, 0f, 50f));
        fx.Step();
        Assert.Equal(BehaviourStatus.Failure, TaskHarness.TaskById(behavior, 2).Status);
        Assert.Equal(["Deer(Clone)     dont have  imove interface "], fx.Problems());

        EngineObject.Destroy(target);
        fx.Step(2);
        Assert.True(moved.IsFinished); // force-finished: the finish ends the tree from inside the move
        Assert.Equal(1, fx.Finished);
    }
}
