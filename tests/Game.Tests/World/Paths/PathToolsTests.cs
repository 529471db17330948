/*
 * Covers two path tools. PathHelper.BuildCorners turns a list of corner data into a rebuilt
 * BezierPath, and the tests run it on the markers made by Road, then inspect the children, handle
 * positions and detail of each segment. WaypointPathTest moves one car along several paths found
 * by name, and its test steps frames to watch the car change from one leg to the next.
 */
using Engine;
using Marrowick;
using Motion;

namespace Game.Tests.Paths;

/// <summary>The corner-building authoring aid on a curved path, and the rig that chains named paths on one mover.</summary>
public sealed class PathToolsTests : PathsTest
{
    /// <summary>
    /// Builds a marker at a world position with Left and Right handles one unit to either side, so
    /// a build that moves the handles leaves a visible difference.
    /// </summary>
    static Transform Marker(Transform parent, string name, Vector3 at)
    {
        var marker = new SceneObject(name).Transform;
        marker.SetParent(parent, false);
        marker.Position = at;
        foreach (var (handle, offset) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var h = new SceneObject(handle).Transform;
            h.SetParent(marker, false);
            h.LocalPosition = new Vector3(offset, 0f, 0f);
        }

        return marker;
    }

    /// <summary>A curved path "Road" with markers M0 (0,0,0), a stray point, M1 (10,0,10) and M2 (20,0,10).</summary>
    static (PathHelper Helper, BezierPath Path, Transform M0, Transform M1, Transform M2) Road()
    {
        var road = new SceneObject("Road");
        var path = road.AddComponent<BezierPath>();
        var helper = road.AddComponent<PathHelper>();
        var m0 = Marker(road.Transform, "M0", Vector3.Zero);
        // No corner entry ends here, and the builds are expected to drop it: neither test finds it
        // among the remaining waypoints.
        Marker(road.Transform, "Stray", new Vector3(1f, 0f, 1f));
        var m1 = Marker(road.Transform, "M1", new Vector3(10f, 0f, 10f));
        var m2 = Marker(road.Transform, "M2", new Vector3(20f, 0f, 10f));
        return (helper, path, m0, m1, m2);
    }

    static Vector3 HandleAt(Transform waypoint, string handle) => waypoint.Find(handle)!.Position;

    [Fact]
    public void A_square_corner_inserts_two_cut_points_and_the_path_is_rebuilt_with_each_segments_detail()
    {
        var (helper, path, m0, m1, m2) = Road();
        // It shares M1's name but is not a child of the road. The build must warn once and put the
        // road's own M1 in the entry.
        var foreign = new SceneObject("M1").Transform; // copied in from another path by mistake
        helper.拐点数据 =
        [
            new PathHelper.Data { 拐弯类型 = PathHelper.Type.水平, 拐点间距 = 2f, 拐点平滑度 = 1f, end = foreign },
            new PathHelper.Data { 拐弯类型 = PathHelper.Type.直线, 拐点平滑度 = 4f }, // no end: the last marker
        ];
        using var log = new LogCapture();

        helper.BuildCorners();

        Assert.Equal(["傻孩子是不是复制错了，这个点不是在这里啊，没事，爸爸帮你自动处理了"], log.Messages(LogType.Warning));
        Assert.Same(m1, helper.拐点数据[0].end);
        Assert.Same(m2, helper.拐点数据[1].end);
        var waypoints = path.Transform.Children;
        Assert.Equal(["Waypoint 0", "Waypoint 1", "Waypoint 2", "Waypoint 3", "Waypoint 4"], waypoints.Select(w => w.SceneObject.Name));
        // The markers are kept as the same objects and only renamed; the two cut points take
        // indices 1 and 2 between M0 and M1.
        Assert.Equal([m0, m1, m2], new[] { waypoints[0], waypoints[3], waypoints[4] });
        // Along x first, the corner at (10, 0, 0) cut 2 before and 2 after, handles 1 along each leg.
        Assert.Equal(new Vector3(8f, 0f, 0f), waypoints[1].Position);
        Assert.Equal(new Vector3(10f, 0f, 2f), waypoints[2].Position);
        Assert.Equal((new Vector3(7f, 0f, 0f), new Vector3(9f, 0f, 0f)), (HandleAt(waypoints[1], "Left"), HandleAt(waypoints[1], "Right")));
        Assert.Equal((new Vector3(10f, 0f, 1f), new Vector3(10f, 0f, 3f)), (HandleAt(waypoints[2], "Left"), HandleAt(waypoints[2], "Right")));
        Assert.Equal(m1.Position, HandleAt(m1, "Left")); // the kept markers' handles are reset onto them
        // The details 1 and 4 are the 拐点平滑度 of the two entries; the straight legs before and after
        // the cut get 10 each.
        Assert.Equal([10f, 1f, 10f, 4f], path.SegmentDetails);
        Assert.True(path.CustomDetail);
        // One starting point plus as many points per segment as its detail: 26 in all.
        Assert.Equal(1 + 10 + 1 + 10 + 4, path.Points.Count);
        Assert.Equal(m2.Position, path.Points[^1]);
    }

