/*
 * Runs the tasks that pick a position (a random point, a ring point, a waypoint, a follow offset)
 * in small trees and checks the point each one writes to a tree variable. The harness field builds
 * the world first, then the constructor adds the mesh that points are sampled onto. Repeat wraps
 * one task in an endless Repeater, so a stepped frame gives a new draw, and Point reads it after
 * the step. The harness seeds the random numbers, so a run repeats its draws.
 */
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The position queries in trees, over a flat navigation mesh from -20 to 20 and the harness's point grid.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PositionQueryTaskTests : IDisposable
{
    readonly TaskHarness fx = new();

    public PositionQueryTaskTests()
    {
        var mesh = NavMeshData.FromJson("""{ "polygons": [ { "vertices": [[-20, 0, -20], [-20, 0, 20], [20, 0, 20], [20, 0, -20]] } ] }""");
        new SceneObject("Ground").AddComponent<NavMeshSurface>().Data = mesh;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Gives the task id 2 so that TaskById can find it. The replacement needs the task's exact
    /// opening text, one space included; the Repeater is joined on afterwards and gets no id.
    /// </summary>
    Behavior Repeat(string task, Huntable? player = null, params string[] variables) => fx.Start(TaskHarness.Tree(
        """{ "type": "Repeater", "fields": { "RepeatForever": true }, "children": [ """ + task.Replace("{ \"type\"", "{ \"id\": 2, \"type\"", StringComparison.Ordinal) + " ] }", variables), player ?? TaskHarness.NewHunter());

    static Vector3 Point(Behavior behavior, string name) => (Vector3)behavior.BehaviorTree!.GetVariable(name)!.GetValue()!;

    [Fact]
    public void A_random_point_lies_in_the_disc_or_on_the_far_half_of_the_circle_put_onto_the_mesh()
    {
        var disc = Repeat("""{ "type": "GetRandomPosAction", "fields": { "CenterPoint": [2, 0.5, 3], "Range": 3, "ResultPoint": { "var": "P" } } }""");
        var circle = Repeat("""{ "type": "GetRandomPosAction", "fields": { "CenterPoint": [2, 0.5, 3], "Range": 4, "randomType": 1, "ResultPoint": { "var": "P" } } }""");
        for (int i = 0; i < 40; i++)
        {
            fx.Step();
            var d = Point(disc, "P");
            Assert.Equal(0f, d.y); // sampled onto the mesh
            // Measured in x and z only, because the centre's height of 0.5 gives way to the mesh's
            // 0; the extra 0.001 allows for rounding.
            Assert.InRange(new Vector2(d.x - 2, d.z - 3).Magnitude, 0f, 3.001f);
            var c = Point(circle, "P");
            // The circle reaches at most x 6 and z 7, well inside the mesh's edge at 20, so
            // sampling leaves the radius at 4.
            Assert.Equal(4f, new Vector2(c.x - 2, c.z - 3).Magnitude, 3);
            Assert.True(c.z >= 3f);
        }

        Assert.Equal([], fx.Problems());
    }

    /// <summary>
    /// With kind 0 a range of 0 leaves the centre itself as the point. At x 30 it is 10 outside the
    /// mesh, so sampling fails, yet the task succeeds and the point keeps its height of 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, "Failure (0.00, 0.00, 0.00) | GetRandomPosAction: a point on a circle needs a range other than 0")]
    [InlineData(0, 0f, "Success (30.00, 1.00, 0.00) | NavMesh采样失败 ： (30.00, 1.00, 0.00)")]
    public void A_circle_of_range_0_fails_and_a_point_off_the_mesh_is_kept_with_an_error(int kind, float range, string expected)
    {
        var behavior = Repeat(FormattableString.Invariant($$"""{ "type": "GetRandomPosAction", "fields": { "CenterPoint": [30, 1, 0], "Range": {{range}}, "randomType": {{kind}}, "ResultPoint": { "var": "P" } } }"""),
            null, """{ "name": "P", "type": "Vector3" }""");
        fx.Step();

        Assert.Equal(expected, $"{TaskHarness.TaskById(behavior, 2).Status} {Point(behavior, "P")} | " + string.Join(", ", fx.Problems()));
    }

    [Fact]
    public void A_ring_point_keeps_its_centre_for_the_behaviour_run_and_takes_it_anew_in_the_next()
    {
        var hunter = TaskHarness.NewHunter("Hunter01", new Vector3(10, 0, 10));
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "GetRandomPoseInCircle", "fields": { "CenterPoint": { "var": "C" }, "Range": 5, "ResultPos": { "var": "P" } } },
              { "id": 2, "type": "HoldTask" },
              { "type": "GetRandomPoseInCircle", "fields": { "CenterPoint": { "var": "C" }, "Range": 5, "ResultPos": { "var": "P" } } },
              { "type": "FinishAction" } ] }
            """), hunter);
        fx.Step();
        // C was given no value, so the first query centres on the hunter; a range of 5 gives a
        // distance of 4 to 5, with 0.01 to spare.
        Assert.InRange(Vector3.Distance(Point(behavior, "P"), hunter.Transform.Position), 3.99f, 5.01f);
        // This is about 28 away, so a point drawn around the new place would be at least 23 from
        // the first centre and miss the range below.
        hunter.Transform.Position = new Vector3(-10, 0, -10);
        ((Game.Tests.Behaviour.HoldTask)TaskHarness.TaskById(behavior, 2)).Answer = BehaviourStatus.Success;
        fx.Step();

        Assert.InRange(Vector3.Distance(Point(behavior, "P"), new Vector3(10, 0, 10)), 3.99f, 5.01f); // the first centre
        Assert.Equal(Vector3.Zero, Point(behavior, "C")); // the run completed: cleared for the next
    }

    /// <summary>Waypoint groups for grounds 0 and 1: ground 0's has <paramref name="count"/> waypoints 10 apart on x.</summary>
    static void Waypoints(int count)
    {
        var root = new SceneObject("Waypoints");
        for (int g = 0; g < 2; g++)
        {
            var group = new SceneObject("Ground" + g);
            group.Transform.SetParent(root.Transform, false);
            for (int i = 0; i < (g == 0 ? count : 1); i++)
            {
                var point = new SceneObject("P" + i);
                point.Transform.SetParent(group.Transform, false);
                // Three waypoints get x -10, 0 and 10, which the destination test turns back into
                // an index with (x + 10) / 10.
                point.Transform.LocalPosition = new Vector3(10 * i - 10, 0, 5);
            }
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void A_destination_is_near_another_waypoint_than_the_last_and_the_first_pick_skips_the_first(int count)
    {
        Waypoints(count);
        var behavior = Repeat("""{ "type": "GetDestinationAction", "fields": { "Points": "Waypoints", "PointRadius": 1, "Destination": { "var": "D" } } }""");
        var picks = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            fx.Step();
            var d = Point(behavior, "D");
            // The radius of 1 shifts this quotient by at most 0.1, so rounding finds the waypoint:
            // x 9.3 gives 1.93 and so index 2.
            int pick = (int)MathF.Round((d.x + 10) / 10);
            Assert.InRange(new Vector2(d.x - (10 * pick - 10), d.z - 5).Magnitude, 0f, 1.001f);
            picks.Add(pick);
        }

        // A lone waypoint cannot differ from the last pick, so it is picked again each time.
        if (count == 1)
        {
            Assert.All(picks, p => Assert.Equal(0, p));
            return;
        }

        Assert.NotEqual(0, picks[0]);
        Assert.All(picks.Zip(picks.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal([0, 1, 2], picks.Distinct().Order());
    }

    [Theory]
    [InlineData(0, "Failure (7.00, 7.00, 7.00) | GetDestinationAction: the waypoint group of ground 0 is empty")]
    [InlineData(5, "Success (7.00, 7.00, 7.00) | ")] // beyond the groups: a note, and the destination stays
    public void An_empty_group_fails_and_a_ground_beyond_the_groups_keeps_the_destination(int ground, string expected)
    {
        Waypoints(0);
        var hunter = TaskHarness.NewHunter();
        var behavior = Repeat("""{ "type": "GetDestinationAction", "fields": { "Points": "Waypoints", "Destination": { "var": "D" } } }""", hunter,
            """{ "name": "D", "type": "Vector3", "value": [7, 7, 7] }""");
        // Start sets ground 0, so the row's ground is put in before the first frame runs the task.
        behavior.Info.HuntGroundId = ground;
        fx.Step();

        Assert.Equal(expected, $"{TaskHarness.TaskById(behavior, 2).Status} {Point(behavior, "D")} | " + string.Join(", ", fx.Problems()));
        // The note is in the log but not among the problems, so it must be logged below a warning.
        Assert.Equal(ground == 5, fx.Log.Entries.Any(e => e.Message == "猎场id超出路径范围"));
    }

    [Fact]
    public void A_follow_offset_is_read_in_the_frame_looking_from_the_player_to_the_target()
    {
        var hunter = TaskHarness.NewHunter("Hunter01", new Vector3(0, 0, 0));
        var behavior = Repeat("""{ "type": "GetFollowPosAction", "fields": { "TargetPos": [6, 0, 8], "FollowOffset": [1, 0, -2], "FollowPos": { "var": "F" } } }""", hunter);
        fx.Step();

        // Forward is (0.6, 0, 0.8), right is (0.8, 0, -0.6): 2 back toward the player and 1 to the right.
        var f = Point(behavior, "F");
        // 2 back is (-1.2, 0, -1.6) and 1 right is (0.8, 0, -0.6), which takes (6, 0, 8) to (5.6,
        // 0, 5.8).
        Assert.True(Vector3.Distance(new Vector3(6 - 1.2f + 0.8f, 0, 8 - 1.6f - 0.6f), f) < 1e-4f, f.ToString());
    }
}
