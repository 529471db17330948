using Engine;
using Motion;

namespace Marrowick;

/// <summary>
/// A test rig that drives one mover along several registered paths in turn: each path's last waypoint starts the
/// next path, with that path's orientation mode. Not used in play.
/// </summary>
public class WaypointPathTest : SceneComponent
{
    public PathMover? car;
    public List<string> pathNames = [];
    public List<PathOrientation> orientations = [];

    int curIndex;

    /// <summary>Puts the mover on the first waypoint of the first path, facing along it.</summary>
    public void SetStart()
    {
        if (!EngineObject.IsAlive(car) || FindPath(0) is not { Count: > 0 } path) return;
        var first = path.GetWaypoint(0);
        car.Transform.Position = first.Position;
        car.Transform.Rotation = first.Rotation;
    }

    /// <summary>Starts the chain from the first path.</summary>
    public void StartPath()
    {
        curIndex = 0;
        Give(curIndex);
    }

    /// <summary>The mover reached the end of a path: the next path of the list starts; after the last one it stays.</summary>
    public void MoveEnd()
    {
        if (curIndex + 1 >= pathNames.Count) return;
        curIndex++;
        Give(curIndex);
    }

    void Give(int index)
    {
        if (!EngineObject.IsAlive(car) || FindPath(index) is not { } path) return;
        if (index < orientations.Count) car.Orientation = orientations[index];
        if (index > 0)
        {
            var euler = car.Transform.EulerAngles;
            car.Transform.EulerAngles = new Vector3(euler.x, euler.y, 0f);
        }

        car.ClearEvents();
        car.SetPath(path);
        if (car.Events.Count > 0) car.Events[^1].Subscribe(MoveEnd);
    }

    WaypointPath? FindPath(int index)
    {
        if (index >= pathNames.Count) return null;
        var path = WaypointPaths.Find(pathNames[index] ?? string.Empty);
        if (path is null) Log.Error($"WaypointPathTest '{SceneObject.Name}': no waypoint path named '{pathNames[index]}'.");
        return path;
    }
}
