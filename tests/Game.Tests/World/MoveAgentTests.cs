/*
 * Drives the two move agents, MoveAgent for people and SimpleMoveAgent for animals, over a real
 * mesh and checks when they arrive, how they stop and which avoidance priority they get. The
 * constructor lays the mesh, Actor places a mover on it, and Steps runs the game loop until a
 * condition holds. Many expectations concern arrival inside the MoveTo call itself, so those tests
 * check the callback before any step has run. The animals' priority counters are static and
 * therefore shared between actors.
 */
using Engine;
using Marrowick;

namespace Game.Tests.Grounds;

/// <summary>The move agents on a real navigation mesh (a flat 20 m square) and the fixed-step clock.</summary>
public sealed class MoveAgentTests : ProcessTest
{
    /// <summary>
    /// The base constructor runs first, so the clock with its 0.1 step is set up before the mesh is
    /// laid, and the mesh is there before a test creates an actor.
    /// </summary>
    public MoveAgentTests()
        : base(0.1)
    {
        var mesh = NavMeshData.FromJson("""{ "polygons": [ { "vertices": [[0, 0, 0], [0, 0, 20], [20, 0, 20], [20, 0, 0]] } ] }""");
        new SceneObject("Ground").AddComponent<NavMeshSurface>().Data = mesh;
    }

    /// <summary>
    /// The position is set before the NavAgent is added, and the NavAgent before the mover. The
    /// ground can only be set once the mover exists, so an animal has already drawn a priority by
    /// then and must refresh it to get one for its own ground.
    /// </summary>
    static T Actor<T>(Vector3 at, int ground = 0)
        where T : SceneComponent, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.Transform.Position = at;
        obj.AddComponent<NavAgent>();
        var move = obj.AddComponent<T>();
        if (move is SimpleMoveAgent animal)
        {
            animal.huntgroundId = ground;
            animal.RefreshPriorityDecrease();
        }

