using Engine;

namespace Motion;

/// <summary>
/// A waypoint path: the child nodes of its object, in child order, are its waypoints (each a position and a
/// forward direction). When its object first becomes active the path registers itself in
/// <see cref="WaypointPaths"/> under the object's name; it leaves the registry when it is destroyed.
/// </summary>
public sealed class WaypointPath : SceneComponent
{
    /// <summary>The name the path was registered under (its object's name when it woke), or null before.</summary>
    public string? RegisteredName { get; private set; }

    /// <summary>The number of waypoints.</summary>
    public int Count => EngineObject.IsAlive(this) ? Transform.ChildCount : 0;

    public Transform GetWaypoint(int index) => Transform.GetChild(index);

    public Vector3 GetPosition(int index) => GetWaypoint(index).Position;

    public Vector3 GetForward(int index) => GetWaypoint(index).Forward;

    /// <summary>The waypoints in order (a new list).</summary>
    public List<Transform> GetWaypoints()
    {
        var list = new List<Transform>(Count);
        for (int i = 0; i < Count; i++) list.Add(GetWaypoint(i));
        return list;
    }

    /// <summary>The path components on <paramref name="root"/> and its descendants: active objects only, in hierarchy order.</summary>
    public static List<WaypointPath> CollectUnder(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return EngineObject.IsAlive(root) ? root.GetComponentsInChildren<WaypointPath>(includeInactive: false) : [];
    }

    protected override void Awake()
    {
        RegisteredName = SceneObject.Name;
        WaypointPaths.Register(RegisteredName, this);
    }

    protected override void OnDestroy()
    {
        if (RegisteredName is not null) WaypointPaths.Unregister(RegisteredName, this);
    }
}

/// <summary>The process-wide registry of waypoint paths by exact (case-sensitive) name. Main thread only.</summary>
public static class WaypointPaths
{
    static readonly Dictionary<string, WaypointPath> ByName = new(StringComparer.Ordinal);

    static WaypointPaths() => ProcessState.Register(typeof(WaypointPaths), Clear);

    /// <summary>The number of registered paths.</summary>
    public static int Count => ByName.Count;

    /// <summary>The live path registered under <paramref name="name"/>, or null.</summary>
    public static WaypointPath? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.TryGetValue(name, out var path) && EngineObject.IsAlive(path) ? path : null;
    }

    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out WaypointPath? path) =>
        (path = Find(name)) is not null;

    /// <summary>
    /// Registers <paramref name="path"/> under <paramref name="name"/>. A second live path of the same name (a scene
    /// loaded twice, say) replaces the first, with a warning.
    /// </summary>
    public static void Register(string name, WaypointPath path)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(path);
        if (ByName.TryGetValue(name, out var old) && !ReferenceEquals(old, path) && EngineObject.IsAlive(old))
            Log.Warning($"A waypoint path named '{name}' is already registered; the newer one replaces it.");
        ByName[name] = path;
    }

    /// <summary>Removes the entry of <paramref name="name"/> when it is <paramref name="path"/>'s.</summary>
    public static void Unregister(string name, WaypointPath path)
    {
        if (ByName.TryGetValue(name, out var current) && ReferenceEquals(current, path)) ByName.Remove(name);
    }

    static void Clear() => ByName.Clear();
}
