using BenchmarkDotNet.Attributes;
using Engine;
using Motion;

namespace Benchmarks;

/// <summary>
/// One headless frame with many running tweens: whole-position tweens, or three concurrent per-axis tweens per
/// object, all looping so they never finish. The memory column is the allocation per frame (expected: none).
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public enum Kind
    {
        Position,
        PerAxis,
        Sequence,
    }

    [Params(1000)]
    public int Tweens { get; set; }

    [Params(Kind.Position, Kind.PerAxis, Kind.Sequence)]
    public Kind Shape { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        int objects = Shape == Kind.PerAxis ? Tweens / 3 : Tweens;
        for (int i = 0; i < objects; i++)
        {
            var t = new SceneObject($"o{i}").Transform;
            switch (Shape)
            {
                case Kind.Position:
                    t.TweenPosition(new Vector3(i, 1f, 2f), 1f + i % 7).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
                    break;
                case Kind.PerAxis:
                    t.TweenPositionX(i, 1f).SetLoops(-1, LoopType.Yoyo);
                    t.TweenPositionY(2f, 1.5f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo);
                    t.TweenPositionZ(-i, 2f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    Motion.Tweens.Sequence()
                        .Append(t.TweenLocalScale(1.2f, 0.15f))
                        .Append(t.TweenLocalScale(0.9f, 0.15f))
                        .AppendInterval(0.2f)
                        .SetLoops(-1);
                    break;
            }
        }

        GameLoop.Run(3); // starts run, every tween has begun
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Motion.Tweens.KillAll();
        GameLoop.Reset();
    }

    [Benchmark]
    public void Frame() => GameLoop.Step();
}
