using System.Globalization;
using Engine;
using Game.Tests.Shell.Forms;
using Marrowick;

namespace Game.Tests.Grounds;

/// <summary>The point database over real point files loaded through the resource component.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class NavPathFinderTests : IDisposable
{
    const string Folder = "Assets/_Project_Assets/Json/1/HuntGroundPoints/";
    readonly FormsFixture fx = new();

    public void Dispose() => fx.Dispose();

    static string File(int g) => Folder + "HuntGround" + g + "UniformedPoints.json";

    static string Points(params (float x, float y, float z, int w)[] pts) =>
        "{\"points\":[" + string.Join(",", pts.Select(p => string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{p.x},\"y\":{p.y},\"z\":{p.z},\"w\":{p.w}.0}}"))) + "]}";

    /// <summary>A finder that has loaded the files as they are in the content folder now (a missing file reads as nothing).</summary>
    NavPathFinder Loaded()
    {
        var finder = new SceneObject("NavPathFinder").AddComponent<NavPathFinder>();
        finder.Load(ReadContent);
        return finder;
    }

    string? ReadContent(string path) =>
        System.IO.File.Exists(Path.Combine(fx.Content, path)) ? System.IO.File.ReadAllText(Path.Combine(fx.Content, path)) : null;

    [Fact]
    public void Shipped_files_load_with_nested_rank_lists_and_a_flagged_safe_point()
    {
        var finder = Loaded();
        Assert.True(finder.initiated);
        for (int g = 0; g < 7; g++)
        {
            var pts = finder.uniformedPoints[g].points;
            Assert.NotEmpty(pts);
            for (int r = 0; r < NavPathFinder.maxRank; r++) Assert.Empty(finder.walkableUniformedPoints[g][r].Except(finder.walkableUniformedPoints[g][r + 1]));
            Assert.NotEmpty(finder.walkableUniformedPoints[g][0]);
            var safe = Assert.Single(pts, p => ((int)p.w & NavPathFinder.safePointFlag) != 0);
            Assert.Equal(NavPathFinder.ConverToV3(safe), finder.hgSafePointsV3[g]);
            Assert.Equal(finder.bucketWithRankIds[g].Count, finder.bucketWithRankPoints[g].Count);
        }
    }

    [Fact]
    public void Tags_fill_rank_lists_buckets_and_the_middle_rank1_safe_point()
    {
        fx.Write(File(0), Points((0, 0, 0, 3 | 16), (1, 0, 0, 15 | 32), (2, 0, 0, 1), (3, 0, 0, 0), (4, 0, 0, 1 | 512)));
        var finder = Loaded();
        var lists = finder.walkableUniformedPoints[0];
        Assert.Equal([[3], [2, 3, 4], [2, 3, 4], [0, 2, 3, 4], [0, 2, 3, 4], [0, 2, 3, 4]], lists.Select(l => l.ToArray()).ToArray());
        // Ids in order of first appearance; the never-walkable point's id is listed with no points.
        Assert.Equal([19, 47, 1, 0], finder.GetBucketWithRankIds(0));
        Assert.Equal([[0], [], [2, 4], [3]], finder.bucketWithRankPoints[0].Select(l => l.ToArray()).ToArray());
        // No flagged point: the middle (3 / 2 = index 1) of the rank-1 list [2, 3, 4], whatever the current rank.
        Assert.Equal(new Vector3(3, 0, 0), finder.hgSafePointsV3[0]);
    }

    [Fact]
    public void Nearest_point_honours_the_rank_and_prefers_the_earlier_of_equals()
    {
        fx.Write(File(0), Points((-1, 0, 0, 2 | 256), (1, 0, 0, 1 | 16), (0, 0, 5, 0)));
        var finder = Loaded();
        Assert.Equal(0, finder.GetNearestWalkablePointW(0, Vector3.Zero));
        finder.SetHgRank(0, 1);
        Assert.Equal(17, finder.GetNearestWalkablePointW(0, Vector3.Zero));
        finder.SetHgRank(0, 2);
        Assert.Equal(258, finder.GetNearestWalkablePointW(0, Vector3.Zero));
        Assert.Equal(2, finder.GetNearestWalkablePointBucketWithRank(0, Vector3.Zero));
    }

    [Fact]
    public void Ring_and_cone_queries_keep_their_bounds_and_fall_back()
    {
        var pts = Enumerable.Range(0, 40).Select(i => ((float)i, 0f, 0f, 0)).ToArray();
        fx.Write(File(0), Points(pts));
        var finder = Loaded();
        EngineRandom.InitState(7);
        for (int n = 0; n < 50; n++)
        {
            var p = finder.GetRandomPoseInCircleOfHg(0, NavPathFinder.AnimalType, new Vector3(10, 0, 0), 6f, 3f);
            float d = MathF.Abs(p.x - 10);
            Assert.InRange(d, 3f, 6f);
        }

        // Equal radii: only the points at exactly that distance (x = 5 and x = 15).
        for (int n = 0; n < 20; n++) Assert.Contains(finder.GetRandomPoseInCircleOfHg(0, 2, new Vector3(10, 0, 0), 5f, 5f).x, new[] { 5f, 15f });
        // The offset advances once per call, across queries and grounds.
        int before = finder.curSampling;
        finder.GetRandomPoseInCircleOfHg(3, 2, Vector3.Zero, 1f, 0f);
        finder.GetAnglePosInCircleOfHg(0, 2, Vector3.Zero, 1f, 0f, Vector3.Right, 10f);
        Assert.Equal((before + 2) % 19, finder.curSampling);

        var centre = new Vector3(100, 0, 100);
        Assert.Equal(centre, finder.GetRandomPoseInCircleOfHg(0, 2, centre, 5f, 0f));
        Assert.Equal(Vector3.Zero, finder.GetAnglePosInCircleOfHg(0, 2, centre, 5f, 0f, Vector3.Right, 180f));
        Assert.Equal(0, finder.avaliablePointCount);
        // Cone from x = 10 towards -x: only points left of the centre.
        for (int n = 0; n < 20; n++) Assert.True(finder.GetAnglePosInCircleOfHg(0, 2, new Vector3(10, 0, 0), 8f, 1f, Vector3.Left, 30f).x < 10f);
        // A negative angle holds no direction: nothing is found though the ring is full of points.
        Assert.Equal(Vector3.Zero, finder.GetAnglePosInCircleOfHg(0, 2, new Vector3(10, 0, 0), 8f, 1f, Vector3.Left, -1f));
        Assert.Equal(0, finder.avaliablePointCount);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_ground_number_outside_zero_to_six_is_logged_and_answered_as_a_ground_without_points(int ground)
    {
        fx.Scope.ExpectLog($"Hunting ground {ground} does not exist");
        fx.Write(File(0), Points((1, 0, 1, 0 | 256)));
        var finder = Loaded();
        var centre = new Vector3(1, 2, 3);
        using var log = new LogCapture();
        finder.SetHgRank(ground, 2);
        Assert.Equal(Vector3.Zero, finder.GetRandomPoint(ground, 2));
        Assert.Equal(-1, finder.GetNearestWalkablePointW(ground, centre));
        Assert.Equal(127, finder.GetNearestWalkablePointBucketWithRank(ground, centre));
        Assert.Equal(centre, finder.GetRandomPoseInCircleOfHg(ground, 2, centre, 5f, 0f));
        Assert.Equal(Vector3.Zero, finder.GetAnglePosInCircleOfHg(ground, 2, centre, 5f, 0f, Vector3.Right, 90f));
        Assert.Equal(centre, finder.GetSafeAnglePosInCircleOfHg(ground, 2, centre, 5f, 0f, Vector3.Right, 90f));
        Assert.Equal(-1, finder.GetBwrSeq(ground, 0));
        Assert.Equal(Vector3.Zero, finder.GetRandomPosByBWR(ground, 0));
        Assert.Empty(finder.GetBucketWithRankIds(ground));
        Assert.Equal(10, log.Messages(LogType.Error).Count(m => m == $"Hunting ground {ground} does not exist (the grounds are 0 to 6); answered as a ground without points."));
        Assert.Equal([0, 0, 0, 0, 0, 0, 0], finder.hgRanks);
    }

    [Fact]
    public void Safe_angle_query_relaxes_to_ninety_degrees_then_to_the_ring()
    {
        // One point straight ahead in +z, one off to +x.
        fx.Write(File(0), Points((0, 0, 5, 0), (5, 0, 0.5f, 0)));
        var finder = Loaded();
        Assert.Equal(new Vector3(0, 0, 5), finder.GetSafeAnglePosInCircleOfHg(0, 2, Vector3.Zero, 6f, 1f, Vector3.Forward, 10f));
        // Nothing within 10 degrees of +x-ish down direction; the 90-degree cone about -z holds nothing; the ring holds both.
        var p = finder.GetSafeAnglePosInCircleOfHg(0, 2, Vector3.Zero, 6f, 1f, Vector3.Back, 10f);
        Assert.Contains(p, new[] { new Vector3(0, 0, 5), new Vector3(5, 0, 0.5f) });
        // Towards +x at 10 degrees: (5, 0, 0.5) lies within about 5.7 degrees.
        Assert.Equal(new Vector3(5, 0, 0.5f), finder.GetSafeAnglePosInCircleOfHg(0, 2, Vector3.Zero, 6f, 1f, Vector3.Right, 10f));
        var far = new Vector3(50, 0, 50);
        Assert.Equal(far, finder.GetSafeAnglePosInCircleOfHg(0, 2, far, 6f, 1f, Vector3.Right, 10f));
    }

    [Fact]
    public void The_debug_harness_moves_its_angle_point_into_the_cone_from_the_target_on_each_space_press()
    {
        // Around the agent at (10, 0, 10): one point 2.7 ahead (+z, away from the target), one 2.7 behind; too near and too far ones.
        fx.Write(File(0), Points((10, 0, 12.7f, 0), (10, 0, 7.3f, 0), (10, 0, 11, 0), (10, 0, 14, 0)));
        var harness = new SceneObject("PathFinderTest").AddComponent<PathFinderTest>();
        var angle = new SceneObject("AnglePoint").Transform;
        angle.SetParent(harness.Transform, false);
        new SceneObject("AvailablePoint").Transform.SetParent(harness.Transform, false);
        harness.agent = new SceneObject("Agent").Transform;
        harness.agent.Position = new Vector3(10, 0, 10);
        harness.target = new SceneObject("Target").Transform;
        harness.target.Position = new Vector3(10, 0, 0);
        GameLoop.Step();
        Assert.Same(angle, harness.AnglePoint);
        Assert.Null(harness.RandomPose);
        harness.finder = Loaded();
        GameLoop.Step();
        harness.finder.Load(ReadContent); // its own start loaded the packed files
        Assert.Equal(Vector3.Zero, angle.Position); // no key: nothing moves
        Input.SetKeys([KeyCode.Space]);
        GameLoop.Step();
        Assert.Equal(new Vector3(10, 0, 12.7f), angle.Position);

        // Held, it does not move again; pressed anew with the target ahead, it turns round.
        harness.target.Position = new Vector3(10, 0, 20);
        Input.SetKeys([KeyCode.Space]);
        GameLoop.Step();
        Assert.Equal(new Vector3(10, 0, 12.7f), angle.Position);
        Input.SetKeys([]);
        GameLoop.Step();
        Input.SetKeys([KeyCode.Space]);
        GameLoop.Step();
        Assert.Equal(new Vector3(10, 0, 7.3f), angle.Position);
        Input.Reset();
    }

    [Fact]
    public void Buffer_of_a_crowded_pass_keeps_one_hundred_candidates()
    {
        fx.Write(File(0), Points([.. Enumerable.Range(0, 19 * 250).Select(i => (0f, 0f, (float)(i % 3), 0))]));
        var finder = Loaded();
        EngineRandom.InitState(3);
        var p = finder.GetRandomPoseInCircleOfHg(0, 2, Vector3.Zero, 10f, 0f);
        Assert.Equal(100, finder.avaliablePointCount);
        Assert.Contains(p, finder.avaliablePoints);
    }

    [Fact]
    public void Empty_lists_bad_ranks_missing_buckets_and_missing_files_answer_soundly()
    {
        fx.Write(File(0), Points((2, 0, 2, 3 | 256), (4, 0, 4, 15)));
        System.IO.File.Delete(Path.Combine(fx.Content, File(1)));
        fx.Write(File(2), "{ not json");
        var finder = Loaded();
        fx.Scope.ExpectLog("HuntGround2UniformedPoints.json cannot be read");

        // Rank 0 of ground 0 has no walkable point: the safe point, not a crash.
        Assert.Equal(new Vector3(2, 0, 2), finder.GetRandomPoint(0, NavPathFinder.HumanType));
        Assert.Equal(-1, finder.GetNearestWalkablePointW(0, Vector3.Zero));
        Assert.Equal(127, finder.GetNearestWalkablePointBucketWithRank(0, Vector3.Zero));

        finder.SetHgRank(0, 9);
        Assert.Equal(NavPathFinder.maxRank, finder.hgRanks[0]);
        finder.SetHgRank(0, -1);
        Assert.Equal(0, finder.hgRanks[0]);

        // Id 15 is listed but has no points; id 99 is not listed.
        Assert.Equal(new Vector3(2, 0, 2), finder.GetRandomPosByBWR(0, 15));
        fx.Scope.ExpectLog("bucket 中没有任何点, hgId=0, bwr=15, bwrSeq=1");
        Assert.Equal(new Vector3(2, 0, 2), finder.GetRandomPosByBWR(0, 99));
        fx.Scope.ExpectLog("在 BWR ID 中 找不到 BWR, hgId=0, bwr=99");
        fx.Scope.ExpectLog("bucket 中没有任何点, hgId=0, bwr=99, bwrSeq=-1");

        // Grounds without a file are empty grounds.
        foreach (int g in new[] { 1, 2 })
        {
            Assert.Equal(Vector3.Zero, finder.GetRandomPoint(g, 2));
            Assert.Equal(new Vector3(1, 2, 3), finder.GetRandomPoseInCircleOfHg(g, 2, new Vector3(1, 2, 3), 5f, 0f));
            Assert.Empty(finder.GetBucketWithRankIds(g));
        }
    }

    [Fact]
    public void Start_loads_through_the_resource_loader_and_survives_missing_assets()
    {
        // The content folder's loader answers synchronous loads with nothing: every file counts as missing.
        var finder = new SceneObject("NavPathFinder").AddComponent<NavPathFinder>();
        GameLoop.Step();
        Assert.True(finder.initiated);
        fx.Scope.ExpectLog("LoadAsset为空:Assets/_Project_Assets/Json/1/HuntGroundPoints/HuntGround");
        Assert.Equal(Vector3.Zero, finder.GetRandomPoint(1, NavPathFinder.AnimalType));
        Assert.Equal(new Vector3(3, 0, 3), finder.GetSafeAnglePosInCircleOfHg(6, 2, new Vector3(3, 0, 3), 5f, 0f, Vector3.Right, 30f));
    }

    [Fact]
    public void Helpers_read_bits_round_heights_and_name_files()
    {
        Assert.Equal(3, NavPathFinder.GetRankByW(512 | 256 | 48 | 3));
        Assert.Equal(51, NavPathFinder.GetBucketWithRank(512 | 256 | 48 | 3));
        var finder = new SceneObject("F").AddComponent<NavPathFinder>();
        Assert.Equal(0.5f, finder.GetPointYAccuracyed(0.5625f)); // 4.5 eighths rounds to the even 4
        Assert.Equal(0.75f, finder.GetPointYAccuracyed(0.6875f)); // 5.5 eighths rounds to 6
        Assert.Equal("1/HuntGroundPoints/HuntGround4UniformedPoints", NavPathFinder.GetPointsFilePathAB(4));
    }
}
