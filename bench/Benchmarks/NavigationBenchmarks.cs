using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Navigation on a 500-polygon mesh (a 26 x 20 grid of 2 m cells with 20 cells cut out as obstacles): one frame with
/// 200 agents walking and giving way, and one path query across the mesh.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    const int Columns = 26;
    const int Rows = 20;
    const float Cell = 2f;

    readonly List<NavAgent> agents = [];
    readonly NavMeshPath path = new();
    int frame;

    static bool IsHole(int c, int r) => c % 5 == 2 && r % 4 == 2; // 5 x 5 = 25 candidates; keep 20

    static bool Hole(int c, int r) => IsHole(c, r) && c < 22;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset(new FixedStepClock(1.0 / 30.0));
        var data = new NavMeshBuilder("bench").AddGrid(Vector3.Zero, Columns, Rows, Cell, Hole).Build();
        if (data.PolygonCount != 500) throw new InvalidOperationException($"the mesh has {data.PolygonCount} polygons");
        new SceneObject("mesh").AddComponent<NavMeshSurface>().Data = data;

        for (int i = 0; i < 200; i++)
        {
            var obj = new SceneObject($"agent{i}");
            obj.Transform.Position = new Vector3(1f + (i % 25) * 2f, 0f, 1f + (i / 25) * 5f);
            var agent = obj.AddComponent<NavAgent>();
            agent.Speed = 2f + (i % 4) * 0.5f;
            agent.AvoidancePriority = 30 + i % 40;
            agents.Add(agent);
        }

        GameLoop.Step();
        for (int i = 0; i < agents.Count; i++) agents[i].Destination = Target(i, 0);
        GameLoop.Run(30);
    }

    static Vector3 Target(int i, int round) => new(1f + ((i * 7 + round * 3) % 25) * 2f, 0f, 39f - ((i * 3 + round) % 20) * 2f);

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    /// <summary>One frame: every agent moves; those that arrived get a new destination (a path query each).</summary>
    [Benchmark]
    public void FrameWith200Agents()
    {
        GameLoop.Step();
        frame++;
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i].RemainingDistance <= 0.01f) agents[i].Destination = Target(i, frame);
        }
    }

    /// <summary>A path from one corner of the mesh to the other, round the obstacles.</summary>
    [Benchmark]
    public bool PathAcrossTheMesh() => NavMesh.CalculatePath(new Vector3(0.5f, 0f, 0.5f), new Vector3(51.5f, 0f, 39.5f), NavMesh.AllAreas, path);

    /// <summary>The nearest mesh point within 5 m of a point in an obstacle.</summary>
    [Benchmark]
    public bool SamplePositionNearAnObstacle() => NavMesh.SamplePosition(new Vector3(5f, 1f, 5f), out _, 5f, NavMesh.AllAreas);
}
