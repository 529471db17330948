using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>Cost of one headless frame: empty, and with many objects each running one updating component.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    sealed class Spinner : SceneComponent
    {
        float angle;

        protected override void Update()
        {
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Quaternion.Euler(0f, angle, 0f);
        }
    }

    [Params(0, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        for (int i = 0; i < Objects; i++) new SceneObject($"o{i}").AddComponent<Spinner>();
        GameLoop.Run(3); // starts run, lists settle
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    [Benchmark]
    public void Frame() => GameLoop.Step();
}
