using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;

/// <summary>
/// What the vehicle, bunker and helicopter tasks share: the ground and its rank, scene paths whose place holder {0}
/// is the ground number plus 1, the flight controller above a vehicle, the shell crater marker of a shared object,
/// and the one answer to anything missing: an error naming the task, and failure.
/// </summary>
static class VehicleTaskLookup
{
    /// <summary>The ground's current rank as the scripts report it.</summary>
    public static int Rank(Behavior? behavior) => TSBridge.GetHuntGroundRank(TaskWorld.Ground(behavior));

    /// <summary>The error of a task that misses a node, path or controller it needs; the task then answers failure.</summary>
    public static BehaviourStatus Missing(BehaviourTask task, string what)
    {
        Log.Error(task.GetType().Name + ": " + what);
        return BehaviourStatus.Failure;
    }

    /// <summary>The scene path <paramref name="pattern"/> with {0} = <paramref name="ground"/> + 1; null for an empty
    /// pattern or one that is not a valid format.</summary>
    public static string? GroundPath(string? pattern, int ground)
    {
        if (string.IsNullOrEmpty(pattern)) return null;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, ground + 1);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The flight controller on <paramref name="vehicle"/> or one of its parents, or null.</summary>
    public static HelicopterTimeLineController? Flight(SceneObject? vehicle) =>
        EngineObject.IsAlive(vehicle) ? vehicle.GetComponentInParent<HelicopterTimeLineController>() : null;

    /// <summary>The shell crater marker on the object of <paramref name="marker"/>, or null.</summary>
    public static ShellCraterController? Marker(SharedSceneObject? marker) =>
        marker?.Value is { } obj && EngineObject.IsAlive(obj) ? obj.GetComponent<ShellCraterController>() : null;

    /// <summary>The descendant of <paramref name="owner"/> at the relative path <paramref name="path"/>, or null.</summary>
    public static Transform? Child(SceneObject? owner, string? path)
    {
        if (!EngineObject.IsAlive(owner) || string.IsNullOrEmpty(path)) return null;
        var child = owner.Transform.Find(path);
        return EngineObject.IsAlive(child) ? child : null;
    }

    /// <summary>The name of a shared object for messages.</summary>
    public static string NameOf(SharedSceneObject? shared) => shared?.Value is { } obj && EngineObject.IsAlive(obj) ? obj.Name : "(none)";
}
