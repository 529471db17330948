/*
 * Runs navigation agents through the game loop frame by frame and checks where they go, when they
 * stop and how they avoid each other. Tests put down a walkable surface first, then create agents,
 * step once, and only then set destinations. The loop and the surface are shared by all agents in
 * a test, so a helper such as HeadOn builds the full scene and returns recorded positions for the
 * caller to judge. Frames last 0.1 s, so 2 m/s means 0.2 m per frame.
 */
using Engine.Tests.Maths;

namespace Engine.Tests.Navigation;

public sealed class NavAgentTests : WorldTest
{
    /// <summary>
    /// The object is placed before the component is added, because the agent takes its place on the
    /// mesh when it is enabled. The surface must therefore exist before this is called.
    /// </summary>
    static NavAgent Agent(string name, Vector3 at, int priority = 50, float speed = 2f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.AvoidancePriority = priority;
        agent.Speed = speed;
        return agent;
    }

    /// <summary>An open 20 x 20 field of 1 m cells.</summary>
    static void OpenField() => NavMeshQueryTests.Surface(new NavMeshBuilder("field").AddGrid(Vector3.Zero, 20, 20, 1f).Build());

    /// <summary>
    /// The condition runs before each step and once more in the final assertion, so it must
    /// tolerate being called again after it has become true.
    /// </summary>
    static void RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++) GameLoop.Step();
        Assert.True(done(), "did not finish in time");
    }

    [Fact]
    public void An_agent_walks_round_the_pond_and_stops_within_its_stopping_distance()
    {
        NavMeshQueryTests.SampleGround();
        var agent = Agent("walker", new Vector3(10, 0.3f, 1));
        agent.StoppingDistance = 0.5f;
        GameLoop.Step(); // starts run; the agent stands on the mesh from its enable on
        // The object started 0.3 above the ground; the agent has been put down on the mesh at
        // height 0.
        Near.Equal(new Vector3(10, 0, 1), agent.NextPosition);

        agent.Destination = new Vector3(10, 0, 11);
        // The path is planned inside the assignment, so it is there without another step.
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Near.Equal(new Vector3(10, 0, 11), agent.Destination);
        float planned = agent.RemainingDistance;
        // The straight line is 10 long and crosses the pond, so a path round it has to be longer.
        Assert.True(planned > 10f);

        int frames = 0;
        RunUntil(() =>
        {
            var p = agent.NextPosition;
            // The pond covers x 8 to 12 and z 4 to 8. The 0.01 margin lets the agent brush its
            // edge.
            Assert.False(p.x > 8.01f && p.x < 11.99f && p.z > 4.01f && p.z < 7.99f, $"in the pond at {p}");
            Assert.Equal(p, agent.Transform.Position);
            // Counts calls, not steps: RunUntil asks once before the first step and once after the
            // last, so the total is two above the steps taken. The upper bound below leaves room
            // for that.
            frames++;
            return agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero;
        });

        float distance = Vector3.Distance(agent.Destination, agent.NextPosition);
        // A step covers 0.2 m, so the agent may end at most one step inside the stopping distance,
        // between 0.3 and 0.5.
        Assert.True(distance <= 0.5f && distance > 0.5f - 2f * 0.1f, $"stopped {distance} from the destination");
        // Time taken is the path length at 2 m/s (0.1 s frames).
        Assert.InRange(frames, (int)((planned - 0.5f) / 0.2f), (int)((planned - 0.5f) / 0.2f) + 4);

        var rest = agent.NextPosition;
        GameLoop.Run(5);
        Assert.Equal(rest, agent.NextPosition);
    }

    [Fact]
    public void Without_auto_braking_the_agent_walks_to_the_end_and_up_the_ramp()
    {
        NavMeshQueryTests.SampleGround();
        var agent = Agent("climber", new Vector3(10, 0, 10), speed: 3f);
        agent.StoppingDistance = 1f;
        // With braking off, the stopping distance of 1 no longer holds the agent back, and it
        // walks until nothing remains.
        agent.AutoBraking = false;
        GameLoop.Step();
        agent.Destination = new Vector3(10, 1, 19);
        RunUntil(() => agent.RemainingDistance == 0f);
        Near.Equal(new Vector3(10, 1, 19), agent.NextPosition);
    }

    [Fact]
    public void Stopping_warping_and_disabling()
    {
        OpenField();
        var agent = Agent("a", new Vector3(2, 0, 2));
        GameLoop.Step();
        agent.Destination = new Vector3(18, 0, 2);
        GameLoop.Run(3);
        var at = agent.NextPosition;
        // Three frames at 0.2 m give 0.6, so the agent has full speed from its first frame.
        Assert.Equal(0.6f, at.x - 2f, 3);

        agent.IsStopped = true;
        GameLoop.Run(3);
        Assert.Equal(at, agent.NextPosition);
        // Stopping only pauses the walk; the path is kept for later.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;

        // A warp puts the agent on the mesh and drops the path; a warp far from any mesh changes nothing.
        Assert.True(agent.Warp(new Vector3(5, 1, 5)));
        Near.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.Warp(new Vector3(50, 0, 50)));
        Near.Equal(new Vector3(5, 0, 5), agent.Transform.Position);

        // Disabled: the destination still reads back, the agent does not move, and a new destination waits for the enable.
        agent.Destination = new Vector3(5, 0, 15);
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Near.Equal(new Vector3(5, 0, 15), agent.Destination);
        agent.Destination = new Vector3(15, 0, 5);
        // While disabled no path can be planned, so the request stays pending.
        Assert.True(agent.PathPending);
        var still = agent.NextPosition;
        GameLoop.Run(5);
        Assert.Equal(still, agent.NextPosition);

        agent.Enabled = true;
        // Enabling plans the waiting request at once, before any step.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        GameLoop.Run(5);
        Assert.True(agent.NextPosition.x > still.x + 0.9f);

        // Moving the object by hand puts the agent where the object is.
        agent.Transform.Position = new Vector3(3, 0, 3);
        GameLoop.Step();
        // The path is still active, so the agent may already have walked one step of 0.2 from the
        // new place.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 3), agent.NextPosition) <= 0.2f + 1e-4f);
    }

    /// <summary>
    /// Two agents walk towards each other along x = 10 of a 20 x 20 field at <paramref name="origin"/>; answers the x
    /// values (from the field's corner) each took. <paramref name="bystanders"/> agents stand on a second field 100 m
    /// off on the same mesh.
    /// </summary>
    static (List<float> A, List<float> B, float Closest) HeadOn(int priorityA, int priorityB, bool bEnabled = true, Vector3 origin = default, float speed = 2f, int bystanders = 0)
    {
        var aside = origin + new Vector3(100, 0, 0);
        NavMeshQueryTests.Surface(new NavMeshBuilder("field").AddGrid(origin, 20, 20, 1f).AddGrid(aside, 20, 20, 1f).Build());
        var a = Agent("a", origin + new Vector3(10, 0, 1), priorityA, speed);
        var b = Agent("b", origin + new Vector3(10, 0, 19), priorityB, speed);
        // Bystanders fill the far field in rows of 20, at cell centres. Priority 0 would make a
        // and b give way to them if distance were ignored.
        for (int i = 0; i < bystanders; i++) Agent($"by{i}", aside + new Vector3(0.5f + i % 20, 0, 0.5f + i / 20), 0);
        GameLoop.Step();
        a.Destination = origin + new Vector3(10, 0, 19);
        b.Destination = origin + new Vector3(10, 0, 1);
        // Disabled only after its destination is set, so b has somewhere to go and still must not
        // move.
        b.Enabled = bEnabled;
        var xa = new List<float>();
        var xb = new List<float>();
        float closest = float.PositiveInfinity;
        // 150 frames are 15 s. The 18 m walk takes 9 s at 2 m/s, which leaves time for a detour.
        for (int i = 0; i < 150; i++)
        {
            GameLoop.Step();
            xa.Add(a.NextPosition.x - origin.x);
            xb.Add(b.NextPosition.x - origin.x);
            closest = MathF.Min(closest, Vector3.Distance(a.NextPosition, b.NextPosition));
        }

        Assert.True(Vector3.Distance(a.NextPosition, origin + new Vector3(10, 0, 19)) < 0.01f, $"a ended at {a.NextPosition}");
        if (bEnabled) Assert.True(Vector3.Distance(b.NextPosition, origin + new Vector3(10, 0, 1)) < 0.01f, $"b ended at {b.NextPosition}");
        return (xa, xb, closest);
    }

    [Fact]
    public void The_lower_priority_value_keeps_its_line_and_the_other_gives_way()
    {
        var (xa, xb, closest) = HeadOn(10, 50);
        // Exact equality: the agent with the lower value must not be nudged sideways at all.
        Assert.All(xa, x => Assert.Equal(10f, x));
        Assert.Contains(xb, x => x < 9.5f); // b turned to its right (west, walking south)
        Assert.True(closest >= 0.9f, $"came within {closest}");
    }

    /// <summary>Agents find each other wherever they meet: below zero, far out, at a reach wider than the lookup grid, among many others.</summary>
    [Theory]
    [InlineData(-37.5f, -61f, 2f, 0)]
    [InlineData(5000f, 3000f, 2f, 0)]
    [InlineData(0f, 0f, 40f, 0)]
    [InlineData(-3f, 2f, 2f, 300)]
    public void Giving_way_finds_the_other_agent_wherever_the_two_meet(float x, float z, float speed, int bystanders)
    {
        var (xa, xb, closest) = HeadOn(10, 50, origin: new Vector3(x, 0, z), speed: speed, bystanders: bystanders);
        // Far from zero, floats are coarser: near 5000 they lie about 0.0005 apart, so subtracting
        // the origin needs a small tolerance.
        Assert.All(xa, v => Assert.Equal(10f, v, 0.001f));
        Assert.Contains(xb, v => v < 9.5f);
        Assert.True(closest >= 0.9f, $"came within {closest}");
    }

    [Fact]
    public void Equal_priorities_both_watch_out_and_the_first_to_see_the_other_turns_right()
    {
        // Both give way; a moves first each frame, so b is the first to find the two on a collision course.
        var (xa, xb, closest) = HeadOn(30, 30);
        Assert.All(xa, x => Assert.Equal(10f, x));
        Assert.Contains(xb, x => x < 9.5f);
        Assert.True(closest >= 0.9f, $"came within {closest}");
    }

    [Fact]
    public void A_disabled_agent_neither_moves_nor_blocks()
    {
        // b has the stronger priority, 0, so a would go round it if disabled agents counted. The
        // destination of a is the very spot where b stands, which brings the closest distance to
        // almost nothing.
        var (xa, xb, closest) = HeadOn(50, 0, bEnabled: false);
        Assert.All(xa, x => Assert.Equal(10f, x));
        Assert.All(xb, x => Assert.Equal(10f, x));
        Assert.True(closest < 0.1f); // a walked right through b's place
    }

    /// <summary>
    /// The walker has priority 30: it avoids 29 and its equal 30, and ignores 31.
    /// </summary>
    [Theory]
    [InlineData(29, true)]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void An_agent_goes_round_a_standing_agent_of_lower_or_equal_priority_value_only(int standing, bool goesRound)
    {
        OpenField();
        var walker = Agent("walker", new Vector3(10, 0, 1), 30);
        Agent("standing", new Vector3(10, 0, 10), standing);
        GameLoop.Step();
        walker.Destination = new Vector3(10, 0, 19);
        bool offLine = false;
        RunUntil(() =>
        {
            // Accumulates over the whole walk, since the agent is back on x = 10 at the end and a
            // last look would miss the detour.
            offLine |= walker.NextPosition.x != 10f;
            return walker.RemainingDistance == 0f;
        });
        Assert.Equal(goesRound, offLine);
    }

    static List<Vector3> Crowd()
    {
        // Starts the loop afresh with a fixed clock, so that both runs begin from the same state
        // and have equal frame times.
        GameLoop.Reset(new FixedStepClock(0.1));
        NavMeshQueryTests.SampleGround();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 6; i++)
        {
            agents.Add(Agent($"n{i}", new Vector3(1 + i * 3, 0, 1), priority: 40 + i % 3, speed: 1.5f + 0.25f * i));
            agents.Add(Agent($"s{i}", new Vector3(1 + i * 3, 0, 11), priority: 40 + i % 2, speed: 2f));
        }

        GameLoop.Step();
        // Agents from the two rows alternate in the list, so even ones go to z = 11 and odd ones
        // to z = 1. The x targets fall from 19 to 2.5 as the starts rise, which makes the paths
        // cross and forces avoidance.
        for (int i = 0; i < agents.Count; i++) agents[i].Destination = new Vector3(19 - i * 1.5f, 0, i % 2 == 0 ? 11 : 1);
        var trace = new List<Vector3>();
        for (int f = 0; f < 120; f++)
        {
            GameLoop.Step();
            foreach (var a in agents) trace.Add(a.NextPosition);
        }

        return trace;
    }

    [Fact]
    public void The_same_steps_give_the_same_positions()
    {
        var first = Crowd();
        var second = Crowd();
        Assert.Equal(first.Count, second.Count);
        // Equals compares exactly, where == would hide small drift between the runs.
        for (int i = 0; i < first.Count; i++) Assert.True(first[i].Equals(second[i]), $"step {i}: {first[i]} vs {second[i]}");
    }
}
