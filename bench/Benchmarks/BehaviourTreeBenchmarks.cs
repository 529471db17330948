/*
 * Measures one game-loop step while behaviour trees run on scene objects. Setup resets the static
 * loop to a fixed 1/60 s clock, registers the two task types, parses the tree text once and gives
 * that asset to a component on each new object. Frame then only steps the loop, so the trees carry
 * their progress from one measured frame into the next.
 */
using BehaviourTrees;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>Cost of one frame with 200 running trees of 15 nodes each (a wander loop with a polled condition and an interrupt).</summary>
[MemoryDiagnoser]
public class BehaviourTreeBenchmarks
{
    /// <summary>Runs for a number of updates, then succeeds.</summary>
    public sealed class Busy : ActionTask
    {
        int left;

        public int Frames;

        public override void OnStart() => left = Frames;

        /// <summary>
        /// Succeeds on update number Frames: 20 gives 19 Running results, then Success. With 1, or
        /// with 0 or less, the first update already succeeds.
        /// </summary>
        public override BehaviourStatus OnUpdate() => --left > 0 ? BehaviourStatus.Running : BehaviourStatus.Success;
    }

    public sealed class IsSet : ConditionalTask
    {
        public SharedBool Value = false;

        public override BehaviourStatus OnUpdate() => Value.Value ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }

    /// <summary>
    /// Nothing here sets Shot, so the selector's work falls to the Interrupt branch, whose Busy
    /// counts are 1, 20, 1 and 5.
    /// </summary>
    const string Tree = """
        {"name": "Wander", "variables": [{"name": "Shot", "type": "Bool"}],
         "root": {"type": "Sequence", "children": [
           {"type": "Busy", "fields": {"Frames": 1}},
           {"type": "ReturnSuccess", "children": [{"type": "IsSet", "fields": {"Value": {"var": "Shot"}}}]},
           {"type": "Repeater", "fields": {"RepeatForever": true}, "children": [
             {"type": "Selector", "children": [
               {"type": "Sequence", "fields": {"AbortType": 2}, "children": [
                 {"type": "IsSet", "fields": {"Value": {"var": "Shot"}}}, {"type": "Busy", "fields": {"Frames": 30}}]},
               {"type": "Interrupt", "children": [
                 {"type": "Sequence", "children": [
                   {"type": "Busy", "fields": {"Frames": 1}}, {"type": "Busy", "fields": {"Frames": 20}},
                   {"type": "Busy", "fields": {"Frames": 1}}, {"type": "Busy", "fields": {"Frames": 5}}]}]}]}]}]}}
        """;

    /// <summary>
    /// With 0 the frame has no actors, which gives the loop's own cost to compare against.
    /// </summary>
    [Params(0, 200)]
    public int Trees { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        // The tree text names both tasks by type, so they are registered before it is parsed.
        TaskRegistry.Register<Busy>();
        TaskRegistry.Register<IsSet>();
        var asset = BehaviourTreeAsset.Parse(Tree) ?? throw new InvalidOperationException("tree refused");
        for (int i = 0; i < Trees; i++)
        {
            var tree = new SceneObject($"actor{i}").AddComponent<BehaviourTreeComponent>();
            tree.Asset = asset;
        }

        // 200 trees step 3 + 4 = 7 frames before measuring; 0 trees step 3.
        GameLoop.Run(3 + Trees % 7);
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    [Benchmark]
    public void Frame() => GameLoop.Step();
}
