using Engine;

namespace BehaviourTrees.Tests;

/// <summary>
/// A leaf that records its hooks in <see cref="Trace"/> as "name.hook" and answers from <see cref="Results"/> (one
/// per update over its whole life, the last repeating), or from a script registered under its friendly name.
/// </summary>
public sealed class Probe : ActionTask
{
    public static readonly List<string> Trace = [];
    public static readonly Dictionary<string, Func<Probe, BehaviourStatus>> Scripts = new(StringComparer.Ordinal);

    public BehaviourStatus[] Results = [BehaviourStatus.Success];

    public int Updates { get; private set; }

    public int Awakes { get; private set; }

    public int Completions { get; private set; }

    public override void OnAwake() => Awakes++;

    public override void OnStart() => Trace.Add(FriendlyName + ".start");

    public override BehaviourStatus OnUpdate()
    {
        Trace.Add(FriendlyName + ".update");
        int i = Math.Min(Updates++, Results.Length - 1);
        return Scripts.TryGetValue(FriendlyName, out var script) ? script(this) : Results[i];
    }

    public override void OnEnd() => Trace.Add(FriendlyName + ".end");

    public override void OnConditionalAbort() => Trace.Add(FriendlyName + ".abort");

    public override void OnBehaviorComplete()
    {
        Completions++;
        Trace.Add(FriendlyName + ".complete");
    }
}

/// <summary>A conditional that succeeds while its shared flag holds.</summary>
public sealed class Flag : ConditionalTask
{
    public SharedBool Value = false;

    public override BehaviourStatus OnUpdate()
    {
        Probe.Trace.Add(FriendlyName + ".check");
        return Value.Value ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}

public enum Gait
{
    Walk = 0,
    Run = 4,
}

public sealed class Target
{
    public int Kind;

    public SharedString Path = string.Empty;
}

/// <summary>A task with one field of each kind an asset can carry.</summary>
public sealed class Everything : ActionTask
{
    public int Count;
    public float Speed;
    public string Label = string.Empty;
    public Gait Gait;
    public BehaviourStatus Otherwise;
    public Vector3 Offset;
    public Color Tint;
    public SharedFloat Shared = 1f;
    public SharedVector3 Where = new();
    public SharedInt[] Keys = [];
    public SharedVariable[] Variables = [];
    public Target Target = new();
    public Interrupt[] Interrupts = [];
    public BehaviourTreeAsset? Tree;
    public SharedSceneObject Template = new();
    public List<string> Names = [];
}

/// <summary>Starts every test on a fresh world with a 0.1 s fixed step and an empty trace.</summary>
public abstract class TreeTest : ProcessTest
{
    protected TreeTest()
        : base(0.1)
    {
        Probe.Trace.Clear();
        Probe.Scripts.Clear();
        TaskRegistry.Register<Probe>();
        TaskRegistry.Register<Flag>();
        TaskRegistry.Register<Everything>();
    }

    protected static BehaviourTreeAsset Asset(string rootJson, string variables = "[]", string name = "T") =>
        BehaviourTreeAsset.Parse($$"""{"name": "{{name}}", "variables": {{variables}}, "root": {{rootJson}}}""")
        ?? throw new InvalidOperationException("asset refused");

    /// <summary>A tree component on a new object, started, with its completions recorded as (frame, status).</summary>
    protected static (BehaviourTreeComponent Tree, List<(int Frame, BehaviourStatus Status)> Ends) Start(BehaviourTreeAsset asset, string objectName = "actor")
    {
        var obj = new SceneObject(objectName);
        var tree = obj.AddComponent<BehaviourTreeComponent>();
        tree.StartWhenEnabled = false;
        tree.Asset = asset;
        var ends = new List<(int, BehaviourStatus)>();
        tree.BehaviourCompleted += (_, s) => ends.Add((Time.FrameCount, s));
        tree.EnableBehavior();
        return (tree, ends);
    }

    protected static string Leaf(string name, params string[] results) =>
        results.Length == 0
            ? $$"""{"type": "Probe", "name": "{{name}}"}"""
            : $$$"""{"type": "Probe", "name": "{{{name}}}", "fields": {"Results": [{{{string.Join(", ", results.Select(Code))}}}]}}""";

    static string Code(string r) => r switch
    {
        "S" => "2",
        "F" => "1",
        "R" => "3",
        _ => throw new ArgumentException(r),
    };

    protected static List<string> TakeTrace()
    {
        var list = Probe.Trace.ToList();
        Probe.Trace.Clear();
        return list;
    }
}
