using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One frame of walking agents at constant density: each surface is the same 500-polygon mesh (a 26 x 20 grid of
/// 2 m cells with 20 cells cut out) holding the same number of agents, laid side by side; more agents means more
/// surfaces. A cost that grows linearly in the agents keeps the time per agent flat across the layouts.
/// </summary>
[MemoryDiagnoser]
public class NavigationScalingBenchmarks
{
    const int Columns = 26;
    const int Rows = 20;
    const float Cell = 2f;
    const float SurfacePitch = Columns * Cell + 8f;

    /// <summary>How many surfaces and how many agents on each.</summary>
    public readonly record struct Layout(int Surfaces, int PerSurface)
    {
        public override string ToString() => $"{Surfaces * PerSurface} on {Surfaces}";
    }

    public static IEnumerable<Layout> Layouts => [new(1, 200), new(4, 200), new(16, 200), new(7, 160)];

    [ParamsSource(nameof(Layouts))]
    public Layout Agents { get; set; }

    List<NavAgent> agents = [];
    int frame;

    static bool Hole(int c, int r) => c % 5 == 2 && r % 4 == 2 && c < 22;

    /// <summary>Builds the surfaces and agents of <paramref name="layout"/>, each agent walking to its first target.</summary>
    internal static List<NavAgent> Populate(Layout layout)
    {
        GameLoop.Reset(new FixedStepClock(1.0 / 30.0));
        var agents = new List<NavAgent>();
        for (int s = 0; s < layout.Surfaces; s++)
        {
            float x0 = s * SurfacePitch;
            var data = new NavMeshBuilder($"bench{s}").AddGrid(new Vector3(x0, 0f, 0f), Columns, Rows, Cell, Hole).Build();
            if (data.PolygonCount != 500) throw new InvalidOperationException($"the mesh has {data.PolygonCount} polygons");
            new SceneObject($"mesh{s}").AddComponent<NavMeshSurface>().Data = data;
            for (int i = 0; i < layout.PerSurface; i++)
            {
                var obj = new SceneObject($"agent{s}.{i}");
                obj.Transform.Position = new Vector3(x0 + 1f + (i % 25) * 2f, 0f, 1f + (i / 25) * 5f);
                var agent = obj.AddComponent<NavAgent>();
                agent.Speed = 2f + (i % 4) * 0.5f;
                agent.AvoidancePriority = 30 + i % 40;
                agents.Add(agent);
            }
        }

        GameLoop.Step();
        for (int i = 0; i < agents.Count; i++) agents[i].Destination = Target(layout, i, 0);
        GameLoop.Run(30);
        return agents;
    }

    static Vector3 Target(Layout layout, int i, int round) =>
        new((i / layout.PerSurface) * SurfacePitch + 1f + ((i * 7 + round * 3) % 25) * 2f, 0f, 39f - ((i * 3 + round) % 20) * 2f);

    [GlobalSetup]
    public void Setup() => agents = Populate(Agents);

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    /// <summary>One frame: every agent moves; those that arrived get a new destination (a path query each).</summary>
    [Benchmark]
    public void Frame()
    {
        GameLoop.Step();
        frame++;
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i].RemainingDistance <= 0.01f) agents[i].Destination = Target(Agents, i, frame);
        }
    }
}
