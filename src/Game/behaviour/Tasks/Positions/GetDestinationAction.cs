using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// A point near one of the waypoints laid out for the ground: the scene object at <see cref="Points"/> holds one
/// group per ground, in ground order; a waypoint of the ground's group is picked at random, never the one picked last
/// when the group has several (the first pick of a new task never takes the first waypoint), and the point lies in the
/// disc of <see cref="PointRadius"/> around it, put onto the navigation mesh when the mesh is near. A ground beyond
/// the groups leaves <see cref="Destination"/> as it was (with a note); an empty group fails.
/// </summary>
[ScriptVisible]
public sealed class GetDestinationAction : OneStepAction
{
    /// <summary>The index of the waypoint picked last, kept across runs.</summary>
    public int lastIndex;

    /// <summary>The scene path of the waypoint groups' root.</summary>
    public SharedString Points = new();

    public SharedFloat PointRadius = new();

    /// <summary>Output: the point.</summary>
    public SharedVector3 Destination = new();

    protected override BehaviourStatus Act()
    {
        var root = GetWorldObject(Points.Value ?? string.Empty);
        if (root == null) return BehaviourStatus.Failure;
        int ground = TaskWorld.Ground(Behavior);
        if (ground >= root.Transform.ChildCount)
        {
            Log.Info("猎场id超出路径范围");
            return BehaviourStatus.Success;
        }

        var group = root.Transform.GetChild(ground);
        int count = group.ChildCount;
        if (count == 0) return TaskWorld.Refuse(this, "the waypoint group of ground " + ground + " is empty");
        int index;
        do index = EngineRandom.Range(0, count);
        while (count > 1 && index == lastIndex);
        lastIndex = index;
        var u = EngineRandom.InsideUnitCircle;
        float r = PointRadius.Value;
        Destination.Value = PositionQueries.OnMeshOrSelf(group.GetChild(index).Position + new Vector3(u.x * r, 0f, u.y * r));
        return BehaviourStatus.Success;
    }
}
