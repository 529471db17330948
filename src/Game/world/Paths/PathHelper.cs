using Engine;
using Motion;
using MyCommon;

namespace Marrowick;

/// <summary>
/// An authoring aid for the curved path on its object: from a list of corner records, one per stretch that ends at
/// a waypoint marker, it inserts the waypoints of square corners, sets the handles of curved ones and the detail
/// of each segment, then rebuilds the path. Run by hand while laying out paths; the running game never calls it.
/// </summary>
public class PathHelper : SceneComponent
{
    /// <summary>The kind of turn of a stretch.</summary>
    public enum Type
    {
        水平 = 0,
        垂直 = 1,
        直线 = 2,
        曲线 = 3,
    }

    /// <summary>One stretch: how it turns, and the marker it ends at.</summary>
    public class Data
    {
        public Type 拐弯类型 = Type.垂直;
        public float 拐点间距 = 6f;
        public float 拐点平滑度 = 3f;
        public Transform? end;
    }

    public List<Data> 拐点数据 = [];

    /// <summary>
    /// Lays the path out again from <see cref="拐点数据"/>: finds each record's end marker, deletes the waypoints
    /// that are no record's end (the first one stays), builds the corners and rebuilds the path with its detail per
    /// segment. The waypoints are renamed "Waypoint 0", "Waypoint 1", ... in order.
    /// </summary>
    public void BuildCorners()
    {
        var path = GetComponent<BezierPath>();
        if (path is null)
        {
            Log.Error($"PathHelper '{SceneObject.Name}': no bezier path on the object.");
            return;
        }

        if (拐点数据.Count == 0) 拐点数据.Add(new Data());
        if (!FindEnds()) return;

        var ends = new HashSet<Transform>(拐点数据.Select(d => d.end!));
        var first = Transform.GetChild(0);
        foreach (var child in Transform.Children.ToArray())
        {
            if (child == first || ends.Contains(child))
            {
                foreach (string handle in new[] { BezierPath.LeftHandle, BezierPath.RightHandle })
                {
                    if (child.Find(handle) is { } h) h.LocalPosition = Vector3.Zero;
                }
            }
            else
            {
                EngineObject.DestroyImmediate(child.SceneObject);
            }
        }

        var details = new Dictionary<Transform, float>();
        var previous = first;
        for (int i = 0; i < 拐点数据.Count; i++)
        {
            var data = 拐点数据[i];
            var end = data.end!;
            switch (data.拐弯类型)
            {
                case Type.水平:
                case Type.垂直:
                    details[SquareCorner(previous, end, data)] = data.拐点间距 / 2f;
                    break;
                case Type.曲线:
                    var next = i + 1 < 拐点数据.Count ? 拐点数据[i + 1].end!.Position : end.Position;
                    var direction = (next - previous.Position).Normalized;
                    if (direction == Vector3.Zero) direction = (end.Position - previous.Position).Normalized;
                    Handle(end, BezierPath.LeftHandle).Position = end.Position - direction * data.拐点间距;
                    Handle(end, BezierPath.RightHandle).Position = end.Position + direction * data.拐点间距;
                    details[previous] = data.拐点平滑度;
                    break;
                default:
                    details[previous] = data.拐点平滑度;
                    break;
            }

            previous = end;
        }

        var segmentDetails = new List<float>();
        for (int i = 0; i + 1 < Transform.ChildCount; i++)
            segmentDetails.Add(details.TryGetValue(Transform.GetChild(i), out float detail) ? detail : path.DefaultDetail);
        path.SegmentDetails = segmentDetails;
        path.CustomDetail = true;
        path.Rebuild();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.Name = "Waypoint " + i;
    }

    /// <summary>Gives every record its end marker among this object's children; false when one cannot have any.</summary>
    bool FindEnds()
    {
        int count = 拐点数据.Count;
        for (int i = 0; i < count; i++)
        {
            var data = 拐点数据[i];
            if (data.end is not null && EngineObject.IsAlive(data.end) && data.end.Parent != Transform)
            {
                Log.Warning("傻孩子是不是复制错了，这个点不是在这里啊，没事，爸爸帮你自动处理了");
                data.end = Transform.Find(data.end.SceneObject.Name);
            }

            if (data.end is null || !EngineObject.IsAlive(data.end))
            {
                int index = Transform.ChildCount - count + i;
                if (index < 1)
                {
                    Log.Error($"PathHelper '{SceneObject.Name}': {count} corner records need at least {count + 1} waypoints.");
                    return false;
                }

                data.end = Transform.GetChild(index);
            }
        }

        return true;
    }

    /// <summary>
    /// Inserts the two waypoints of a square corner before <paramref name="end"/>: the path runs along x first
    /// (horizontal) or along z first (vertical), and the corner is cut between a point the corner spacing before it
    /// and one the spacing after it, their handles the smoothness along the stretch. Returns the first of the two,
    /// which starts the segment round the corner.
    /// </summary>
    Transform SquareCorner(Transform previous, Transform end, Data data)
    {
        Vector3 from = previous.Position, to = end.Position;
        var alongX = new Vector3(Math.Sign(to.x - from.x), 0f, 0f);
        var alongZ = new Vector3(0f, 0f, Math.Sign(to.z - from.z));
        bool horizontal = data.拐弯类型 == Type.水平;
        var corner = horizontal ? new Vector3(to.x, from.y, from.z) : new Vector3(from.x, from.y, to.z);
        var (inDirection, outDirection) = horizontal ? (alongX, alongZ) : (alongZ, alongX);
        float inLength = horizontal ? Math.Abs(to.x - from.x) : Math.Abs(to.z - from.z);
        float outLength = horizontal ? Math.Abs(to.z - from.z) : Math.Abs(to.x - from.x);
        float spacing = Math.Max(0f, data.拐点间距);

        var before = NewWaypoint(end.GetSiblingIndex(), corner - inDirection * Math.Min(spacing, inLength), inDirection, data.拐点平滑度);
        NewWaypoint(end.GetSiblingIndex(), corner.NewY(to.y) + outDirection * Math.Min(spacing, outLength), outDirection, data.拐点平滑度);
        return before;
    }

    Transform NewWaypoint(int siblingIndex, Vector3 position, Vector3 direction, float smoothness)
    {
        var waypoint = new SceneObject("Waypoint").Transform;
        waypoint.SetParent(Transform, false);
        waypoint.SetSiblingIndex(siblingIndex);
        waypoint.Position = position;
        Handle(waypoint, BezierPath.LeftHandle).Position = position - direction * smoothness;
        Handle(waypoint, BezierPath.RightHandle).Position = position + direction * smoothness;
        return waypoint;
    }

    static Transform Handle(Transform waypoint, string name)
    {
        if (waypoint.Find(name) is { } handle) return handle;
        var created = new SceneObject(name).Transform;
        created.SetParent(waypoint, false);
        return created;
    }
}