        return move;
    }

    /// <summary>
    /// Answers the number of steps taken, from 1, or -1 when the limit runs out. It steps before it
    /// checks, so a condition that already holds still gives 1; 400 steps of 0.1 are 40 seconds of
    /// game time.
    /// </summary>
    static int Steps(Func<bool> until, int max = 400)
    {
        for (int i = 1; i <= max; i++)
        {
            GameLoop.Step();
            if (until()) return i;
        }

        return -1;
    }

    [Fact]
    public void Move_to_the_own_position_arrives_inside_the_call()
    {
        ExpectLog("SimpleMoveAgent cant walk  : animator is null");
        var person = Actor<MoveAgent>(new Vector3(5, 0, 5));
        int arrived = 0;
        person.MoveTo(new Vector3(5, 0, 5), "test", () => arrived++);
        Assert.Equal(1, arrived);
        Assert.False(person.IsWalking);
        Assert.False(person.agent!.Enabled);

        var animal = Actor<SimpleMoveAgent>(new Vector3(8, 0, 8));
        // Needed because an animal with a stop distance of zero does not arrive even when it
        // stands on its target.
        animal.SetStopDistance(0.3f);
        animal.MoveTo(new Vector3(8, 0, 8), "test", () => arrived++);
        Assert.Equal(2, arrived);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false, true)]  // 0.5 < 0 + 0.1 + 0.5
    [InlineData(0.5f, 0.3f, false, false)] // 0.5 >= 0.4
    [InlineData(3f, 0f, true, true)]       // the z difference is ignored
    [InlineData(3f, 0f, false, false)]
    public void Person_arrives_within_stop_distance_plus_margin_plus_offset(float dz, float offset, bool ignoreZ, bool atOnce)
    {
        var person = Actor<MoveAgent>(new Vector3(5, 0, 5));
        person.SetIgnoreZ(ignoreZ);
        bool arrived = false;
        person.MoveToWithoutSample(new Vector3(5, 0, 5 + dz), "test", () => arrived = true, offset, false);
        Assert.Equal(atOnce, arrived);
        if (!atOnce)
        {
            Assert.True(person.IsWalking);
            Assert.NotEqual(-1, Steps(() => arrived));
            // After a walk the same limit applies, with 0.01 for rounding: an offset of 0.3 allows
            // a distance of up to 0.41.
            Assert.True(Vector3.Distance(person.Transform.Position, new Vector3(5, 0, 5 + dz)) < 0.1f + offset + 0.01f);
        }
    }

    [Fact]
    public void Animal_with_stop_distance_zero_never_arrives_and_a_person_does()
    {
        ExpectLog("SimpleMoveAgent cant walk  : animator is null");
        var animal = Actor<SimpleMoveAgent>(new Vector3(2, 0, 2));
        bool animalArrived = false;
        animal.SetStopDistance(0f);
        animal.MoveTo(new Vector3(2, 0, 2), "test", () => animalArrived = true);
        // The animal already stands on its target, yet 50 steps bring no arrival and it still
        // counts as walking.
        Assert.Equal(-1, Steps(() => animalArrived, 50));
        Assert.True(animal.IsWalking);

        var person = Actor<MoveAgent>(new Vector3(2, 0, 10));
        bool personArrived = false;
        person.SetStopDistance(0f);
        person.MoveTo(new Vector3(6, 0, 10), "test", () => personArrived = true);
        Assert.False(personArrived);
        Assert.NotEqual(-1, Steps(() => personArrived));
    }

    [Fact]
    public void Second_move_replaces_the_first_arrival_action()
    {
        var person = Actor<MoveAgent>(new Vector3(2, 0, 2));
        var ran = new List<string>();
        person.MoveTo(new Vector3(10, 0, 2), "first", () => ran.Add("first"));
        person.MoveTo(new Vector3(2, 0, 6), "second", () => ran.Add("second"));
        Assert.NotEqual(-1, Steps(() => ran.Count > 0));
        // The condition is never true, so all 100 steps run; this gives the replaced action time
        // to show up if it were still pending.
        Steps(() => false, 100);
        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void Animals_count_priorities_down_per_ground_and_people_get_ten()
    {
        var ground1 = Enumerable.Range(0, 11).Select(_ => Actor<SimpleMoveAgent>(new Vector3(1, 0, 1), ground: 1)).ToList();
        // Each animal took one value when enabled and one more when its ground was set; read the last value.
        Assert.Equal(10, ground1.Select(a => a.agent!.AvoidancePriority).Distinct().Count());
        // Forgets the draws of the eleven animals above, so that the exact sequence below starts
        // from a known point.
        SimpleMoveAgent.lastPriorityByBase.Clear();
        var priorities = new List<int>();
        var animal = Actor<SimpleMoveAgent>(new Vector3(1, 0, 1), ground: 1);
        for (int i = 0; i < 11; i++)
        {
            animal.RefreshPriorityDecrease();
            priorities.Add(animal.agent!.AvoidancePriority);
        }

        // Creating the animal took 79 for ground 1, so the loop starts at 78. It counts down to 70
        // and wraps to 79, which makes ten values per ground and explains why eleven animals share
        // ten.
        Assert.Equal([78, 77, 76, 75, 74, 73, 72, 71, 70, 79, 78], priorities);
        var other = Actor<SimpleMoveAgent>(new Vector3(1, 0, 1), ground: 2);
        // Ground 2 has its own count and starts at the top, untouched by the draws for ground 1.
        Assert.Equal(79, other.agent!.AvoidancePriority);

        var people = Enumerable.Range(0, 3).Select(_ => Actor<MoveAgent>(new Vector3(3, 0, 3))).ToList();
        people[0].MoveToWithoutSample(new Vector3(6, 0, 6), "test", null, 0f, true);
        Assert.All(people, p => Assert.Equal(10, p.agent!.AvoidancePriority));
    }

    /// <summary>
    /// The mesh ends at x = 20. A person sent to 21 lands on the edge, one sent to 40 finds no
    /// point within 2 and stays where it was; an animal still reaches the edge from 24, so its
    /// search goes further.
    /// </summary>
    [Fact]
    public void Warp_puts_the_actor_on_the_mesh_and_keeps_it_without_a_mesh_point()
    {
        var person = Actor<MoveAgent>(new Vector3(5, 0, 5));
        person.Warp(new Vector3(21, 0, 10));
        Assert.Equal(new Vector3(20, 0, 10), person.Transform.Position);
        Assert.False(person.agent!.Enabled);
        person.Warp(new Vector3(40, 0, 10));
        Assert.Equal(new Vector3(20, 0, 10), person.Transform.Position);
        ExpectLog("no navigation mesh point within 2");

        var animal = Actor<SimpleMoveAgent>(new Vector3(5, 0, 5));
        animal.Warp(new Vector3(24, 0, 10));
        Assert.Equal(new Vector3(20, 0, 10), animal.Transform.Position);
    }

    [Fact]
    public void Stop_leaves_the_arrival_wait_pending_until_the_next_move()
    {
        var person = Actor<MoveAgent>(new Vector3(2, 0, 2));
        person.SetMoveAnimation("Run");
        person.MoveTo(new Vector3(12, 0, 2), "test", () => { });
        person.StopMove();
        Assert.False(person.IsWalking);
        Assert.False(person.agent!.Enabled);
        Assert.Equal("Walk", person.moveAnim);
        Assert.False(person.waitArrive!.IsDone);
        // No step has run, so the person still stands at (2, 0, 2) and arrives inside this call.
        // That leaves no wait behind, and the pending one from the stopped move is gone.
        person.MoveTo(new Vector3(2, 0, 2), "again", null);
        Assert.Null(person.waitArrive);
    }

    [Fact]
    public void The_click_debug_aid_sends_its_agent_to_the_point_under_the_pointer_and_logs_the_arrival()
    {
        ExpectLog("到达点击");
        Screen.SetSize(800, 600);
        var camera = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(12, 30, 8);
        camera.Transform.Rotation = Quaternion.Euler(90, 0, 0); // looking straight down
        var floor = new SceneObject("Floor").AddComponent<BoxCollider>();
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, level with the mesh.
        floor.Transform.Position = new Vector3(10, -0.5f, 10);
        floor.Size = new Vector3(20, 1, 20);
        var person = Actor<MoveAgent>(new Vector3(3, 0, 3));
        person.SceneObject.AddComponent<MoveToClickPoint>();
        using var log = new LogCapture();
        MyCommon.ImmediateLines.Clear();

        GameLoop.Step(); // no press
        Assert.False(person.IsWalking);
        // (400, 300) is the centre of the 800 by 600 screen, so the ray runs straight down from
        // the camera and hits the floor at (12, 0, 8). The button is held for one step only.
        Input.SetPointer(new Vector2(400, 300), true, false, false, Vector2.Zero);
        GameLoop.Step();
        Input.SetPointer(new Vector2(400, 300), false, false, false, Vector2.Zero);
        var line = Assert.Single(MyCommon.ImmediateLines.Segments);
        Assert.Equal((new Vector3(12, 30, 8), Color.Red), (line.From, line.Color));
        Assert.True((line.To - new Vector3(12, 0, 8)).Magnitude < 1e-3f, $"hit at {line.To}");
        Assert.True(person.IsWalking);

        Assert.True(Steps(() => log.Messages(LogType.Error).Contains("到达点击")) > 0);
        Assert.True((person.Transform.Position - new Vector3(12, 0, 8)).Magnitude < 0.5f);
        Assert.Single(log.Messages(LogType.Error));
        // The drawn segments and the input are static, so they are reset here to keep them out of
        // later tests.
        MyCommon.ImmediateLines.Clear();
        Input.Reset();
    }
}
