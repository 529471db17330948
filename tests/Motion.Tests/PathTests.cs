/*
 * Covers waypoint paths, the table that finds them by name, and the mover that travels along them.
 * MakePath and MakeMover build the objects, SetPath starts the journey, and Frames advances it in
 * steps of 0.125 s. Speeds are picked so that a frame covers exactly 0.5 or 1 unit, which lets
 * positions and waypoint events be checked on the very frame they are due. SetPath replaces the
 * mover's events, so the tests subscribe after calling it.
 */
using Engine;

namespace Motion.Tests;

public class PathTests : WorldTest
{
    /// <summary>A path object with waypoints at the given points, under <paramref name="parent"/>.</summary>
    static WaypointPath MakePath(string name, Transform? parent, params Vector3[] points)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject("Waypoint " + i).Transform;
            w.SetParent(obj.Transform, false);
            // Sets the world position after parenting, so the given points are world points
            // wherever the parent stands. The path component is added last, when its waypoints are
            // already in place.
            w.Position = points[i];
        }

        return obj.AddComponent<WaypointPath>();
    }

    static PathMover MakeMover(Vector3 at)
    {
        var obj = new SceneObject("car");
        obj.Transform.Position = at;
        return obj.AddComponent<PathMover>();
    }

    [Fact]
    public void Paths_register_under_their_exact_name_and_leave_when_destroyed()
    {
        var path = MakePath("ShellPath_1_2", null, Vector3.Zero, Vector3.One);
        Assert.Same(path, WaypointPaths.Find("ShellPath_1_2"));
        Assert.Null(WaypointPaths.Find("shellpath_1_2"));
        Assert.Equal(2, path.Count);
        Assert.Equal(Vector3.One, path.GetPosition(1));

        EngineObject.Destroy(path.SceneObject);
        // Destroy takes effect with the frame, so one must run before the name is gone from the
        // table.
        Frames(1);
        Assert.Null(WaypointPaths.Find("ShellPath_1_2"));
    }

    [Fact]
    public void A_second_path_of_a_name_replaces_the_first_with_a_warning_and_the_first_leaving_keeps_it()
    {
        var first = MakePath("Road", null, Vector3.Zero);
        using var logs = new LogCapture();
        var second = MakePath("Road", null, Vector3.One);
        Assert.True(logs.Contains("Road"));
        Assert.Same(second, WaypointPaths.Find("Road"));
        // The first path no longer owns the name when it goes. Its leaving may remove only its own
        // entry, otherwise the second path would vanish from the table too.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, WaypointPaths.Find("Road"));
    }

    [Fact]
    public void Collecting_takes_active_paths_in_hierarchy_order()
    {
        var root = new SceneObject("Paths").Transform;
        var a = MakePath("A", root, Vector3.Zero);
        var group = new SceneObject("Group").Transform;
        group.SetParent(root, false);
        var b = MakePath("B", group, Vector3.Zero);
        var hidden = MakePath("Hidden", group, Vector3.Zero);
        hidden.SceneObject.SetActive(false);
        var c = MakePath("C", root, Vector3.Zero);

        // The order is depth first: B, inside Group, comes before C, the later child of the root.
        // Hidden is left out because its object is inactive.
        Assert.Equal([a, b, c], WaypointPath.CollectUnder(root.SceneObject));
    }

    [Fact]
    public void A_mover_reaches_every_waypoint_in_order_and_raises_their_events_then_the_end()
    {
        var path = MakePath("P", null, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 2f));
        var mover = MakeMover(new Vector3(9f, 9f, 9f));
        mover.Speed = 4f; // 0.5 units per frame
        mover.Orientation = PathOrientation.ToPath;
        mover.SetPath(path);
        Assert.Equal(Vector3.Zero, mover.Transform.Position); // starts on the path

        // Waypoint 0 is still reported to handlers added now, because its event is raised in the
        // first frame and not inside SetPath.
        var log = new List<string>();
        for (int i = 0; i < mover.Events.Count; i++)
        {
            // Each handler needs its own copy of the index. A for loop has one shared variable,
            // which would read 3 in all handlers by the time they run.
            int index = i;
            mover.Events[i].Subscribe(() => log.Add($"w{index}@{mover.Transform.Position.x:0.##},{mover.Transform.Position.z:0.##}"));
        }

        mover.EndReached += _ => log.Add("end");
        Frames(2); // 1 unit: reaches waypoint 1
        Assert.Equal(["w0@0,0", "w1@1,0"], log);
        // The mover has just arrived at waypoint 1 and still faces along the leg it finished; it
        // turns with the first step of the next leg.
        Assert.True(Quaternion.Angle(Quaternion.LookRotation(Vector3.Right), mover.Transform.Rotation) < 0.01f);
        Frames(3); // 1.5 units into the second leg of 2
        Assert.Equal(new Vector3(1f, 0f, 1.5f), mover.Transform.Position);
        Assert.True(Quaternion.Angle(Quaternion.LookRotation(Vector3.Forward), mover.Transform.Rotation) < 0.01f);
        Frames(1);
        // The last waypoint's own event comes before EndReached. The two extra frames below show
        // that neither is raised again once the mover rests.
        Assert.Equal(["w0@0,0", "w1@1,0", "w2@1,2", "end"], log);
        Assert.False(mover.IsMoving);
        Assert.Equal(2, mover.CurrentWaypoint);
        Frames(2);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void With_move_to_path_the_mover_first_travels_to_the_start()
    {
        var path = MakePath("P", null, new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f));
        var mover = MakeMover(Vector3.Zero);
        mover.Speed = 8f; // 1 unit per frame
        // Must be set before SetPath, which otherwise puts the mover straight onto the first
        // waypoint. The way there is 2 units at 1 unit per frame, so waypoint 0 is reported on the
        // second frame and not the first.
        mover.MoveToPath = true;
        mover.SetPath(path);
        bool first = false;
        mover.Events[0].Subscribe(() => first = true);

        Frames(1);
        Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.Position);
        Assert.False(first);
        Frames(1);
        Assert.True(first);
    }

    [Fact]
    public void Pause_with_a_limit_resumes_by_itself_and_without_one_waits_for_resume()
    {
        var path = MakePath("P", null, Vector3.Zero, new Vector3(10f, 0f, 0f));
        var mover = MakeMover(Vector3.Zero);
        mover.Speed = 8f;
        mover.SetPath(path);
        Frames(1);
        Assert.Equal(1f, mover.Transform.Position.x, 4);

        mover.Pause(0.25f);
        // The 0.25 s limit covers exactly two frames; the third moves again by 8 · 0.125 = 1 unit.
        Frames(2);
        Assert.Equal(1f, mover.Transform.Position.x, 4);
        Frames(1);
        Assert.Equal(2f, mover.Transform.Position.x, 4);

        mover.Pause();
        Frames(10);
        Assert.True(mover.IsPaused);
        Assert.Equal(2f, mover.Transform.Position.x, 4);
        mover.Resume();
        Frames(1);
        Assert.Equal(3f, mover.Transform.Position.x, 4);

        // Stop ends the journey for good: Resume lifts a pause but does not revive a stopped
        // mover, so x stays at 3.
        mover.Stop();
        mover.Resume();
        Frames(1);
        Assert.Equal(3f, mover.Transform.Position.x, 4);
    }

    [Fact]
    public void A_new_path_brings_new_events_and_a_handler_may_chain_paths()
    {
        var first = MakePath("One", null, Vector3.Zero, new Vector3(1f, 0f, 0f));
        var second = MakePath("Two", null, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 2f));
        var mover = MakeMover(Vector3.Zero);
        mover.Speed = 8f;
        mover.SetPath(first);
        var oldEvents = mover.Events;
        int oldEndCalls = 0;
        // The handler changes the path from inside the mover's own step, while the last event of
        // the old path is being raised. The mover must then carry on with the new path and not
        // finish the old one on top of it.
        mover.Events[^1].Subscribe(() =>
        {
            oldEndCalls++;
            mover.ClearEvents();
            mover.SetPath(second);
        });

        Frames(1);
        Assert.Equal(1, oldEndCalls);
        Assert.Same(second, mover.Path);
        Assert.Equal(3, mover.Events.Count);
        Assert.NotSame(oldEvents, mover.Events);
        // A negative index counts from the end, so -1 is the last of three events. One step
        // outside on either side, 3 or -4, gives null and does not throw.
        Assert.Equal([mover.Events[0], mover.Events[2], null, null], new[] { mover.GetEvent(0), mover.GetEvent(-1), mover.GetEvent(3), mover.GetEvent(-4) });
        Assert.Equal(0, mover.Events[2].HandlerCount);

        bool done = false;
        // Kept in a variable because Unsubscribe has to be given the same delegate that was
        // subscribed.
        Action onEnd = () => done = true;
        mover.Events[2].Subscribe(onEnd);
        mover.Events[2].Unsubscribe(onEnd);
        mover.Events[2].Subscribe(() => done = true);
        // The second path starts where the first ended and is 2 units long, so two frames at 1
        // unit each reach its end.
        Frames(2);
        Assert.True(done);
        Assert.Equal(1, oldEndCalls);
    }

    [Fact]
    public void The_same_loop_given_again_starts_without_the_last_laps_subscriptions()
    {
        var loop = MakePath("Loop", null, Vector3.Zero, new Vector3(1f, 0f, 0f));
        var mover = MakeMover(Vector3.Zero);
        mover.Speed = 8f;
        var heard = new List<string>();
        mover.SetPath(loop);
        mover.Events[^1].Subscribe(() => heard.Add("lap 1"));
        // The lap takes a single frame; the other 19 let the mover rest at the end, where a
        // repeated event would show up as a second entry.
        Frames(20);
        mover.SetPath(loop);
        // Even the same path object gets fresh events. If they were reused, "lap 1" would be heard
        // again in the second lap.
        Assert.Equal(0, mover.Events[^1].HandlerCount);
        mover.Events[^1].Subscribe(() => heard.Add("lap 2"));
        Frames(20);
        Assert.Equal(["lap 1", "lap 2"], heard);
    }
}
