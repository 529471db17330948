/*
 * Checks nearest-point sampling, path finding, mesh rays and JSON loading of navigation meshes. A
 * test puts a mesh in the world by way of a NavMeshSurface, filled from a resource (SampleGround)
 * or from data built in code (Surface), and the static NavMesh queries then search the active
 * surfaces without being handed one. Expected points come from the sample ground: x runs 0 to 20
 * and z 0 to 12, the pond spans (8, 4) to (12, 8) in x and z, and the ramp climbs from z = 12 to
 * the deck's edge at z = 16, height 1.
 */
using Engine.Tests.Maths;

namespace Engine.Tests.Navigation;

/// <summary>Queries on the sample ground: a 20 x 12 field around a 4 x 4 pond, with a ramp up to a deck in area 1.</summary>
public sealed class NavMeshQueryTests : WorldTest
{
    /// <summary>
    /// Puts the sample mesh in the world. The check on Data makes a failed load stop the test here,
    /// not later as an unexplained miss in a query.
    /// </summary>
    internal static NavMeshSurface SampleGround()
    {
        var surface = new SceneObject("ground").AddComponent<NavMeshSurface>();
        surface.ResourcePath = "Navigation/SampleGround";
        // The surface loads its resource when enabled; re-enable after setting the path as a template would.
        surface.Enabled = false;
        surface.Enabled = true;
        Assert.NotNull(surface.Data);
        return surface;
    }

    /// <summary>
    /// Setting Data directly needs no toggling of Enabled: callers query the mesh straight after
    /// this returns.
    /// </summary>
    internal static NavMeshSurface Surface(NavMeshData data, string name = "mesh")
    {
        var surface = new SceneObject(name).AddComponent<NavMeshSurface>();
        surface.Data = data;
        return surface;
    }

    /// <summary>
    /// Bit n of a mask admits area n, so this lets in area 0 and shuts out the deck, whose bit is 1
    /// &lt;&lt; 1 = 2.
    /// </summary>
    const int GroundOnly = 1 << 0;

