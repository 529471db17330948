/*
 * Runs vehicle, post, helicopter, gun and shell tasks as small JSON trees against scene objects
 * built by the helpers, and checks movement, timing, variables and log lines. Start puts a tree on
 * a hunter, then fills in the ground and the shared Vehicle variable, which has to happen before
 * the first step. The harness advances 64 frames for a second of game time, and the expected frame
 * counts rest on that. The rank is a field read through a static delegate, so a test sets it
 * before stepping. Helicopter and shell nodes carry the ground plus one in their names, post nodes
 * the ground itself.
 */
using System.Globalization;
using BehaviourTrees;
using Engine;
using Engine.Templating;
using Game.Tests.Behaviour;
using Game.Tests.Paths;
using Marrowick;
using Motion;
using MyCommon;

namespace Game.Tests.Tasks;

/// <summary>
/// The vehicle, shooting-post and helicopter tasks in small trees: a vehicle along the path of the ground's rank, the
/// post's points, the flight and its landing, the helicopter's nodes, the gun, the shell crater marker and its hits,
/// and kills from horseback, car, watchtower and tent paying the whole carcass at once.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class VehiclesTaskTests : IDisposable
{
    /// <summary>
    /// Has no transitions or parameters, so a change between Idle and Run has to come from the task
    /// naming a state.
    /// </summary>
    const string VehicleController = """
        { "name": "Vehicle", "defaultState": "Idle",
          "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Run", "length": 1, "loop": true } ],
          "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Run", "clip": "Run" } ] }
        """;

    /// <summary>
    /// The Fire clip loops and its state has no exit by time, so the gun goes on firing until Stop
    /// is set or the animator is put back. In Idle no transition uses up Stop, which the stop test
    /// relies on.
    /// </summary>
    const string GunController = """
        { "name": "Gun", "defaultState": "Idle",
          "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Fire", "length": 0.2, "loop": true } ],
          "states": [
            { "name": "Idle", "clip": "Idle", "transitions": [ { "to": "Fire", "conditions": [ { "parameter": "Fire", "mode": "If" } ] } ] },
            { "name": "Fire", "clip": "Fire", "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "Stop", "mode": "If" } ] } ] } ],
          "parameters": [ { "name": "Fire", "type": "Trigger" }, { "name": "Stop", "type": "Trigger" } ] }
        """;

    /// <summary>
    /// Declared for every tree that Start builds, so tasks can refer to it by name even where a
    /// test leaves it null.
    /// </summary>
    const string Vehicle = """{ "name": "Vehicle", "type": "SceneObject" }""";

    readonly TaskHarness fx = new();
    /// <summary>
    /// The constructor's delegate captures this field and not its value, so a test may change it up
    /// to the step in which a task asks for the rank.
    /// </summary>
    int rank = 1;

    // The harness's scope resets the process state (tweens and paths included) when it opens and when it closes.
    public VehiclesTaskTests() => TSBridge.HuntGroundRank = _ => rank;

    public void Dispose() => fx.Dispose();

    /// <summary>Starts <paramref name="root"/> for <paramref name="player"/> on <paramref name="ground"/>, with the shared
    /// scene object "Vehicle" holding <paramref name="vehicle"/>.</summary>
    Behavior Start(string root, Huntable player, int ground = 0, SceneObject? vehicle = null, params string[] variables)
    {
        var behavior = fx.Start(TaskHarness.Tree(root, [Vehicle, .. variables]), player);
        // Set after the tree is started but before the caller's first step, in which the tasks
        // look up their nodes and paths by this ground.
        behavior.Info.HuntGroundId = ground;
        // A null leaves the variable empty, as needed by the trees that find the object themselves
        // and by the row without a vehicle.
        behavior.BehaviorTree!.Variables.SetValue("Vehicle", vehicle);
        return behavior;
    }

    /// <summary>
    /// Joins plain strings, which spares the JSON braces any escaping. The HoldTask keeps the tree
    /// from ending with the task, so later frames can still be checked.
    /// </summary>
    static string Then(string task) => """{ "type": "Sequence", "children": [ """ + task + """, { "type": "HoldTask" } ] }""";

    /// <summary>
    /// Supplies the two components the move task works on: a path mover for the travel and an
    /// animator that knows the Idle and Run states.
    /// </summary>
    static SceneObject NewVehicle(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<PathMover>();
        obj.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson(VehicleController);
        return obj;
    }

    static Hunter NewHunter(EHuntType type, Vector3 position = default)
    {
        var hunter = TaskHarness.NewHunter("Hunter01", position);
        // One expected log line names the hunter as Hunter01, so the name is put on the scene
        // object itself.
        hunter.SceneObject.Name = "Hunter01";
        hunter.eHuntType = type;
        return hunter;
    }

    /// <summary>
    /// Throws when the object has no animator, so a missing component fails the test instead of
    /// reading as "not playing".
    /// </summary>
    static bool Playing(SceneObject obj, string state) => obj.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>A helicopter's node "HG{n}Helicopter" at (10, 0, 0): a decoy tagged deep down in the first branch, the
    /// helicopter (tagged, one level shallower, in the second) with its flight controller, gun and seat, and an
    /// inactive boarding point.</summary>
    static SceneObject NewHelicopterNode(int n, params TimelineAsset[] flights)
    {
        // Child positions are local: the helicopter stands at (10, 0, 0) + (0, 0, 2) = (10, 0, 2)
        // and the boarding point at (13, 0, 0). The turn of 30 degrees makes local and world
        // rotation differ, so a task that mixes them up is noticed.
        var node = EngineObject.Instantiate(ObjectTemplate.Parse(string.Create(CultureInfo.InvariantCulture, $$"""
            { "name": "HG{{n}}Helicopter", "position": [10, 0, 0], "children": [
              { "name": "Hangar", "children": [ { "name": "Shelf", "children": [ { "name": "Decoy", "tag": "PlaneObj" } ] } ] },
              { "name": "Pad", "children": [
                { "name": "Helicopter", "tag": "PlaneObj", "position": [0, 0, 2], "rotation": [0, 30, 0],
                  "components": [ { "type": "TimelineDirector" }, { "type": "HelicopterTimeLineController" } ],
                  "children": [
                    { "name": "Gatling01", "position": [0, 1, 1], "children": [ { "name": "Gatling01", "components": [ { "type": "Animator" } ] } ] },
                    { "name": "Seat", "position": [0, 1.5, 0] } ] } ] },
              { "name": "OnBoard", "active": false, "position": [3, 0, 0] } ] }
            """)));
        // The tasks look the node up by its path, so the finished instance has to carry exactly
        // this name.
        node.Name = "HG" + n.ToString(CultureInfo.InvariantCulture) + "Helicopter";
        var helicopter = node.Transform.Find("Pad/Helicopter")!;
        // May be empty: without flights the controller has no timelines, which is the lack one of
        // the failure rows needs.
        helicopter.SceneObject.GetComponent<HelicopterTimeLineController>()!.playableAssets = flights;
        // The template declares a bare Animator, so its controller is attached here. The path is
        // doubled because the outer Gatling01 holds an inner one of the same name, which carries
        // the animator.
        helicopter.Find("Gatling01/Gatling01")!.SceneObject.GetComponent<Animator>()!.RuntimeAnimatorController = AnimatorController.FromJson(GunController);
        return node;
    }

    /// <summary>A marker container "HG{n}Shells" with the marker "Crater" (path mover at 4 units a second, controller)
    /// and its hidden shell.</summary>
    static ShellCraterController NewMarker(int n, Vector3 at = default)
    {
        // Invariant culture keeps a decimal point in the coordinates; with a decimal comma, 0.5
        // would read as two numbers in the JSON array.
        var node = EngineObject.Instantiate(ObjectTemplate.Parse(string.Create(CultureInfo.InvariantCulture, $$"""
            { "name": "HG{{n}}Shells", "children": [
              { "name": "Crater", "position": [{{at.x}}, {{at.y}}, {{at.z}}], "components": [ { "type": "PathMover", "fields": { "Speed": 4 } }, { "type": "ShellCraterController" } ],
                "children": [ { "name": "Shell", "active": false } ] } ] }
            """)));
        node.Name = "HG" + n.ToString(CultureInfo.InvariantCulture) + "Shells";
        // Returns the controller and not the container: callers reach the marker through its scene
        // object and the shell through ShellTransform.
        return node.Transform.Find("Crater")!.SceneObject.GetComponent<ShellCraterController>()!;
    }

    // ----- cars and horses -----

    [Fact]
    public void A_vehicle_travels_the_path_of_the_rank_turns_idle_at_the_last_waypoint_and_succeeds_then()
    {
        rank = 2;
        // A decoy for rank 1: it is 50 units long and straight, so a wrong pick would miss both
        // the frame count and the end position.
        PathsTest.MakePath("HG3HorsePath1", Vector3.Zero, new Vector3(50f, 0f, 0f));
        PathsTest.MakePath("HG3HorsePath2", Vector3.Zero, new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 3f));
        var horse = NewVehicle("Horse");
        var mover = horse.GetComponent<PathMover>()!;
        var behavior = Start(Then("""{ "type": "VehicleMoveAction", "fields": { "vehicle": { "var": "Vehicle" }, "pathName": "HG3HorsePath", "speed": 4, "RunAnimationName": "Run" } }"""), NewHunter(EHuntType.Horse), 3, horse);
        var task = TaskHarness.Task<VehicleMoveAction>(behavior);

        int frames = 0;
        // The counter goes up just when the status is not yet Success, so it ends equal to the
        // steps made. The limit of 200 stops a run that does not arrive.
        while (task.Status != BehaviourStatus.Success && frames++ < 200)
        {
            fx.Step();
            // The path has waypoints 0 to 2, so 2 is the last. The animation has to turn idle in
            // the very frame of arrival, while the task may go on running until its next tick.
            bool arrived = mover.CurrentWaypoint == 2;
            Assert.True(Playing(horse, arrived ? "Idle" : "Run"), $"frame {frames}");
            if (!arrived) Assert.Equal(BehaviourStatus.Running, task.Status);
        }

        Assert.Equal(113, frames); // 7 units at 4 a second are 112 frames; the task hears the end at the next tick
        Assert.Equal(new Vector3(4f, 0f, 3f), horse.Transform.Position);
        // The task has to take its handler off the mover when it ends; one left behind would still
        // react to later runs.
        Assert.Equal(0, mover.GetEvent(-1)!.HandlerCount);
        Assert.Empty(fx.Problems());
    }

    /// <summary>
    /// One car makes three moves: two through the repeater at 4 units a second, then one at 1 unit
    /// a second that is cut off on the way. The car stands at the path's end after the first run,
    /// so the second has to go back to the start or it would be over at once.
    /// </summary>
    [Fact]
    public void A_second_run_travels_the_whole_path_again_and_an_interrupted_run_stops_the_vehicle()
    {
        PathsTest.MakePath("CarPath1", Vector3.Zero, new Vector3(2f, 0f, 0f));
        var car = NewVehicle("Car");
        var behavior = Start("""
            { "type": "Sequence", "children": [
              { "type": "Repeater", "fields": { "Count": 2 }, "children": [
                { "id": 3, "type": "VehicleMoveAction", "fields": { "vehicle": { "var": "Vehicle" }, "pathName": "CarPath", "speed": 4 } } ] },
              { "id": 4, "type": "Interrupt", "children": [
                { "id": 5, "type": "VehicleMoveAction", "fields": { "vehicle": { "var": "Vehicle" }, "pathName": "CarPath", "speed": 1 } } ] },
              { "type": "HoldTask" } ] }
            """, NewHunter(EHuntType.Car), 0, car);
        var twice = TaskHarness.TaskById(behavior, 3);
        var interrupted = TaskHarness.TaskById(behavior, 5);

        // The tick that hears the end of the second run also starts the slow move, so the wait is
        // 2 × 33 frames with none in between.
        int frames = 0;
        while (!interrupted.IsRunning && frames++ < 200) fx.Step();
        Assert.Equal(66, frames); // two runs of 32 frames each, each heard a tick later
        Assert.Equal(BehaviourStatus.Success, twice.Status);

        // Half a second at 1 unit a second brings the car to about 0.5, well short of the end at
        // 2, so the interrupt meets it in motion.
        fx.Step(32);
        var stoppedAt = car.Transform.Position;
        ((Interrupt)TaskHarness.TaskById(behavior, 4)).DoInterrupt(BehaviourStatus.Success);
        // A car still moving would cover more than 1.5 units in these frames, so an unchanged
        // position shows that the interrupt reached the mover and not just the task.
        fx.Step(100);
        Assert.Equal(stoppedAt, car.Transform.Position);
        Assert.InRange(stoppedAt.x, 0.4f, 0.6f);
        Assert.False(car.GetComponent<PathMover>()!.IsMoving);
    }

    // ----- watchtower and tent -----

    /// <summary>The post's range, then its point by ground and point type: the node, its position, and the lines logged.</summary>
    [Theory]
    [InlineData(0, EBunkerPosType.Entry, EHuntType.Watchtower, "Poses/Point/HG0BunkerEntry", "猎场 Bunker: HG0BunkerEntry")]
    [InlineData(2, EBunkerPosType.Inside, EHuntType.Tent, "Poses/Point/HG2BunkerInside", "猎场 Bunker: HG2BunkerInside")]
    [InlineData(2, (EBunkerPosType)5, EHuntType.Tent, "Game1NavMesh/HG2SafePoint", "猎场 Bunker: HG2SafePoint")]
    [InlineData(3, EBunkerPosType.Entry, EHuntType.Tent, "Game1NavMesh/HG3SafePoint", "找不到对应猎场的 bunker 入口, 猎场:3 | 猎场 Bunker: HG3SafePoint")]
    public void A_post_hunter_gets_the_posts_range_and_the_point_of_its_ground(int ground, EBunkerPosType type, EHuntType huntType, string node, string logged)
    {
        // The two ranges differ, so the value in the variable tells which of them the task asked
        // for.
        TSBridge.HuntRangeInWatchtower = (_, _) => 18f;
        TSBridge.HuntRangeInTent = (_, _) => 12f;
        var poses = new SceneObject("Poses");
        var points = new SceneObject("Point");
        points.Transform.SetParent(poses.Transform, false);
        // The harness has to provide this object. Safe points hang below it and bunker points
        // below Poses/Point, so the fallback changes the parent as well as the name.
        var navMesh = SceneObject.Find("Game1NavMesh")!;
        float x = 1f;
        // HG3BunkerEntry is not built, so ground 3 logs the missing entry and falls back to its
        // safe point. The row with point type 5 reaches the safe point without that extra line.
        foreach (var (name, parent) in new[] { ("HG0BunkerEntry", points), ("HG2BunkerInside", points), ("HG2SafePoint", navMesh), ("HG3SafePoint", navMesh) })
        {
            // x runs from 1 to 4, so the position found tells which node was used. It is set
            // before parenting, which keeps the world position.
            var point = new SceneObject(name) { Transform = { Position = new Vector3(x++, 0f, 7f) } };
            point.Transform.SetParent(parent.Transform, true);
        }

        var behavior = Start(Then(string.Create(CultureInfo.InvariantCulture, $$"""
            { "type": "Sequence", "children": [
              { "type": "SetBunkerRangeAction", "fields": { "bunkerShotRange": { "var": "Range" } } },
              { "type": "GetBunkerPosAction", "fields": { "BunkerPosType": {{(int)type}}, "TargetPos": { "var": "Pos" } } } ] }
            """)), NewHunter(huntType), ground, null, """{ "name": "Range", "type": "Float" }""", """{ "name": "Pos", "type": "Vector3" }""");
        // One step is enough, because both tasks finish in the tick that starts them.
        fx.Step();

        var variables = behavior.BehaviorTree!.Variables;
        Assert.Equal(huntType == EHuntType.Watchtower ? 18f : 12f, variables.GetValue("Range"));
        Assert.Equal(SceneObject.Find(node)!.Transform.Position, variables.GetValue("Pos"));
        // The chosen point is logged on success too, so the list is not empty here. Its order
        // counts: first the miss, then the point used instead.
        Assert.Equal(logged, string.Join(" | ", fx.Problems()));
    }

    // ----- the helicopter -----

    /// <summary>Rank r flies timeline r - 1, the last one above the number of timelines: the landing check answers
    /// success from the first tick that sees less than 2 s left, and the move succeeds when the timeline ends.</summary>
    [Theory]
    [InlineData(1, "0", 2f)]
    [InlineData(2, "1", 3f)]
    [InlineData(7, "2", 4f)]
    public void The_helicopter_flies_the_timeline_of_its_rank_and_lands_under_two_seconds_left(int groundRank, string variant, float seconds)
    {
        rank = groundRank;
        // The lengths differ, so the frame count confirms which timeline was flown. Rank 7 exceeds
        // the three timelines and therefore takes index 2.
        var node = NewHelicopterNode(1, TimelineTests.Flight("A", 2f), TimelineTests.Flight("B", 3f), TimelineTests.Flight("C", 4f));
        var helicopter = node.Transform.Find("Pad/Helicopter")!.SceneObject;
        var flight = helicopter.GetComponent<HelicopterTimeLineController>()!;
        // Vehicle holds the seat and not the helicopter, so both tasks have to find the flight
        // controller by going up from the object they are given.
        var behavior = Start("""
            { "type": "Sequence", "children": [
              { "type": "Parallel", "children": [
                { "id": 3, "type": "HelicopterMoveAction", "fields": { "vehicle": { "var": "Vehicle" } } },
                { "type": "UntilSuccess", "children": [ { "id": 5, "type": "CheckHelicopterLanding", "fields": { "vehicle": { "var": "Vehicle" } } } ] } ] },
              { "type": "HoldTask" } ] }
            """, NewHunter(EHuntType.Plane), 0, helicopter.Transform.Find("Seat")!.SceneObject);
        var move = TaskHarness.TaskById(behavior, 3);
        var landing = TaskHarness.TaskById(behavior, 5);

        // "seen" is the time left after the last step, which is what the landing check meets in
        // the next tick; "before" ends as the value met in the tick that succeeded.
        float seen = seconds, before = float.NaN; // the first tick starts the flight before it checks
        int frames = 0;
        while (landing.Status != BehaviourStatus.Success && frames++ < 400)
        {
            fx.Step();
            Assert.Equal(variant, flight.Proxy!.Name);
            // The flight of 2 s begins with exactly 2 s left, which is not yet below the limit, so
            // even there the check has to hold back once before it succeeds.
            if (landing.Status != BehaviourStatus.Success) Assert.True(seen >= 2f, $"frame {frames}: {seen} s left");
            before = seen;
            seen = flight.Remain;
        }

        Assert.True(before < 2f);
        Assert.Equal(BehaviourStatus.Running, move.Status);
        int flown = frames + fx.RunWhile(move);
        Assert.Equal(BehaviourStatus.Success, move.Status);
        // For 2 s this is 2 × 64 = 128 frames plus the tick that hears the end, so 129; the
        // flights of 3 s and 4 s give 193 and 257.
        Assert.Equal((int)(seconds * 64) + 1, flown);
        // A callback left on the controller would still reach this finished task when a later
        // flight ends.
        Assert.Null(flight.OnComplete);
        Assert.Equal([HelicopterTimeLineController.CompleteMessage], fx.Problems());
    }

    /// <summary>
    /// Ground 5 looks below HG6Helicopter, as the {0} in the node paths is filled with the ground
    /// plus one. The order of the sequence matters: the first task writes the helicopter into
    /// Vehicle, and the seat task starts its search from there.
    /// </summary>
    [Fact]
    public void The_helicopter_its_boarding_point_and_its_seat_are_found_below_the_node_of_the_ground()
    {
        var node = NewHelicopterNode(6);
        var helicopter = node.Transform.Find("Pad/Helicopter")!;
        var behavior = Start(Then("""
            { "type": "Sequence", "children": [
              { "type": "FindHelicopterObjectAction", "fields": { "TargetNode": "HG{0}Helicopter", "Target": { "var": "Vehicle" }, "TargetPos": { "var": "Pos" }, "TargetRotation": { "var": "Rot" } } },
              { "type": "FindHelicopterOnBoardPosAction", "fields": { "TargetNode": "HG{0}Helicopter/OnBoard", "TargetPos": { "var": "Board" } } },
              { "type": "FindHelicopterSitPosAction", "fields": { "plane": { "var": "Vehicle" }, "sitPath": "Seat", "sit": { "var": "Sit" } } } ] }
            """), NewHunter(EHuntType.Plane), 5, null,
            """{ "name": "Pos", "type": "Vector3" }""", """{ "name": "Rot", "type": "Quaternion" }""", """{ "name": "Board", "type": "Vector3" }""", """{ "name": "Sit", "type": "Transform" }""");
        fx.Step();

        var variables = behavior.BehaviorTree!.Variables;
        Assert.Same(helicopter.SceneObject, variables.GetValue("Vehicle")); // breadth first: the shallower of the two tagged
        Assert.Equal(new Vector3(10f, 0f, 2f), variables.GetValue("Pos"));
        Assert.Equal(helicopter.Rotation, variables.GetValue("Rot"));
        Assert.Equal(new Vector3(13f, 0f, 0f), variables.GetValue("Board")); // the boarding point is inactive
        Assert.Same(helicopter.Find("Seat"), variables.GetValue("Sit"));
        Assert.Empty(fx.Problems());
    }

    /// <summary>The gun below a helicopter turned 30 degrees follows the shell at a bearing and a depression (degrees,
    /// about the helicopter): its local aim after 3 s. The yaw is limited to ±65 and the pitch to ±80, except near
    /// 180 degrees, where the shell behind the gun is followed unlimited.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 65f)]
    [InlineData(-90f, 0f, 0f, 295f)]
    [InlineData(180f, 0f, 0f, 180f)]
    [InlineData(0f, 45f, 45f, 0f)]
    [InlineData(0f, 85f, 80f, 0f)]
    public void The_gun_follows_the_shell_within_its_limits(float bearing, float depression, float pitch, float yaw)
    {
        var node = NewHelicopterNode(1);
        var helicopter = node.Transform.Find("Pad/Helicopter")!;
        var gun = helicopter.Find("Gatling01/Gatling01")!;
        var marker = NewMarker(1);
        // The angles are built in the helicopter's frame, so its own turn cancels out and the
        // gun's local rotation can be compared with the row directly. A positive turn about x
        // points the direction downwards, which is the depression.
        var direction = helicopter.Rotation * Quaternion.Euler(depression, bearing, 0f) * Vector3.Forward;
        // Measured from the gun, which sits above and ahead of the helicopter's origin; that
        // offset would otherwise bend the angles. The shell has no offset from its marker, so
        // moving the marker places it.
        marker.Transform.Position = gun.Position + (direction * 10f);
        var behavior = Start(Then("""{ "type": "GatlingAimAction", "fields": { "plane": { "var": "Vehicle" }, "aimObject": { "var": "Marker" } } }"""),
            NewHunter(EHuntType.Plane), 0, helicopter.SceneObject, """{ "name": "Marker", "type": "SceneObject" }""");
        behavior.BehaviorTree!.Variables.SetValue("Marker", marker.SceneObject);

        // Leaves the gun time to turn: the rows give the aim it settles on, not how fast it gets
        // there.
        fx.Run(3.0);

        // Euler angles are read from 0 to 360, so a yaw of -65 comes back as 295.
        var euler = gun.LocalRotation.EulerAngles;
        Assert.Equal(pitch, euler.x, 0.5f);
        Assert.Equal(yaw, euler.y, 0.5f);
        // A roll slightly below zero reads as nearly 360, so the shorter way round is compared:
        // 359.8 counts as 0.2.
        Assert.Equal(0f, Math.Min(euler.z, 360f - euler.z), 0.5f);
        Assert.Equal(BehaviourStatus.Running, TaskHarness.Task<GatlingAimAction>(behavior).Status);
    }

    /// <summary>
    /// The first HoldTask parts firing from stopping. The test can look at the gun in between and
    /// then lets the tree go on by changing the hold's answer.
    /// </summary>
    [Fact]
    public void The_gun_fires_on_its_trigger_and_a_stop_puts_it_back_to_its_defaults()
    {
        var helicopter = NewHelicopterNode(1).Transform.Find("Pad/Helicopter")!.SceneObject;
        var gun = helicopter.Transform.Find("Gatling01/Gatling01")!.SceneObject;
        var behavior = Start("""
            { "type": "Sequence", "children": [
              { "type": "GatlingFireAction", "fields": { "plane": { "var": "Vehicle" } } }, { "id": 3, "type": "HoldTask" },
              { "type": "GatlingFireAction", "fields": { "plane": { "var": "Vehicle" }, "fire": false } }, { "type": "HoldTask" } ] }
            """, NewHunter(EHuntType.Plane), 0, helicopter);
        fx.Step(2);
        Assert.True(Playing(gun, "Fire"));

        ((HoldTask)TaskHarness.TaskById(behavior, 3)).Answer = BehaviourStatus.Success;
        fx.Step();
        var animator = gun.GetComponent<Animator>()!;
        Assert.True(Playing(gun, "Idle"));
        // A transition back to Idle would have used up Stop. That it is still set shows the state
        // was put back directly, and in Idle nothing waits for it.
        Assert.True(animator.IsTriggerSet(GatlingFireAction.StopTrigger));
        Assert.False(animator.IsTriggerSet(GatlingFireAction.FireTrigger));
    }

    // ----- the shell crater -----

    /// <summary>The marker of ground 4 follows the shell path of the rank limited to 1 … 3 ("ShellPath_5_r"), and
    /// the stop task stops it with its shell hidden.</summary>
    [Theory]
    [InlineData(0, "ShellPath_5_1")]
    [InlineData(2, "ShellPath_5_2")]
    [InlineData(7, "ShellPath_5_3")]
    public void The_marker_follows_the_shell_path_of_the_rank_until_stopped(int groundRank, string pathName)
    {
        rank = groundRank;
        // Paths exist for ranks 1 to 3 alone, so ranks 0 and 7 find one just when the rank is
        // limited before the name is built.
        for (int r = 1; r <= 3; r++) PathsTest.MakePath("ShellPath_5_" + r, new Vector3(r, 0f, 0f), new Vector3(r, 0f, 20f));
        var marker = NewMarker(5);
        // MoveShellCraterAction writes the marker it finds into Vehicle, which Start left null,
        // and StopShellCraterAction reads it from there after the hold.
        var behavior = Start("""
            { "type": "Sequence", "children": [
              { "type": "MoveShellCraterAction", "fields": { "containerPath": "HG{0}Shells", "shellCraterNodeName": "Crater", "shellCraterObject": { "var": "Vehicle" } } },
              { "id": 3, "type": "HoldTask" }, { "type": "StopShellCraterAction", "fields": { "shellCraterObject": { "var": "Vehicle" } } }, { "type": "HoldTask" } ] }
            """, NewHunter(EHuntType.Plane), 4);
        var mover = marker.GetComponent<PathMover>()!;
        // One second covers about 4 of the 20 units, so the marker is still under way when it is
        // checked and then stopped.
        fx.Run(1.0);

        Assert.Same(marker.SceneObject, behavior.BehaviorTree!.Variables.GetValue("Vehicle"));
        Assert.Equal(pathName, mover.Path!.RegisteredName);
        Assert.True(mover.IsMoving);
        Assert.True(marker.ShellTransform!.SceneObject.ActiveSelf);

        ((HoldTask)TaskHarness.TaskById(behavior, 3)).Answer = BehaviourStatus.Success;
        fx.Step();
        Assert.False(mover.IsMoving);
        Assert.False(marker.ShellTransform.SceneObject.ActiveSelf);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void Each_frame_the_shell_shoots_once_at_every_living_animal_within_reach_on_the_ground_plane()
    {
        // The marker stands at height 3 and the animals to be hit at 0 and 9, so a distance that
        // counted height would miss them both.
        var marker = NewMarker(1, new Vector3(5f, 3f, 5f));
        var hunter = NewHunter(EHuntType.Plane);
        var animals = new Dictionary<int, (Vector3 At, AnimalState State)>
        {
            // Animals 1 and 2 bracket the reach between 0.05 and 0.07. Animals 3 and 4 stand right
            // below the marker, so what spares them is their state and not their place.
            [1] = (new Vector3(5.05f, 0f, 5f), AnimalState.LookForFood), // 0.05 away, 3 lower: hit
            [2] = (new Vector3(5f, 3f, 5.07f), AnimalState.LookForFood), // 0.07 away: missed
            [3] = (new Vector3(5f, 0f, 5f), AnimalState.Dying),
            [4] = (new Vector3(5f, 0f, 5f), AnimalState.Dead),
            [5] = (new Vector3(4.97f, 9f, 4.97f), AnimalState.HurtAndRun), // 0.042 away: hit
        };
        foreach (var (uid, (at, state)) in animals)
        {
            var animal = TaskHarness.NewAnimal("Deer" + uid, at);
            animal.Uid = uid;
            animal.State = state;
            HuntGroundContainer.AddToHuntGround(EHGType.Animals, animal, 0);
        }

        var heard = new List<string>();
        void OnShot(object? sender, Framework.GameEventArgs e)
        {
            var shot = (GunShotEventArgs)e;
            // A question mark takes the hunter's place when the sender or the event's hunter is
            // another object, so comparing the text checks both.
            heard.Add(string.Create(CultureInfo.InvariantCulture, $"frame {Time.FrameCount} ground {shot.HuntGroundId} uid {shot.AnimalUid} {(ReferenceEquals(sender, hunter) && ReferenceEquals(shot.Hunter, hunter) ? "hunter" : "?")}"));
        }

        // The bus is shared through GameEntry, so the handler comes off in the finally block even
        // when an assertion throws.
        GameEntry.Event!.Subscribe(GunShotEventArgs.EventId, OnShot);
        // With f0 = 10 the four steps are frames 11 to 14. Shots fired in 11, 12 and 13 are heard
        // in 12, 13 and 14; those of frame 14 are still waiting when the handler is taken off.
        int f0 = Time.FrameCount;
        try
        {
            var behavior = Start(Then("""{ "type": "ProcessShellHitAction", "fields": { "shellCraterObject": { "var": "Vehicle" } } }"""), hunter, 0, marker.SceneObject);
            fx.Step(4);
            Assert.Equal(BehaviourStatus.Running, TaskHarness.Task<ProcessShellHitAction>(behavior).Status);
        }
        finally
        {
            GameEntry.Event!.Unsubscribe(GunShotEventArgs.EventId, OnShot);
        }

        // Fired in each of the four frames by the tree, each delivered by the bus in the next frame.
        string[] expected = [.. Enumerable.Range(f0 + 2, 3).SelectMany(f => new[] { $"frame {f} ground 0 uid 1 hunter", $"frame {f} ground 0 uid 5 hunter" })];
        Assert.Equal(expected, heard);
    }

    /// <summary>
    /// Two trees meet here. The deer's tree waits for a shot; the hunter's starts the marker,
    /// holds, then runs the hit check beside the swoop, so the shell can shoot as it passes over
    /// the deer.
    /// </summary>
    [Fact]
    public void The_swoop_pauses_the_marker_brings_the_shell_over_the_marked_target_which_the_shot_kills_and_resumes()
    {
        TSBridge.QueryBloodFunc = _ => 3;
        TSBridge.GetGunShotMoneyRate = _ => 0.2f;
        TSBridge.ShotEffect = _ => "Effect/WeaponEffect/GunShot";
        // At 4 units a second this path lasts 10 s, so the marker cannot reach its end during the
        // test and still has way to go after the swoop.
        PathsTest.MakePath("ShellPath_1_1", Vector3.Zero, new Vector3(0f, 0f, 40f));
        var marker = NewMarker(1);
        var shell = marker.ShellTransform!;
        var mover = marker.GetComponent<PathMover>()!;
        var hunter = NewHunter(EHuntType.Plane);
        var deer = TaskHarness.NewAnimal("Deer");
        deer.Uid = 7;
        // A hit makes the shot task interrupt task 3, the hold of the living deer. ReturnSuccess
        // lets the sequence reach that hold whatever the shot task answers.
        fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "ReturnSuccess", "children": [ { "type": "TakeGunshotAction", "fields": { "interruptTasks": [ { "task": 3 } ] } } ] },
              { "id": 3, "type": "Interrupt", "children": [ { "type": "HoldTask" } ] }, { "type": "HoldTask" } ] }
            """), deer);
        deer.Id = 101;
        deer.State = AnimalState.LookForFood;
        var behavior = Start("""
            { "type": "Sequence", "children": [
              { "type": "MoveShellCraterAction", "fields": { "containerPath": "HG{0}Shells", "shellCraterNodeName": "Crater", "shellCraterObject": { "var": "Vehicle" } } },
              { "id": 3, "type": "HoldTask" },
              { "type": "ParallelSelector", "children": [
                { "type": "ProcessShellHitAction", "fields": { "shellCraterObject": { "var": "Vehicle" } } },
                { "id": 6, "type": "MoveShellCraterToTargetAction", "fields": { "shellCraterObject": { "var": "Vehicle" } } } ] },
              { "type": "HoldTask" } ] }
            """, hunter);
        fx.Run(1.0); // the marker is 4 units along its path
        deer.Transform.Position = marker.Transform.Position + new Vector3(3f, 0f, 4f); // 5 away: 20 frames at 16 a second
        // The swoop takes its goal from the hunter's target and fails without one, so this has to
        // be set before the hold is released.
        hunter.Target = deer;
        deer.Mark(hunter);
        ((HoldTask)TaskHarness.TaskById(behavior, 3)).Answer = BehaviourStatus.Success;

        var swoop = TaskHarness.TaskById(behavior, 6);
        // This step starts the swoop, so the marker's place is read after the pause has taken
        // effect, and the count below begins at 1.
        fx.Step();
        var parked = marker.Transform.Position;
        int frames = 1;
        while (swoop.IsRunning && frames++ < 200)
        {
            fx.Step();
            // Checked just while the swoop runs, since the marker may already move on in the tick
            // that ends it.
            if (swoop.IsRunning) Assert.Equal(parked, marker.Transform.Position);
        }

        Assert.Equal(BehaviourStatus.Success, swoop.Status);
        Assert.Equal(AnimalState.Dying, deer.State);
        Assert.Equal(DeathReason.Helicopter, deer.DeathReason);
        // The shell is a child of the marker, so a zero local position means that it has come all
        // the way back.
        Assert.Equal(Vector3.Zero, shell.LocalPosition);
        Assert.InRange(frames, 40, 44); // out and back, 20 frames each way
        Assert.Null(marker.OnMoveShellCompleteHandler);
        // Four frames at 4 units a second make 0.25 units, enough to see the marker go on along z.
        fx.Step(4);
        Assert.True(marker.Transform.Position.z > parked.z);
        Assert.True(mover.IsMoving);
        // One share for one shot: the deer is dying after it, so the remaining frames of the pass
        // bring no further payment.
        Assert.Equal(["income 0.2 reason 0"], fx.Events);
    }

    // ----- kills from horseback, car, watchtower and tent -----

    /// <summary>A kill by a shot from horseback, a car, a watchtower or a tent: the shot's share, then at the end of
    /// the death display the whole carcass at once, with its reason, and the animal gone; nothing more after.</summary>
    [Theory]
    [InlineData(EHuntType.Horse, 3)]
    [InlineData(EHuntType.Car, 3)]
    [InlineData(EHuntType.Watchtower, 4)]
    [InlineData(EHuntType.Tent, 4)]
    public void A_kill_from_a_vehicle_or_a_post_pays_the_carcass_once_at_its_death(EHuntType huntType, int reason)
    {
        TSBridge.QueryBloodFunc = _ => 1;
        TSBridge.GetHuntSuccessRate = _ => 2f;
        TSBridge.HunterSuccessRate = _ => 0f;
        TSBridge.GetGunShotMoneyRate = _ => 0.2f;
        TSBridge.GetCollectBodyMoneyRate = _ => 0.8f;
        TSBridge.GetMeatModel = _ => "Animals/meat/Meat01";
        // The scripts count three pieces, yet the expected income is 0.8 in one sum and not three
        // times 0.8 / 3: for these hunt types the carcass is not paid by the piece.
        TSBridge.GetMeatCount = (_, _) => 3;
        TSBridge.ShotEffect = _ => "Effect/WeaponEffect/GunShot";
        TSBridge.TagAnimalKilled = (g, id, uid) => fx.Events.Add($"kill {g} {id} {uid}");
        var deer = TaskHarness.NewAnimal("Deer", new Vector3(4f, 0f, 6f));
        deer.Uid = 7;
        var hunter = NewHunter(huntType);
        // The shot interrupts task 3, and the sequence goes on through the meat, the coins and the
        // wait for collection. The hunter has no tree in this test, so the payment has to come
        // from the deer's side.
        fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "ReturnSuccess", "children": [ { "type": "TakeGunshotAction", "fields": { "interruptTasks": [ { "task": 3 } ] } } ] },
              { "id": 3, "type": "Interrupt", "children": [ { "type": "HoldTask" } ] },
              { "type": "AnimalShowMeatAction" }, { "type": "AnimalCoinPoofAction" }, { "type": "AnimalWaitCollectedMeatAction" },
              { "type": "HoldTask" } ] }
            """), deer);
        deer.Id = 101;
        deer.State = AnimalState.LookForFood;
        // The deer's tree has to reach its shot task and the hold before the event is fired, or
        // there would be nothing to interrupt.
        fx.Step();
        hunter.Target = deer;
        deer.Mark(hunter);
        // The event is fired directly and not by a shooting task, so the hunter's hunt type is
        // what sets the rows apart.
        GameEntry.Event!.Fire(hunter, GunShotEventArgs.Create(0, hunter, deer.Uid));

        // Ten seconds leave room after the death display, so a second payment or a late event
        // would show up in the list.
        fx.Run(10.0);

        Assert.Equal(["income 0.2 reason 0", "kill 0 101 7", "income 0.8 reason " + reason, "disappeared 0 101 7"], fx.Events);
        // Passes for a null list as well as for one of destroyed pieces: what counts is that no
        // live piece is left.
        Assert.Null(deer.meatObjs?.FirstOrDefault(EngineObject.IsAlive));
    }

    // ----- what is missing -----

    public static TheoryData<string> MissingCases => new()
    {
        "vehicle: none", "vehicle: no mover", "vehicle: no path", "helicopter: no controller", "helicopter: no timelines",
        "landing: no controller", "helicopter object: no node", "helicopter object: no tag", "boarding point: none",
        "seat: none", "gun aim: no gun", "gun aim: no marker", "gun fire: no animator", "shell: no container",
        "shell: no marker", "shell: no path", "swoop: no target", "shell hits: no marker", "shell stop: no marker",
    };

    /// <summary>Each task that misses its node, path or controller says so and fails at its first tick, moving nothing.</summary>
    [Theory]
    [MemberData(nameof(MissingCases))]
    public void A_task_missing_its_node_path_or_controller_logs_and_fails(string row)
    {
        // The same set is built for each row, so a row fails for the one thing it takes away or
        // misnames. The helicopter gets no flights, which matters to the row without timelines.
        var helicopterNode = NewHelicopterNode(1);
        var helicopter = helicopterNode.Transform.Find("Pad/Helicopter")!.SceneObject;
        var marker = NewMarker(1);
        var car = NewVehicle("Car");
        PathsTest.MakePath("CarPath1", Vector3.Zero, Vector3.One);
        // Exists for rank 1 alone, so raising the rank to 2 is enough to leave the shell without a
        // path.
        PathsTest.MakePath("ShellPath_1_1", Vector3.Zero, Vector3.One);
        const string Car = """{ "type": "VehicleMoveAction", "fields": { "vehicle": { "var": "Vehicle" }, "pathName": "CarPath" } }""";
        const string Shell = """{ "type": "MoveShellCraterAction", "fields": { "containerPath": "HG{0}Shells", "shellCraterNodeName": "Crater" } }""";
        // The car also serves as the wrong object: it has a path mover but neither a flight
        // controller nor a shell controller.
        SceneObject? vehicle = car;
        // Pairs each row with its task and the exact log text, several lines being joined by a
        // bar. The last arm takes the one row not named, the shell stop. Replacing Crater together
        // with its closing quote changes the node name alone, since elsewhere in that text the
        // word runs on into more letters.
        var (task, expected) = row switch
        {
            "vehicle: none" => (Car, "VehicleMoveAction: no vehicle"),
            "vehicle: no mover" => (Car, "VehicleMoveAction: no path mover on the vehicle Car"),
            "vehicle: no path" => (Car.Replace("CarPath", "BusPath", StringComparison.Ordinal), "VehicleMoveAction: no waypoint path named BusPath1"),
            "helicopter: no controller" => ("""{ "type": "HelicopterMoveAction", "fields": { "vehicle": { "var": "Vehicle" } } }""", "HelicopterMoveAction: no HelicopterTimeLineController on or above Car"),
            "helicopter: no timelines" => ("""{ "type": "HelicopterMoveAction", "fields": { "vehicle": { "var": "Vehicle" } } }""",
                "HelicopterTimeLineController 'Helicopter': no timeline assets. | HelicopterMoveAction: no flight timeline for rank 1 on Helicopter"),
            "landing: no controller" => ("""{ "type": "CheckHelicopterLanding", "fields": { "vehicle": { "var": "Vehicle" } } }""", "CheckHelicopterLanding: no HelicopterTimeLineController on or above Car"),
            "helicopter object: no node" => ("""{ "type": "FindHelicopterObjectAction", "fields": { "TargetNode": "HG{0}Plane", "Target": { "var": "Vehicle" } } }""", "FindHelicopterObjectAction: no active scene object at HG1Plane"),
            "helicopter object: no tag" => ("""{ "type": "FindHelicopterObjectAction", "fields": { "TargetNode": "HG{0}Helicopter", "targetTag": "Boat", "Target": { "var": "Vehicle" } } }""", "FindHelicopterObjectAction: no object tagged Boat below HG1Helicopter"),
            "boarding point: none" => ("""{ "type": "FindHelicopterOnBoardPosAction", "fields": { "TargetNode": "HG{0}Helicopter/Ladder" } }""",
                "GetWorldActorNode为空,参数:HG1Helicopter/Ladder | FindHelicopterOnBoardPosAction: no boarding point at HG1Helicopter/Ladder"),
            "seat: none" => ("""{ "type": "FindHelicopterSitPosAction", "fields": { "plane": { "var": "Vehicle" }, "sitPath": "Saddle" } }""", "FindHelicopterSitPosAction: no seat Saddle on Helicopter"),
            "gun aim: no gun" => ("""{ "type": "GatlingAimAction", "fields": { "plane": { "var": "Vehicle" }, "gunPath": "Cannon" } }""", "GatlingAimAction: no gun Cannon on Helicopter"),
            "gun aim: no marker" => ("""{ "type": "GatlingAimAction", "fields": { "plane": { "var": "Vehicle" } } }""", "GatlingAimAction: no ShellCraterController on (none)"),
            "gun fire: no animator" => ("""{ "type": "GatlingFireAction", "fields": { "plane": { "var": "Vehicle" }, "gunPath": "Seat" } }""", "GatlingFireAction: no animator on the gun Seat of Helicopter"),
            "shell: no container" => (Shell.Replace("HG{0}Shells", "HG{0}Craters", StringComparison.Ordinal), "MoveShellCraterAction: no active scene object at HG1Craters"),
            "shell: no marker" => (Shell.Replace("Crater\"", "Hole\"", StringComparison.Ordinal), "MoveShellCraterAction: no marker Hole below HG1Shells"),
            "shell: no path" => (Shell, "MoveShellCraterAction: no waypoint path named ShellPath_1_2"),
            "swoop: no target" => ("""{ "type": "MoveShellCraterToTargetAction", "fields": { "shellCraterObject": { "var": "Vehicle" } } }""", "MoveShellCraterToTargetAction: the hunter Hunter01 has no target"),
            "shell hits: no marker" => ("""{ "type": "ProcessShellHitAction", "fields": { "shellCraterObject": { "var": "Vehicle" } } }""", "ProcessShellHitAction: no ShellCraterController on Car"),
            _ => ("""{ "type": "StopShellCraterAction", "fields": { "shellCraterObject": { "var": "Vehicle" } } }""", "StopShellCraterAction: no ShellCraterController on Car"),
        };
        if (row == "vehicle: none") vehicle = null;
        // Destroyed at once and not at the end of the frame, so the mover is gone by the first
        // tick.
        if (row == "vehicle: no mover") EngineObject.DestroyImmediate(car.GetComponent<PathMover>()!);
        // These rows get the real helicopter, so that what is missing is the timeline, the seat,
        // the gun, the marker or the animator and not the vehicle.
        if (row.StartsWith("helicopter: no timelines", StringComparison.Ordinal) || row.StartsWith("seat", StringComparison.Ordinal) || row.StartsWith("gun", StringComparison.Ordinal)) vehicle = helicopter;
        if (row == "swoop: no target") vehicle = marker.SceneObject;
        if (row == "shell: no path") rank = 2;

        // Gives the task id 2 so that it can be looked up afterwards. This relies on the task text
        // holding "type" once; a nested task would receive the same id.
        var behavior = Start("""{ "type": "Sequence", "children": [ """ + task.Replace("\"type\"", "\"id\": 2, \"type\"", StringComparison.Ordinal) + """, { "type": "HoldTask" } ] }""", NewHunter(EHuntType.Plane), 0, vehicle);
        fx.Step();

        Assert.Equal(BehaviourStatus.Failure, TaskHarness.TaskById(behavior, 2).Status);
        Assert.Equal(expected, string.Join(" | ", fx.Problems()));
        // The car's path leads from zero to (1, 1, 1), so a move begun in spite of the failure
        // would show here.
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        Assert.False(marker.GetComponent<PathMover>()!.IsMoving);
        // The variable held the car before the step, so null shows that a failed search clears its
        // output and does not leave the old object for later tasks.
        if (row.StartsWith("helicopter object", StringComparison.Ordinal)) Assert.Null(behavior.BehaviorTree!.Variables.GetValue("Vehicle"));
    }
}
