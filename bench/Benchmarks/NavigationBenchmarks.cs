using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Navigation queries on the 500-polygon mesh of <see cref="NavigationScalingBenchmarks"/> among its 200 walking
/// agents: a path across the mesh and a nearest-point search.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    readonly NavMeshPath path = new();

    [GlobalSetup]
    public void Setup() => NavigationScalingBenchmarks.Populate(new NavigationScalingBenchmarks.Layout(1, 200));

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    /// <summary>A path from one corner of the mesh to the other, round the obstacles.</summary>
    [Benchmark]
    public bool PathAcrossTheMesh() => NavMesh.CalculatePath(new Vector3(0.5f, 0f, 0.5f), new Vector3(51.5f, 0f, 39.5f), NavMesh.AllAreas, path);

    /// <summary>The nearest mesh point within 5 m of a point in an obstacle.</summary>
    [Benchmark]
    public bool SamplePositionNearAnObstacle() => NavMesh.SamplePosition(new Vector3(5f, 1f, 5f), out _, 5f, NavMesh.AllAreas);
}
