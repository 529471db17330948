using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>A receiver of the benchmark clips' events.</summary>
public sealed class BenchStepCounter : SceneComponent
{
    public int Steps;
    public float Weight;

    public void Step(float weight)
    {
        Steps++;
        Weight += weight;
    }

    public void Breathe() => Steps++;
}

/// <summary>
/// One headless frame of 100 animators that test their transitions' conditions every frame, with clips without
/// events and with clip events (two per 0.5 s pass, one with an argument). The allocation column is the animators'
/// allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    const string Controller = """
    {
      "name": "Walker",
      "clips": [
        { "name": "Idle", "length": 0.5, "loop": true, "events": EVENTS },
        { "name": "Walk", "length": 0.5, "loop": true, "events": EVENTS }
      ],
      "states": [
        { "name": "Idle", "clip": "Idle", "transitions": [ { "to": "Walk", "conditions": [ { "parameter": "Moving", "mode": "If" }, { "parameter": "Speed", "mode": "Greater", "threshold": 0.5 } ] } ] },
        { "name": "Walk", "clip": "Walk", "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "Speed", "mode": "Less", "threshold": 0.5 } ] } ] }
      ],
      "parameters": [ { "name": "Moving", "type": "Bool", "default": true }, { "name": "Speed", "type": "Float" } ]
    }
    """;

    [Params(false, true)]
    public bool ClipEvents { get; set; }

    readonly List<Animator> animators = [];
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        var events = ClipEvents ? """[ { "time": 0.25, "function": "Step", "float": 0.5 }, { "time": 0.75, "function": "Breathe" } ]""" : "[]";
        var controller = AnimatorController.FromJson(Controller.Replace("EVENTS", events, StringComparison.Ordinal));
        for (int i = 0; i < 100; i++)
        {
            var obj = new SceneObject($"walker{i}");
            obj.AddComponent<BenchStepCounter>();
            var animator = obj.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
            animators.Add(animator);
        }

        GameLoop.Run(60); // every event received once, so its receivers are known
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    /// <summary>One frame; every 90 frames the speed parameter changes, so the animators switch state now and then.</summary>
    [Benchmark]
    public void Frame()
    {
        if (++frame % 90 == 0)
        {
            float speed = frame % 180 == 0 ? 0f : 1f;
            foreach (var a in animators) a.SetFloat("Speed", speed);
        }

        GameLoop.Step();
    }
}