    [Fact]
    public void A_curve_puts_the_end_markers_handles_along_the_way_to_the_next_end()
    {
        var (helper, path, _, m1, _) = Road();
        // Neither entry names an end, yet the build has to settle on M1 and M2.
        helper.拐点数据 =
        [
            new PathHelper.Data { 拐弯类型 = PathHelper.Type.曲线, 拐点间距 = 3f, 拐点平滑度 = 5f },
            new PathHelper.Data { 拐弯类型 = PathHelper.Type.直线, 拐点平滑度 = 2f },
        ];

        helper.BuildCorners();

        // About (0.894, 0, 0.447), so with a spacing of 3 M1's handles land near (7.32, 0, 8.66)
        // and (12.68, 0, 11.34).
        var direction = new Vector3(20f, 0f, 10f).Normalized; // from M0 to M2
        // A curve inserts no cut points; M0, M1 and M2 are what remains.
        Assert.Equal(3, path.Transform.ChildCount);
        Assert.True(Vector3.Distance(m1.Position - direction * 3f, HandleAt(m1, "Left")) < 1e-4f);
        Assert.True(Vector3.Distance(m1.Position + direction * 3f, HandleAt(m1, "Right")) < 1e-4f);
        Assert.Equal([5f, 2f], path.SegmentDetails);
    }

    [Fact]
    public void The_rig_chains_its_paths_with_their_orientations_and_stays_after_the_last()
    {
        ExpectLog("WaypointPathTest 'Rig': no waypoint path named 'Leg3'.");
        MakePath("Leg1", Vector3.Zero, new Vector3(2f, 0f, 0f));
        MakePath("Leg2", new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 2f));
        // Starts away from every leg, so the move to Leg1's first point by SetStart can be seen.
        var car = new SceneObject("Car") { Transform = { Position = new Vector3(5f, 5f, 5f) } }.AddComponent<PathMover>();
        car.Speed = 4f;
        var rig = new SceneObject("Rig").AddComponent<WaypointPathTest>();
        rig.car = car;
        // Leg3 is never made, which lets the test see the chain stop there. Orientations pair with
        // names by index, and the missing third one belongs to that leg.
        rig.pathNames = ["Leg1", "Leg2", "Leg3"];
        rig.orientations = [PathOrientation.None, PathOrientation.ToPath];
        using var log = new LogCapture();

        rig.SetStart();
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        rig.StartPath();
        Frames(17); // 2 units at 4 per second: the end of the first leg
        Assert.Equal(("Leg2", PathOrientation.ToPath), (car.Path!.SceneObject.Name, car.Orientation));

        // Leg2 is also 2 units long, so 40 frames leave plenty over for the car to reach its end
        // and stay there.
        Frames(40);
        Assert.Equal(new Vector3(2f, 0f, 2f), car.Transform.Position);
        // Leg2 runs along +z, so ToPath must have turned the car to face forward.
        Assert.True(Vector3.Distance(Vector3.Forward, car.Transform.Forward) < 1e-4f);
        // Exactly one error: the failed lookup is not repeated in the frames that follow.
        Assert.Equal(["WaypointPathTest 'Rig': no waypoint path named 'Leg3'."], log.Messages(LogType.Error));
    }
}
