using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;
using Motion;
using Scripting;

/// <summary>
/// Starts the ground's shell crater marker along the shell path of the ground's rank: "ShellPath_{g+1}_{r}" with r
/// the rank limited to 1 … <see cref="pathCount"/>. The marker is the child <see cref="shellCraterNodeName"/> of the
/// active object at <see cref="containerPath"/> (with {0} = the ground number plus 1). A missing container, marker,
/// marker controller or path is logged and the task fails; nothing moves.
/// </summary>
[ScriptVisible]
public sealed class MoveShellCraterAction : OneStepAction
{
    /// <summary>The scene path of the marker's container, with the place holder {0}.</summary>
    public string containerPath = string.Empty;

    /// <summary>The marker's path below the container.</summary>
    public string shellCraterNodeName = string.Empty;

    public SharedSceneObject shellCraterObject = new();

    /// <summary>Whether the marker first travels to the path's start.</summary>
    public bool moveToPath;

    /// <summary>The number of shell paths of a ground: ranks above it use the last.</summary>
    public int pathCount = 3;

    ShellCraterController? _ShellController;

    /// <summary>The name of the shell path of <paramref name="ground"/> at <paramref name="rank"/>.</summary>
    public static string PathName(int ground, int rank, int pathCount) =>
        string.Format(CultureInfo.InvariantCulture, "ShellPath_{0}_{1}", ground + 1, Math.Max(1, Math.Min(rank, pathCount)));

    protected override BehaviourStatus Act()
    {
        int g = TaskWorld.Ground(Behavior);
        string? container = VehicleTaskLookup.GroundPath(containerPath, g);
        var containerObject = container is null ? null : SceneObject.Find(container);
        if (!EngineObject.IsAlive(containerObject)) return VehicleTaskLookup.Missing(this, "no active scene object at " + (container ?? containerPath));
        var marker = VehicleTaskLookup.Child(containerObject, shellCraterNodeName);
        if (!EngineObject.IsAlive(marker)) return VehicleTaskLookup.Missing(this, "no marker " + shellCraterNodeName + " below " + container);
        shellCraterObject.Value = marker.SceneObject;
        _ShellController = marker.SceneObject.GetComponent<ShellCraterController>();
        if (!EngineObject.IsAlive(_ShellController)) return VehicleTaskLookup.Missing(this, "no ShellCraterController on " + marker.Name);
        string path = PathName(g, VehicleTaskLookup.Rank(Behavior), pathCount);
        if (!EngineObject.IsAlive(WaypointPaths.Find(path))) return VehicleTaskLookup.Missing(this, "no waypoint path named " + path);
        _ShellController.Move(path, moveToPath);
        return BehaviourStatus.Success;
    }
}
