/*
 * Moves hunters, an animal and a pet over one square of ground and checks where they end up, which
 * way they face and how their agents and animators are left. The constructor lays the ground for
 * each test, and the tests add only the movement components their task needs. Blackboard variables
 * and the pet are set after the tree has started but before the first step, because the tasks read
 * them from there. Time passes by single frames, by seconds or until a task stops running, at 64
 * frames to the second, and the expected ranges allow for a frame or so of overshoot.
 */
using BehaviourTrees;
using Engine;
using Game.Tests.Behaviour;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The follow, pet, tween and turn tasks on a flat navigation mesh from -30 to 30, on the fixed step.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class FollowAndTurnTaskTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness is in place when the
    /// ground is created.
    /// </summary>
    readonly TaskHarness fx = new();

    public FollowAndTurnTaskTests()
    {
        // One square polygon at height 0. Goals beyond 30 on x or z would lie off the mesh, so the
        // tests keep well inside it.
        var mesh = NavMeshData.FromJson("""{ "polygons": [ { "vertices": [[-30, 0, -30], [-30, 0, 30], [30, 0, 30], [30, 0, -30]] } ] }""");
        new SceneObject("Ground").AddComponent<NavMeshSurface>().Data = mesh;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A hunter that can be sent over the mesh at speed 4. The scale counts toward how near it must
    /// come, since the agent's radius of 0.5 is multiplied by it.
    /// </summary>
    static Hunter Walker(Vector3 at, float scale = 1f)
    {
        var hunter = TaskHarness.NewHunter("Walker", at);
        hunter.Transform.LocalScale = new Vector3(scale, scale, scale);
        hunter.SceneObject.AddComponent<NavAgent>().Radius = 0.5f;
        hunter.SceneObject.AddComponent<MoveAgent>().ChangeSpeed(4f);
        return hunter;
    }

    /// <summary>
    /// Distance on the x and z axes alone; a target raised to y = 3 is as near as one on the
    /// ground.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.x - b.x, a.z - b.z).Magnitude;

    [Fact]
    public void A_follower_chases_a_moving_target_and_stops_within_its_own_reach_on_the_ground_plane()
    {
        var hunter = Walker(new Vector3(0, 0, 0), scale: 2f); // reach 1 + 0.5 × 2 = 2
        var target = new SceneObject("Quarry");
        target.Transform.Position = new Vector3(12, 3, 0); // its height does not count
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "id": 2, "type": "FollowMoveAction", "fields": { "FollowTarget": { "var": "Q" }, "CheckInterval": 0.5, "FollowAnimation": "Run" } },
              { "type": "HoldTask" } ] }
            """, """{ "name": "Q", "type": "SceneObject" }"""), hunter);
        behavior.BehaviorTree!.GetVariable("Q")!.SetValue(target);
        var follow = TaskHarness.TaskById(behavior, 2);
        fx.Run(1);
        // After one second the walker is near (4, 0, 0), some 11.3 from the new place. Less its
        // reach of 2, at speed 4, that is about 2.3 seconds or 150 frames, plus up to half a
        // second on the old course until the next check. The frame range below leaves room on both
        // sides of this.
        target.Transform.Position = new Vector3(12, 3, 8); // it moves on: the next order heads there
        int frames = fx.RunWhile(follow, maxFrames: 64 * 10);

        Assert.Equal(BehaviourStatus.Success, follow.Status);
        float left = Flat(hunter.Transform.Position, target.Transform.Position);
        // The upper bound is the reach; the lower one shows that the follower stops on entering it
        // and does not walk on to the target.
        Assert.InRange(left, 1.5f, 2f);
        Assert.InRange(frames, 64, 64 * 6);
        Assert.False(hunter.GetComponent<MoveAgent>()!.IsWalking);
        // The "Run" given for the chase must not remain as the agent's animation once the chase is
        // over.
        Assert.Equal("Walk", hunter.GetComponent<MoveAgent>()!.moveAnim);
        Assert.Equal([], fx.Problems());
    }

    [Fact]
    public void A_follower_without_a_target_fails_with_an_error_and_an_animal_follower_loses_its_marks()
    {
        var deer = TaskHarness.NewAnimal("Deer");
        deer.SceneObject.AddComponent<NavAgent>();
        deer.SceneObject.AddComponent<SimpleMoveAgent>();
        // FollowTarget is left out of the fields, so the task has nothing to follow.
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "id": 2, "type": "FollowMoveAction" }, { "type": "HoldTask" } ] }"""), deer);
        // Marked beforehand, so that the check on IsMarked below has a mark to see removed.
        deer.Mark(null);
        fx.Step();

        Assert.Equal(BehaviourStatus.Failure, TaskHarness.TaskById(behavior, 2).Status);
        Assert.False(deer.IsMarked);
        // Only the start of the message is compared, because the text after "moveAgent=" depends
        // on the component found.
        Assert.Contains(fx.Problems(), p => p.StartsWith(FollowMoveAction.NoTargetError + "Animal, moveAgent=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pet_keeps_to_its_place_beside_its_owner_walking_while_it_moves_and_never_finishes()
    {
        var owner = TaskHarness.NewHunter("Owner", new Vector3(0, 0, 0));
        var pet = TaskHarness.NewAnimal("Pup", new Vector3(-5, 0, -5)).SceneObject;
        // Starts disabled, so that finding it enabled after one step shows the task switched it
        // on.
        pet.AddComponent<NavAgent>().Enabled = false;
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "id": 2, "type": "PetMoveAction", "fields": { "MaxDistance": 1, "MoveSpeed": 3, "Offset": [1, 0, -2] } }, { "type": "HoldTask" } ] }
            """), owner);
        behavior.Info.Pet = pet;
        // The offset is one to the owner's right and two behind. With the owner turned to +x,
        // right is -z and behind is -x, which gives (-2, 0, -1).
        owner.Transform.Rotation = Quaternion.Euler(0, 90, 0); // facing +x: the place lies at (-2, 0, -1)
        fx.Step();
        var agent = pet.GetComponent<NavAgent>()!;
        Assert.True(agent.Enabled);
        Assert.Equal(3f, agent.Speed);
        // The pet starts 5 from its place and may stop 1 short of it, so at speed 3 it needs about
        // 1.3 seconds: at 0.6 it is still walking, and after the next 6 it has long been idle.
        fx.Run(0.6);
        Assert.True(pet.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        fx.Run(6);
        // MaxDistance is 1; the extra 0.05 is about one frame's travel, 3 / 64.
        Assert.InRange(Flat(pet.Transform.Position, new Vector3(-2, 0, -1)), 0f, 1.05f);
        Assert.True(pet.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(TaskHarness.TaskById(behavior, 2).IsRunning);
    }

    [Fact]
    public void A_tween_move_arrives_when_its_tween_completes_and_an_interrupt_stops_the_object_where_it_is()
    {
        var hunter = TaskHarness.NewHunter();
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "id": 2, "type": "TweenMoveAction", "fields": { "targetPos": [8, 0, 0], "duration": 1 } },
              { "id": 3, "type": "Interrupt", "children": [ { "id": 4, "type": "TweenMoveAction", "fields": { "targetPos": [8, 0, 8], "duration": 2 } } ] },
              { "type": "HoldTask" } ] }
            """), hunter);
        var first = TaskHarness.TaskById(behavior, 2);
        fx.Run(0.5);
        Assert.True(first.IsRunning);
        // Half of the duration has passed, so the hunter should be about halfway to 8.
        Assert.InRange(hunter.Transform.Position.x, 3.5f, 4.5f);
        fx.Run(0.55);
        Assert.Equal(BehaviourStatus.Success, first.Status);
        // Exact equality holds although the second tween is under way, because that one changes z
        // alone.
        Assert.Equal(8f, hunter.Transform.Position.x); // the second tween has begun toward (8, 0, 8)

        fx.Run(1);
        ((Interrupt)TaskHarness.TaskById(behavior, 3)).DoInterrupt(BehaviourStatus.Success);
        fx.Step();
        var stopped = hunter.Transform.Position;
        // Long enough for the interrupted two-second tween to have reached its end, had it gone
        // on.
        fx.Run(2);
        Assert.Equal(stopped, hunter.Transform.Position);
        // The interrupt came a little over one second into a two-second move to z = 8, so the
        // hunter stands near the middle.
        Assert.InRange(stopped.z, 3f, 5f);
    }

    /// <summary>
    /// Each row holds a label, the task's fields and the yaw to end at. The object stands on +x,
    /// which is yaw 90, and the quaternion R is half a turn about y, so 180 can come only from the
    /// given rotation.
    /// </summary>
    public static TheoryData<string, string, float> Turns => new()
    {
        { "a duration of 0 turns nothing", """{ "Duration": 0, "TargetObj": { "var": "O" } }""", 0f },
        { "toward the object when no rotation is given", """{ "Duration": 0.5, "TargetObj": { "var": "O" } }""", 90f },
        { "a zero rotation counts as none", """{ "Duration": 0.5, "TargetRotation": { "var": "Z" }, "TargetObj": { "var": "O" } }""", 90f },
        { "a given rotation wins", """{ "Duration": 0.5, "TargetRotation": { "var": "R" }, "TargetObj": { "var": "O" } }""", 180f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_heads_for_its_rotation_or_its_object_over_its_duration(string row, string fields, float yaw)
    {
        // The label serves only to name the row in the test's output; this uses the parameter.
        Assert.NotEmpty(row);
        var hunter = TaskHarness.NewHunter();
        var mark = new SceneObject("Mark");
        mark.Transform.Position = new Vector3(5, 0, 0);
        var behavior = fx.Start(TaskHarness.Tree(
            """{ "type": "Sequence", "children": [ { "id": 2, "type": "RotateAction", "fields": """ + fields + """ }, { "type": "HoldTask" } ] }""",
            """{ "name": "O", "type": "SceneObject" }""", """{ "name": "Z", "type": "Quaternion", "value": [0, 0, 0, 0] }""",
            """{ "name": "R", "type": "Quaternion", "value": [0, 1, 0, 0] }"""), hunter);
        behavior.BehaviorTree!.GetVariable("O")!.SetValue(mark);
        fx.Step();
        var turn = TaskHarness.TaskById(behavior, 2);
        // With a duration of 0 the task must succeed in its very first tick, not after some time.
        if (yaw == 0f) Assert.Equal(BehaviourStatus.Success, turn.Status);
        fx.Run(0.6);

        Assert.Equal(BehaviourStatus.Success, turn.Status);
        // A finished turn may be up to 8 degrees off, while the row that turns nothing must leave
        // the rotation as it was.
        Assert.InRange(Quaternion.Angle(hunter.Transform.Rotation, Quaternion.Euler(0, yaw, 0)), 0f, yaw == 0f ? 1e-3f : 8f);
    }

    [Fact]
    public void A_move_through_the_move_agent_fails_with_an_error_when_the_object_has_none()
    {
        // Unlike Walker, this hunter gets no move agent, so the task has no movement interface to
        // call.
        var hunter = TaskHarness.NewHunter();
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [ { "id": 2, "type": "MoveAction", "fields": { "EPathFindingType": 1, "Destination": [5, 0, 5] } }, { "type": "HoldTask" } ] }
            """), hunter);
        fx.Step();

        Assert.Equal(BehaviourStatus.Failure, TaskHarness.TaskById(behavior, 2).Status);
        Assert.Equal(["Hunter01(Clone)     dont have  imove interface "], fx.Problems());
    }

    [Fact]
    public void The_one_step_movement_tasks_set_the_facing_stop_the_agent_and_set_braking()
    {
        var deer = TaskHarness.NewAnimal("Deer");
        var agent = deer.SceneObject.AddComponent<NavAgent>();
        var move = deer.SceneObject.AddComponent<SimpleMoveAgent>();
        var leader = new SceneObject("Leader");
        leader.Transform.Forward = Vector3.Left;
        // The first HoldTask splits the run in two: the rotation is checked while it holds, then
        // the test gives the agent something to stop and lets the remaining tasks run together in
        // one step.
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "SetRotationAvtion", "fields": { "rotation": [0, 90, 0] } },
              { "id": 2, "type": "HoldTask" },
              { "type": "LookatAction", "fields": { "target": { "var": "L" } } },
              { "type": "StopMove" },
              { "type": "SetAutoBrakingAction", "fields": { "AutoBraking": false } },
              { "type": "HoldTask" } ] }
            """, """{ "name": "L", "type": "SceneObject" }"""), deer);
        behavior.BehaviorTree!.GetVariable("L")!.SetValue(leader);
        fx.Step();
        Assert.True(Vector3.Distance(Vector3.Right, deer.Transform.Forward) < 1e-4f);

        move.MoveTo(new Vector3(10, 0, 0), "test", null);
        // A speed other than 1, so that the check below can tell that stopping the move restored
        // it.
        deer.GetComponent<Animator>()!.Speed = 0.5f;
        ((HoldTask)TaskHarness.TaskById(behavior, 2)).Answer = BehaviourStatus.Success;
        fx.Step();
        Assert.True(Vector3.Distance(Vector3.Left, deer.Transform.Forward) < 1e-4f); // the leader's facing, not toward it
        // The move begun above was under way, so the disabled agent here is the work of StopMove.
        Assert.False(agent.Enabled);
        Assert.Equal(1f, deer.GetComponent<Animator>()!.Speed);
        Assert.False(agent.AutoBraking);
    }
}
