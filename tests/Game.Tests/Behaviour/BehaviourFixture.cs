using BehaviourTrees;
using Engine;
using Game.Tests.Grounds;
using Marrowick;

namespace Game.Tests.Behaviour;

/// <summary>A task that runs until told to end; it counts its starts and logs them with the record's ground.</summary>
public sealed class HoldTask : BTActionBase
{
    public static List<string> Events { get; } = [];

    public BehaviourStatus Answer { get; set; } = BehaviourStatus.Running;

    public override void OnStart() => Events.Add($"start {Behavior?.Info.HuntGroundId}");

    public override BehaviourStatus OnUpdate() => Answer;
}

/// <summary>
/// A world with the hunting-ground registry, a content folder of its own holding the given tree assets in
/// "Resources/BTData", and a manager with one node for "Animals" and one for "Customers".
/// </summary>
sealed class BehaviourFixture : IDisposable
{
    readonly GroundsFixture grounds = new();

    public const string HoldTree = """{ "name": "Hold", "root": { "type": "HoldTask" } }""";

    public BehaviourFixture(params (string Name, string Json)[] trees)
        : this([], trees)
    {
    }

    /// <summary>The fixture with a node for each of <paramref name="extraNodeTypes"/> as well.</summary>
    public BehaviourFixture(string[] extraNodeTypes, params (string Name, string Json)[] trees)
    {
        TaskRegistry.Register<HoldTask>();
        HoldTask.Events.Clear();
        string content = Path.Combine(grounds.Scope.DataRoot, "content");
        var folder = Directory.CreateDirectory(Path.Combine(content, "Resources", "BTData"));
        foreach (var (name, json) in trees) File.WriteAllText(Path.Combine(folder.FullName, name + ".json"), json);
        Application.Configure(content: content);

        var managerObject = new SceneObject("BTManager");
        Animals = Node(managerObject, "Animals");
        Customers = Node(managerObject, "Customers");
        foreach (var type in extraNodeTypes) Node(managerObject, type);
        Manager = managerObject.AddComponent<BTManager>();
    }

    public TestScope Scope => grounds.Scope;

    public BTManager Manager { get; }

    public BehaviorNode Animals { get; }

    public BehaviorNode Customers { get; }

    static BehaviorNode Node(SceneObject parent, string type)
    {
        var obj = new SceneObject(type);
        obj.Transform.SetParent(parent.Transform, false);
        var node = obj.AddComponent<BehaviorNode>();
        node.BehaviorType = type;
        return node;
    }

    public static Huntable Actor(string name) => GroundsFixture.Actor<Huntable>(name);

    public static BehaviorInfo InfoFor(Huntable? player, int ground = 1, SceneObject? pet = null) =>
        new() { player = player, HuntGroundId = ground, EHGType = EHGType.Animals, Pet = pet };

    public static void Frames(int n) => TestSupport.Frames.Run(n);

    public void Dispose() => grounds.Dispose();
}
