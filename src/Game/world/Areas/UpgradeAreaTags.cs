using Engine;
using Scripting;

namespace GameLogic;

/// <summary>An object that appears with an upgrade category: one object per category, the first registered wins.</summary>
[ScriptVisible]
public class UpgradeAreaTag : SceneComponent
{
    // The map keeps its categories in insertion order only as long as nothing is removed, so the order is kept apart.
    static readonly Dictionary<string, SceneObject> After = new(StringComparer.Ordinal);
    static readonly List<string> Order = [];

    static UpgradeAreaTag() => ProcessState.Register(typeof(UpgradeAreaTag), static () =>
    {
        After.Clear();
        Order.Clear();
    });

    public string category = string.Empty;

    public static void Add(string category, SceneObject obj)
    {
        if (After.TryAdd(category, obj)) Order.Add(category);
    }

    public static Dictionary<string, SceneObject> GetArea() => After;

    public static string[] GetKeys() => Order.Where(After.ContainsKey).ToArray();

    public static SceneObject? GetValue(string key) => After.TryGetValue(key, out var obj) ? obj : null;

    protected override void Awake() => Add(category, SceneObject);

    protected override void OnDestroy()
    {
        if (!After.TryGetValue(category, out var registered) || !ReferenceEquals(registered, SceneObject)) return;
        After.Remove(category);
        Order.Remove(category);
    }
}

/// <summary>Which car category and level switch a person on; read by the scripts.</summary>
[ScriptVisible]
public class UpgradePersonActive : SceneComponent
{
    public string carcategory = string.Empty;
    public int activeLevel;
}

/// <summary>A touch point's size; read by the scripts.</summary>
[ScriptVisible]
public class UpgradeTouchPoint : SceneComponent
{
    public float targetSize;
}
