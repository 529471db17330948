/*
 * Checks how CameraMoverAndZoomer moves the camera to a target and keeps it there, and how it
 * swaps strategies when a follow ends, a finger goes down or the target disappears. A ViewWorld
 * supplies the camera and the clock, and nothing moves until Frame or Frames is called, so each
 * expected position belongs to a counted frame of 0.25 s. The static calls act on the one
 * registered controller, which is why tests add it first, apart from the test that reads the
 * missing instance. Expected positions come from FollowPoint or from the easing formula written
 * out in the test.
 */
using Engine;
using MyCommon;

namespace Game.Tests.View;

/// <summary>Follow and move-to through the controller, under a fixed 0.25 s real-time step.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class CameraFollowTests
{
    /// <summary>
    /// Creates a new scene object for the target and returns its transform, through which a test
    /// later moves, switches off or destroys it.
    /// </summary>
    static Transform MakeTarget(Vector3 at)
    {
        var t = new SceneObject("Target").Transform;
        t.Position = at;
        return t;
    }

    /// <summary>Where a 45-degree camera at working height 50 stands to show <paramref name="t"/> in the middle.</summary>
    static Vector3 FollowPoint(Vector3 t) => new(t.x, 50f, t.z - (50f - t.y));

    /// <summary>
    /// With TimeScale at 0 the follow can only advance on real time. The target at (10, 0, 40)
    /// gives the goal (10, 50, -10).
    /// </summary>
    [Fact]
    public void A_linear_follow_takes_exactly_its_snap_time_in_real_time_even_with_the_game_paused_then_tracks()
    {
        using var w = new ViewWorld(0.25);
        var c = w.AddController(ViewWorld.Square(1000f));
        Time.TimeScale = 0f;
        var target = MakeTarget(new Vector3(10f, 0f, 40f));
        var begin = w.Camera.Transform.Position;
        using (var log = new LogCapture())
        {
            c.FollowTarget(target, 2f, DragStrategy.Never, 0f);
            Assert.Contains("线性移动", log.Messages(LogType.Error));
        }

        var goal = FollowPoint(target.Position);
        // The first frame only starts the clock, so frame 0 expects the starting position and
        // frame 4 expects 4 * 0.25 / 2, half the way. The goal is reached in the ninth frame,
        // after the loop.
        for (int frame = 0; frame < 8; frame++)
        {
            w.Frame();
            VectorAssert.Near(Vector3.LerpUnclamped(begin, goal, frame * 0.25f / 2f), w.Camera.Transform.Position, 1e-3f);
        }

        w.Frame();
        VectorAssert.Near(goal, w.Camera.Transform.Position);
        // Once the snap time is over there is no more easing: the camera covers the target's step
        // within a single frame.
        target.Position += new Vector3(5f, 0f, 5f);
        w.Frame();
        VectorAssert.Near(FollowPoint(target.Position), w.Camera.Transform.Position);
        Assert.True(c.followingTarget);
    }

    /// <summary>
    /// Five frames run in all: one that holds, then four of 0.25 s that use up the follow time of 1
    /// s. Only the start, some movement and the end are pinned, not the curve between.
    /// </summary>
    [Fact]
    public void An_asymptotic_follow_holds_on_its_first_frame_and_sits_on_the_follow_point_when_its_time_is_out()
    {
        using var w = new ViewWorld(0.25);
        var c = w.AddController(ViewWorld.Square(1000f));
        var target = MakeTarget(new Vector3(-20f, 0f, 10f));
        var begin = w.Camera.Transform.Position;
        c.FollowTargetAsymptotic(target, 1f, DragStrategy.Never, 0f);
        w.Frame();
        VectorAssert.Near(begin, w.Camera.Transform.Position);
        w.Frame();
        Assert.True(Vector3.Distance(begin, w.Camera.Transform.Position) > 1f);
        w.Frames(3);
        VectorAssert.Near(FollowPoint(target.Position), w.Camera.Transform.Position);
    }

    /// <summary>
    /// Unlike the follows above, this move already advances in its first frame. There u is 0.25 and
    /// e is 1 - 0.75 * 0.75 = 0.4375, so the size is 50 - 20 * 0.4375 = 41.25.
    /// </summary>
    [Fact]
    public void A_move_to_flies_to_height_70_and_zooms_to_its_size_along_one_out_quad_ease_then_hands_back_to_the_plain_strategy()
    {
        using var w = new ViewWorld(0.25);
        var c = w.AddController(ViewWorld.Square(1000f));
        var target = MakeTarget(new Vector3(0f, 0f, 100f));
        var start = w.Camera.Transform.Position;
        CameraMoverAndZoomer.MoveToTarget(target, 1f, 30f);
        Assert.IsType<FollowTargetStrategyOffset>(c.currentStrategy);
        var goal = new Vector3(0f, 70f, 50f); // the follow point at the working height, then lifted to 70

        for (int frame = 1; frame <= 4; frame++)
        {
            w.Frame();
            float u = frame * 0.25f;
            float e = 1f - (1f - u) * (1f - u);
            VectorAssert.Near(Vector3.LerpUnclamped(start, goal, e), w.Camera.Transform.Position, 1e-3f);
            // In the frame the time runs out the stop fires first: the camera still makes its last move, but the
            // plain strategy already holds the size.
            if (frame < 4) Assert.Equal(50f + (30f - 50f) * e, w.Camera.OrthographicSize, 3);
        }

        // The plain strategy has taken over where the camera is, and eases the size back up to 42.
        Assert.Equal(typeof(DragStrategy), c.currentStrategy.GetType());
        Assert.False(c.followingTarget);
        var rest = w.Camera.Transform.Position;
        // Extra frames show that the position stays put while the size climbs from 30 to its
        // resting 42.
        w.Frames(3);
        VectorAssert.Near(rest, w.Camera.Transform.Position);
        Assert.Equal(42f, w.Camera.OrthographicSize, 3);
    }

    /// <summary>
    /// The size of 45 lies within the resting limits, so nothing but the move itself could change
    /// it. The four frames last 1 s, twice the move time, so the checks run well after arrival.
    /// </summary>
    [Fact]
    public void A_move_to_with_size_minus_one_keeps_the_size_and_with_auto_stop_keeps_tracking_until_a_drag_takes_over()
    {
        using var w = new ViewWorld(0.25);
        var c = w.AddController(ViewWorld.Square(1000f));
        w.Camera.OrthographicSize = 45f;
        var target = MakeTarget(new Vector3(30f, 0f, 0f));
        CameraMoverAndZoomer.MoveToTarget(target, 0.5f, -1f, alwaysLookAt: false, autoStop: true);
        w.Frames(4);
        Assert.Equal(45f, w.Camera.OrthographicSize, 3);
        Assert.IsType<FollowTargetStrategyOffset>(c.currentStrategy);
        // The flag is already false although the strategy still tracks the target. A follow
        // started by FollowTarget leaves it true after arrival.
        Assert.False(c.followingTarget);

        target.Position += new Vector3(10f, 0f, 0f);
        w.Frame();
        Assert.Equal(40f, w.Camera.Transform.Position.x, 3);

        w.Frame((0, ViewWorld.Centre));
        Assert.IsType<SingleFingerDragStrategy>(c.currentStrategy);
    }

    /// <summary>
    /// The follow time equals one frame, so the camera holds in the first frame and arrives in the
    /// second, while the finger travels 200 pixels without effect.
    /// </summary>
    [Fact]
    public void A_drag_during_a_follow_changes_nothing_and_a_switched_off_or_destroyed_target_holds_or_stops_the_camera()
    {
        using var w = new ViewWorld(0.25);
        var c = w.AddController(ViewWorld.Square(1000f));
        var target = MakeTarget(new Vector3(0f, 0f, 0f));
        c.FollowTarget(target, 0.25f, DragStrategy.Never, 0f);
        var follow = c.currentStrategy;
        w.Frame((0, ViewWorld.Centre));
        w.Frame((0, ViewWorld.Centre + new Vector2(200f, 0f)));
        Assert.Same(follow, c.currentStrategy);
        VectorAssert.Near(FollowPoint(target.Position), w.Camera.Transform.Position);

        target.SceneObject.SetActive(false);
        var held = w.Camera.Transform.Position;
        // Moved while inactive: the camera must ignore the new place until the target is switched
        // on again, then reach it in one frame.
        target.Position = new Vector3(50f, 0f, 50f);
        w.Frames(2);
        VectorAssert.Near(held, w.Camera.Transform.Position);
        target.SceneObject.SetActive(true);
        w.Frame();
        VectorAssert.Near(FollowPoint(target.Position), w.Camera.Transform.Position);

        EngineObject.Destroy(target.SceneObject);
        w.Frame();
        w.Frame();
        Assert.Equal(typeof(DragStrategy), c.currentStrategy.GetType());
        Assert.False(c.followingTarget);
    }

    /// <summary>
    /// The duration is the distance over the ground divided by the speed, raised to 0.5 s if
    /// shorter. From the camera at x 0, z -50, the far target is 300 across and 400 ahead, so 500 /
    /// 100 = 5 s. The near one is 1 unit away and would take 0.01 s. The height difference doesn't
    /// count.
    /// </summary>
    [Fact]
    public void Follow_by_speed_takes_at_least_half_a_second_and_a_missing_destination_means_the_look_at_point()
    {
        using var w = new ViewWorld(0.25);
        var c = w.AddController(ViewWorld.Square(1000f));
        var near = MakeTarget(new Vector3(1f, 0f, -50f));
        Assert.Equal(0.5f, CameraMoverAndZoomer.FollowTarget(near, 100f));
        var far = MakeTarget(new Vector3(300f, 0f, 350f));
        Assert.Equal(5f, CameraMoverAndZoomer.FollowTarget(far, 100f), 3);

        // No frame has run since the follows began, so the camera is still at its start and the
        // look-at point falls on the origin.
        c.StopFollowImmediately();
        var lookAt = c.GetLookAtPoint()!;
        // The point on the line of sight lying the working height (50) below the camera.
        VectorAssert.Near(new Vector3(0f, 0f, 0f), lookAt.Position);
        CameraMoverAndZoomer.MoveToTarget(null, 1f);
        // The same transform object is expected, not merely one at an equal position.
        Assert.Same(lookAt, ((FollowTargetStrategyOffset)c.currentStrategy).target);
    }

    /// <summary>
    /// The polygons passed to AddController are the levels, counted from 0. Levels 5 and -1 don't
    /// exist and leave the current polygon in place.
    /// </summary>
    [Fact]
    public void Move_range_levels_apply_from_the_next_strategy_and_a_missing_level_keeps_the_polygon()
    {
        using var w = new ViewWorld(0.25);
        var small = ViewWorld.Square(10f);
        var c = w.AddController(ViewWorld.Square(1000f), small);
        var first = c.range;
        CameraMoverAndZoomer.SetMoveRange(5);
        CameraMoverAndZoomer.SetMoveRange(-1);
        Assert.Same(first, c.range);

        // The touch installs a pan strategy that holds the first polygon. The level change reaches
        // the controller at once, but that strategy keeps its polygon until the finger lifts and a
        // new touch creates another.
        w.Frame((0, ViewWorld.Centre));
        CameraMoverAndZoomer.SetMoveRange(1);
        Assert.Equal(small, c.range);
        Assert.Same(first, c.currentStrategy.range);
        w.Frame();
        w.Frame((0, ViewWorld.Centre));
        Assert.Same(c.range, c.currentStrategy.range);
    }

    /// <summary>
    /// Both error lines are announced up front, because reading the instance before there is a
    /// controller logs the first and adding a second controller logs the other.
    /// </summary>
    [Fact]
    public void Far_clip_switch_a_second_controller_and_the_missing_instance_are_reported_as_specified()
    {
        using var w = new ViewWorld(0.25);
        w.Scope.ExpectLog("CameraMoverAndZoomer in null");
        w.Scope.ExpectLog("重复");
        using var log = new LogCapture();
        Assert.Null(CameraMoverAndZoomer.instance);
        Assert.Contains("CameraMoverAndZoomer in null", log.Messages(LogType.Error));

        var c = w.AddController(ViewWorld.Square(1000f));
        w.Camera.FarClipPlane = 1234f;
        CameraMoverAndZoomer.KeepOutCarmera();
        Assert.Equal(1f, w.Camera.FarClipPlane);
        // The far clip plane becomes a fixed 500; the 1234 set earlier is not brought back.
        CameraMoverAndZoomer.NotKeepOutCarmera();
        Assert.Equal(500f, w.Camera.FarClipPlane);

        var second = new SceneObject("Second").AddComponent<CameraMoverAndZoomer>();
        Assert.Contains("重复", log.Messages(LogType.Error));
        Assert.Same(c, CameraMoverAndZoomer.instance);
        // Destroyed immediately because the next check runs without a frame in between. Removing
        // the duplicate must not clear the registered instance.
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Same(c, CameraMoverAndZoomer.instance);
    }

    /// <summary>
    /// No controller is added, so nothing eases the size of 33 back up to 42 while the second
    /// camera copies it.
    /// </summary>
    [Fact]
    public void A_second_camera_follows_the_main_camera_zoom()
    {
        using var w = new ViewWorld(0.25);
        var other = new SceneObject("UICamera").AddComponent<Camera>();
        other.SceneObject.AddComponent<FollowMainCameraSize>();
        w.Camera.OrthographicSize = 33f;
        w.Frames(2);
        Assert.Equal(33f, other.OrthographicSize);
    }
}