    /// <summary>
    /// Each row is a label, query point, greatest distance, area mask, whether a point is found,
    /// and which. In the pond, (10, 0, 5) lies 1 from the south bank but 2 from the sides, so z = 4
    /// wins; the centre (10, 0, 6) is 2 from every bank, beyond 1.5. The ramp row steps one unit
    /// along the normal, so the nearest point is where it began. With area 0 only, the deck point
    /// falls back 2 units to the top of the ramp, within 2.5.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, bool, Vector3> Samples => new()
    {
        { "inside", new Vector3(5, 0, 2), 0.5f, NavMesh.AllAreas, true, new Vector3(5, 0, 2) },
        { "above the ground", new Vector3(5, 1.5f, 2), 2f, NavMesh.AllAreas, true, new Vector3(5, 0, 2) },
        { "in the pond, near its south bank", new Vector3(10, 0, 5), 2f, NavMesh.AllAreas, true, new Vector3(10, 0, 4) },
        { "over the ramp, along its normal", new Vector3(10, 0.5f, 14) + new Vector3(0, 4, -1).Normalized, 2f, NavMesh.AllAreas, true, new Vector3(10, 0.5f, 14) },
        { "in the pond, too far", new Vector3(10, 0, 6), 1.5f, NavMesh.AllAreas, false, Vector3.PositiveInfinity },
        { "off the field", new Vector3(-3, 0, 2), 2f, NavMesh.AllAreas, false, Vector3.PositiveInfinity },
        { "on the deck", new Vector3(10, 1, 18), 0.1f, NavMesh.AllAreas, true, new Vector3(10, 1, 18) },
        { "on the deck, area 0 only", new Vector3(10, 1, 18), 2.5f, GroundOnly, true, new Vector3(10, 1, 16) },
        { "on the far mesh", new Vector3(101, 0.5f, 1), 1f, NavMesh.AllAreas, true, new Vector3(101, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_position_finds_the_nearest_mesh_point_within_the_distance(string what, Vector3 point, float maxDistance, int mask, bool found, Vector3 expected)
    {
        SampleGround();
        // A second surface is active in every row, so sampling has to search both. It starts at x
        // = 100, out of reach of all rows but the last.
        Surface(new NavMeshBuilder("far").AddGrid(new Vector3(100, 0, 0), 4, 4, 1f).Build(), "far");

        Assert.True(found == NavMesh.SamplePosition(point, out var hit, maxDistance, mask), what);
        Assert.Equal(found, hit.Hit);
        if (found)
        {
            Near.Equal(expected, hit.Position);
            Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 4);
            // The hit reports the bit of the area it landed in, not the mask asked for. The deck
            // gives 1 << 1 = 2; the deck row limited to area 0 lands on the ramp and gives 1.
            Assert.Equal(what == "on the deck" ? 2 : 1, hit.Mask);
        }
        else
        {
            Assert.Equal(Vector3.PositiveInfinity, hit.Position);
            Assert.Equal(float.PositiveInfinity, hit.Distance);
        }
    }

    [Fact]
    public void A_surface_counts_only_while_enabled()
    {
        var surface = SampleGround();
        surface.Enabled = false;
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 2), out _, 1f, NavMesh.AllAreas));
        surface.Enabled = true;
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 2), out _, 1f, NavMesh.AllAreas));
        EngineObject.Destroy(surface.SceneObject);
        // A frame runs between Destroy and the check, so the test also holds when destruction
        // waits for the end of the frame.
        GameLoop.Step();
        Assert.Empty(NavMesh.ActiveSurfaces);
    }

    [Fact]
    public void A_missing_mesh_resource_is_logged_and_leaves_the_surface_empty()
    {
        ExpectLog("Navigation mesh 'Navigation/Missing' not found.");
        var surface = new SceneObject("ground").AddComponent<NavMeshSurface>();
        surface.ResourcePath = "Navigation/Missing";
        surface.Enabled = false;
        surface.Enabled = true;
        Assert.Null(surface.Data);
        // Enabled is true here, yet the surface is not listed: without a mesh it does not count as
        // active.
        Assert.Empty(NavMesh.ActiveSurfaces);
    }

    [Fact]
    public void A_path_goes_round_the_pond_by_its_corners()
    {
        SampleGround();
        var path = new NavMeshPath();
        // Start and goal face each other across the middle of the pond, so the ways round by x = 8
        // and x = 12 are equally long and either may be chosen.
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 2), new Vector3(10, 0, 10), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(4, path.Corners.Count);
        Near.Equal(new Vector3(10, 0, 2), path.Corners[0]);
        float side = path.Corners[1].x;
        Assert.True(side is 8f or 12f, $"corner at {path.Corners[1]}");
        Near.Equal(new Vector3(side, 0, 4), path.Corners[1]);
        Near.Equal(new Vector3(side, 0, 8), path.Corners[2]);
        Near.Equal(new Vector3(10, 0, 10), path.Corners[3]);
        // Two slanted legs of √(2² + 2²) = √8 and 4 along the bank, about 9.66 in all.
        Assert.Equal(4f + 2f * MathF.Sqrt(8f), path.Length, 3);

        // The same query gives the same path.
        var again = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(10, 0, 2), new Vector3(10, 0, 10), NavMesh.AllAreas, again);
        // With two equally short routes this holds only if the tie is broken the same way each
        // time.
        Assert.Equal(path.Corners, again.Corners);
    }

    [Fact]
    public void A_straight_path_has_only_its_ends_and_a_climb_follows_the_ramp()
    {
        SampleGround();
        var path = new NavMeshPath();
        // This line passes through the pond's centre (10, 6), so by symmetry the bends at (12, 4)
        // and (8, 8) cost the same.
        NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(19, 0, 11), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(3, path.Corners.Count); // the straight line crosses the pond: one bend at a corner of it
        var corner = path.Corners[1];
        Assert.True(corner == new Vector3(12, 0, 4) || corner == new Vector3(8, 0, 8), $"bend at {corner}");

        // At x = 2 the way is clear of the pond. The path object is reused, so the count of 2 also
        // shows that the three earlier corners were replaced.
        NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(2, 0, 11), NavMesh.AllAreas, path);
        Assert.Equal(2, path.Corners.Count);

        NavMesh.CalculatePath(new Vector3(10, 0, 10), new Vector3(10, 1, 19), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Near.Equal(new Vector3(10, 1, 19), path.End);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        SampleGround();
        var path = new NavMeshPath();

        // The deck is area 1: without it the path stops at the top of the ramp.
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 10), new Vector3(10, 1, 19), GroundOnly, path));
        // CalculatePath returned true although the goal was not reached, so a caller has to read
        // Status to tell a partial path from a complete one.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Near.Equal(new Vector3(10, 1, 16), path.End);

        // A target off every mesh.
        NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(30, 0, 2), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Near.Equal(new Vector3(20, 0, 2), path.End);

        // A start off every mesh.
        Assert.False(NavMesh.CalculatePath(new Vector3(30, 0, 2), new Vector3(2, 0, 2), NavMesh.AllAreas, path));
        // Only a start off the mesh makes the call fail here; the corners left in the reused path
        // by the query before are cleared.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void A_mesh_ray_stops_at_the_bank_and_passes_over_open_ground()
    {
        SampleGround();
        // True means the ray was stopped: it leaves z = 2 and meets the bank at z = 4, hence the
        // distance of 2.
        Assert.True(NavMesh.Raycast(new Vector3(10, 0, 2), new Vector3(10, 0, 10), out var hit, NavMesh.AllAreas));
        Assert.True(hit.Hit);
        Near.Equal(new Vector3(10, 0, 4), hit.Position);
        Assert.Equal(2f, hit.Distance, 4);

        Assert.False(NavMesh.Raycast(new Vector3(2, 0, 2), new Vector3(2, 0, 11), out hit, NavMesh.AllAreas));
        // An unhindered ray returns false but still fills in the hit, with the ray's end as its
        // position.
        Near.Equal(new Vector3(2, 0, 11), hit.Position);
    }

    /// <summary>
    /// Each text breaks one rule. In "not convex" the corner (1, 0, 1) lies inside the triangle of
    /// the other three. "Upright" stands in the plane z = 0 and covers no ground seen from above.
    /// Area 32 has no bit in a 32-bit mask, which ends at 31. In the last, the first, second and
    /// fourth polygons share the edge (0,0,0) to (0,0,1).
    /// </summary>
    public static TheoryData<string, string> BadMeshes => new()
    {
        { "not JSON", "{ polygons: " },
        { "no polygons", "{ \"name\": \"x\" }" },
        { "two corners", "{ \"polygons\": [ { \"vertices\": [[0,0,0],[1,0,0]] } ] }" },
        { "a short vertex", "{ \"polygons\": [ { \"vertices\": [[0,0,0],[1,0],[1,0,1]] } ] }" },
        { "not convex", "{ \"polygons\": [ { \"vertices\": [[0,0,0],[0,0,4],[1,0,1],[4,0,0]] } ] }" },
        { "upright", "{ \"polygons\": [ { \"vertices\": [[0,0,0],[0,1,0],[1,1,0],[1,0,0]] } ] }" },
        { "area out of range", "{ \"polygons\": [ { \"area\": 32, \"vertices\": [[0,0,0],[0,0,1],[1,0,1]] } ] }" },
        {
            "an edge of three polygons",
            "{ \"polygons\": [ { \"vertices\": [[0,0,0],[0,0,1],[1,0,0]] }, { \"vertices\": [[0,0,0],[0,0,1],[-1,0,0]] }, { \"vertices\": [[0,0,0],[0,1,1],[-1,1,0]] }, { \"vertices\": [[0,0,0],[0,0,1],[-1,0.5,0.5]] } ] }"
        },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_malformed_mesh_is_refused_with_a_format_error(string what, string json)
    {
        // Catching any exception lets the failure message name the row and the type that came
        // instead.
        var ex = Record.Exception(() => NavMeshData.FromJson(json));
        Assert.True(ex is FormatException, $"{what}: {ex?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void A_mesh_survives_a_round_trip_through_its_json_and_either_winding_builds()
    {
        var data = NavMeshData.FromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Navigation", "SampleGround.json")));
        var copy = NavMeshData.FromJson(data.ToJson());
        Assert.Equal(data.PolygonCount, copy.PolygonCount);
        Assert.Equal(data.VertexCount, copy.VertexCount);
        // Comparing index by index means the order of the polygons has to survive as well.
        for (int i = 0; i < data.PolygonCount; i++) Assert.Equal(data.GetPolygon(i), copy.GetPolygon(i));

        // The triangles wind opposite ways and share the diagonal from (0, 0, 0) to (1, 0, 1). The
        // path starts in the first and ends in the second, so a complete path with no bend shows
        // that they were joined across it.
        var cw = new NavMeshBuilder().AddPolygon([new(0, 0, 0), new(0, 0, 1), new(1, 0, 1)]).AddPolygon([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)]).Build();
        Surface(cw);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(0.1f, 0, 0.8f), new Vector3(0.9f, 0, 0.1f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.Corners.Count);
    }
}
