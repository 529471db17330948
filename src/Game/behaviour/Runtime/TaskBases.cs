using BehaviourTrees;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>The kinds of scene object a task can name.</summary>
[ScriptVisible]
public enum ENodeType
{
    UpgradeNode = 0,
    PointsNode = 1,
    Actor = 2,
    World = 3,
}

/// <summary>A task field that names a scene object: its kind and, for <see cref="ENodeType.World"/>, a scene path.</summary>
[ScriptVisible]
public sealed class ObjectParam
{
    public ENodeType Type;

    public SharedString Param = new();
}

/// <summary>A shared variable holding an actor, handed from task to task.</summary>
[ScriptVisible]
public sealed class SharedHuntable : SharedVariable<Huntable>
{
    public static implicit operator SharedHuntable(Huntable value) => new() { Value = value };
}

/// <summary>The hunter's state history; it keeps the lists and records nothing.</summary>
[ScriptVisible]
public sealed class StateHelper : SceneComponent
{
    public List<string> states = [];

    public List<string> huntStates = [];

    public void PushState(string state)
    {
    }

    public void PushHuntState(string state)
    {
    }
}

/// <summary>The lookups both task bases share: the owning behaviour and node, and scene objects by path.</summary>
static class TaskLookup
{
    public static Behavior? FindBehavior(BehaviourTask task, ref Behavior? cache)
    {
        if (cache == null)
        {
            cache = task.SceneObject.GetComponent<Behavior>();
            if (cache == null) Log.Error("错误,缺少Behavior组件");
        }

        return cache;
    }

    public static BehaviorNode? FindNode(BehaviourTask task, ref BehaviorNode? cache)
    {
        if (cache == null)
        {
            cache = task.SceneObject.GetComponentInParent<BehaviorNode>(true);
            if (cache == null) Log.Error("错误,缺少BehaviorNode组件");
        }

        return cache;
    }

    public static void ForceFinish(Behavior? behavior, ref bool forceFinished)
    {
        if (forceFinished) return;
        forceFinished = true;
        behavior?.Finish(false);
    }

    public static SceneObject? GetWorldObject(BehaviourTask task, string path)
    {
        var obj = FindSceneObject(path);
        if (obj == null) Log.Error(task.Comment + string.Format(System.Globalization.CultureInfo.InvariantCulture, "GetWorldActorNode为空,参数:{0}", path));
        return obj;
    }

    public static SceneObject? GetObject(BehaviourTask task, Behavior? behavior, ObjectParam param, Func<ENodeType, string, SceneObject?> lookup)
    {
        ArgumentNullException.ThrowIfNull(param);
        string path = param.Param?.Value ?? string.Empty;
        var obj = lookup(param.Type, path);
        if (obj != null) return obj;
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "行为节点为空,参数:{0},{1}", param.Type, path));
        Log.Error("行为节点为空,行为树:" + behavior?.Root.TreeAsset?.Name);
        return null;
    }

    /// <summary>The engine's global find (active objects); else a root object by name, or a root and a path below it
    /// (which also reaches inactive children).</summary>
    public static SceneObject? FindSceneObject(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var found = SceneObject.Find(path);
        if (found != null) return found;
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0) return FindRootSceneObject(path);
        var root = FindRootSceneObject(path[..slash]);
        if (root == null) return null;
        var child = root.Transform.Find(path[(slash + 1)..]);
        return child != null ? child.SceneObject : null;
    }

    public static SceneObject? FindRootSceneObject(string name) =>
        World.ActiveScene.GetRootObjects().Find(o => string.Equals(o.Name, name, StringComparison.Ordinal));
}

/// <summary>
/// Base of the game's action tasks: the owning behaviour and node (looked up once and cached), a one-time
/// force-finish of the behaviour, and scene-object lookup.
/// </summary>
[ScriptVisible]
public abstract class BTActionBase : ActionTask
{
    Behavior? behavior;
    BehaviorNode? behaviorNode;
    bool forceFinished;

    /// <summary>The behaviour on the tree's scene object; an error when there is none.</summary>
    public Behavior? Behavior => TaskLookup.FindBehavior(this, ref behavior);

    /// <summary>The first behaviour node on the tree's scene object or above it; an error when there is none.</summary>
    public BehaviorNode? BehaviorNode => TaskLookup.FindNode(this, ref behaviorNode);

    /// <summary>Finishes the owning behaviour (without revert) the first time only.</summary>
    public void ForceFinish() => TaskLookup.ForceFinish(Behavior, ref forceFinished);

    public SceneObject? GetObject(ObjectParam param) => TaskLookup.GetObject(this, Behavior, param, GetObjectNode);

    public SceneObject? GetObjectNode(ENodeType type, string path) => type switch
    {
        ENodeType.World => GetWorldObject(path),
        ENodeType.Actor => GetActor(),
        _ => null,
    };

    public SceneObject? GetUpgradeNode() => null;

    public SceneObject? GetPointsNode() => null;

    /// <summary>The scene object of the first actor of the start record.</summary>
    public SceneObject? GetActor()
    {
        var actors = Behavior?.Info.Actors;
        return actors is { Length: > 0 } && actors[0] != null ? actors[0].SceneObject : null;
    }

    public SceneObject? GetWorldObject(string path) => TaskLookup.GetWorldObject(this, path);

    public static SceneObject? FindSceneObject(string path) => TaskLookup.FindSceneObject(path);

    public static SceneObject? FindRootSceneObject(string name) => TaskLookup.FindRootSceneObject(name);
}

/// <summary>Base of the game's conditional tasks: as <see cref="BTActionBase"/>, with world paths as the only lookup.</summary>
[ScriptVisible]
public abstract class BTConditionalBase : ConditionalTask
{
    Behavior? behavior;
    BehaviorNode? behaviorNode;
    bool forceFinished;

    public Behavior? Behavior => TaskLookup.FindBehavior(this, ref behavior);

    public BehaviorNode? BehaviorNode => TaskLookup.FindNode(this, ref behaviorNode);

    public void ForceFinish() => TaskLookup.ForceFinish(Behavior, ref forceFinished);

    public SceneObject? GetObject(ObjectParam param) => TaskLookup.GetObject(this, Behavior, param, GetObjectNode);

    public SceneObject? GetObjectNode(ENodeType type, string path) => type == ENodeType.World ? GetWorldObject(path) : null;

    public SceneObject? GetWorldObject(string path) => TaskLookup.GetWorldObject(this, path);

    public static SceneObject? FindSceneObject(string path) => TaskLookup.FindSceneObject(path);

    public static SceneObject? FindRootSceneObject(string name) => TaskLookup.FindRootSceneObject(name);
}
