using BehaviourTrees;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>
/// The scene's behaviour manager: it knows the behaviour nodes (one per behaviour type, on its object or below) and
/// the tree assets of the built-in resources folder "BTData", and starts behaviours for actors on behalf of the
/// scripts.
/// </summary>
[ScriptVisible]
public sealed class BTManager : SceneComponent
{
    /// <summary>The error of a start or stop with a type that no node serves; the type follows.</summary>
    const string UnknownTypeError = "开始行为错误,不存在的行为类型:";

    static BTManager? instance;

    static BTManager() => ProcessState.RegisterInitialValues(typeof(BTManager));

    readonly Dictionary<string, BehaviorNode> nodes = new(StringComparer.Ordinal);

    /// <summary>Behaviour type names for the scripts; the manager itself never reads them.</summary>
    public string[] BehaviorTypes = [];

    /// <summary>Every tree asset loaded when the manager woke, in load order.</summary>
    public List<BehaviourTreeAsset> BehaviorItems = [];

    /// <summary>The scene's manager, looked up again whenever the cached one is gone; null with an error when the
    /// scene has none.</summary>
    public static BTManager? Instance
    {
        get
        {
            if (instance == null)
            {
                instance = SceneObject.FindFirstObjectOfType<BTManager>();
                if (instance == null) Log.Error("场景中不存在BTManager");
            }

            return instance;
        }
    }

    protected override void Awake() => Wake();

    /// <summary>The wake of the manager: builds the node table, then loads the tree assets.</summary>
    public void Wake()
    {
        BehaviourTasks.Register();
        foreach (var node in SceneObject.GetComponentsInChildren<BehaviorNode>())
        {
            string type = node.BehaviorType ?? string.Empty;
            if (!nodes.TryAdd(type, node)) Log.Error("重复的行为树节点,tpye:" + type);
        }

        BehaviorItems.AddRange(BehaviourTreeAsset.LoadAll("BTData"));
    }

    /// <summary>
    /// Starts a behaviour of <paramref name="type"/> running tree <paramref name="behaviorName"/> for the record's
    /// player, after registering the player on its ground (also when the tree is missing). A bad start (a missing start
    /// record included) logs an error, runs <paramref name="onfinish"/> at once and answers null.
    /// </summary>
    public Behavior? StartBehavior(string? type, string? behaviorName, BehaviorInfo? info, Action? onfinish)
    {
        string message;
        if (string.IsNullOrEmpty(type) || string.IsNullOrEmpty(behaviorName))
        {
            message = "开始行为错误,type或behaviorName为空";
        }
        else if (info is null)
        {
            message = "开始行为错误,info为空";
        }
        else if (!nodes.TryGetValue(type, out var node))
        {
            message = UnknownTypeError + type;
        }
        else
        {
            var tree = GetBehaviorItem(behaviorName);
            if (info.player is not null) HuntGroundContainer.AddToHuntGround(info.EHGType, info.player, info.HuntGroundId);
            if (tree is not null) return node.CreateBehavior(tree, info, onfinish);
            message = "开始行为错误,不存在的行为树:" + behaviorName;
        }

        Log.Error(message);
        onfinish?.Invoke();
        return null;
    }

    /// <summary>Finishes the running behaviours of one type.</summary>
    public void StopBehavior(string type)
    {
        if (nodes.TryGetValue(type ?? string.Empty, out var node)) node.StopBehavior();
        else Log.Error(UnknownTypeError + type);
    }

    /// <summary>The first loaded tree asset of that name (ordinal), or null.</summary>
    public BehaviourTreeAsset? GetBehaviorItem(string name) =>
        BehaviorItems.Find(a => string.Equals(a.Name, name, StringComparison.Ordinal));

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>
/// Serves one behaviour type: it creates the root behaviours of that type under its own object and keeps the
/// finished ones in a pool per tree asset, the last finished on top, for the next start of the same tree.
/// </summary>
[ScriptVisible]
public sealed class BehaviorNode : SceneComponent
{
    readonly Dictionary<BehaviourTreeAsset, Stack<Behavior>> behaviorPool = new(ReferenceEqualityComparer.Instance);

    /// <summary>The behaviour type this node serves.</summary>
    [BehaviorType]
    public string BehaviorType = string.Empty;

    /// <summary>The same as <see cref="CreateBehavior"/>.</summary>
    public Behavior StartBehavior(BehaviourTreeAsset treeAsset, BehaviorInfo info, Action? onfinish) => CreateBehavior(treeAsset, info, onfinish);

    /// <summary>Re-uses the last finished behaviour of the tree, or creates one under this node, and gives it to the player.</summary>
    public Behavior CreateBehavior(BehaviourTreeAsset treeAsset, BehaviorInfo info, Action? onfinish)
    {
        ArgumentNullException.ThrowIfNull(treeAsset);
        ArgumentNullException.ThrowIfNull(info);
        if (!behaviorPool.TryGetValue(treeAsset, out var stack))
        {
            stack = new Stack<Behavior>();
            behaviorPool.Add(treeAsset, stack);
        }

        Behavior behavior;
        if (stack.Count == 0)
        {
            var obj = new SceneObject("Behavior");
            obj.Transform.SetParent(Transform, false);
            behavior = obj.AddComponent<Behavior>();
            behavior.Init(treeAsset, info, onfinish, stack);
        }
        else
        {
            behavior = stack.Pop();
            behavior.ReInit(info, onfinish);
        }

        if (info.player is not null) info.player.behavior = behavior;
        return behavior;
    }

    /// <summary>Finishes every running behaviour under this node, in child order; pooled ones are skipped.</summary>
    public void StopBehavior()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var b = Transform.GetChild(i).SceneObject.GetComponent<Behavior>();
            if (b != null && !b.IsFinished) b.Finish(false);
        }
    }

    /// <summary>The finished behaviours of a tree waiting for re-use.</summary>
    internal int PooledCount(BehaviourTreeAsset tree) => behaviorPool.TryGetValue(tree, out var s) ? s.Count : 0;
}
