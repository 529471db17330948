using Engine;
using Engine.Templating;

namespace Motion;

/// <summary>
/// A curved path for authoring: the child nodes of its object, in child order, are its waypoints, and each
/// waypoint's children named <see cref="LeftHandle"/> and <see cref="RightHandle"/> are the control points on
/// either side of it (a missing handle sits on its waypoint). Consecutive waypoints are joined by cubic bezier
/// segments (waypoint, its right handle, the next waypoint's left handle, the next waypoint). <see cref="Rebuild"/>
/// samples each segment into <see cref="Points"/>, as many points per segment as its detail says.
/// </summary>
public sealed class BezierPath : SceneComponent
{
    public const string LeftHandle = "Left";
    public const string RightHandle = "Right";

    readonly List<Vector3> points = [];

    /// <summary>The number of sampled points per segment when no custom detail applies.</summary>
    public float DefaultDetail { get; set; } = 10f;

    /// <summary>Per segment (segment i joins waypoints i and i + 1): its number of sampled points, used when <see cref="CustomDetail"/> is on.</summary>
    public List<float> SegmentDetails { get; set; } = [];

    /// <summary>On: each segment takes its entry of <see cref="SegmentDetails"/> (the default detail where it has none).</summary>
    public bool CustomDetail { get; set; }

    /// <summary>The sampled world positions from the first waypoint to the last, as of the last <see cref="Rebuild"/>.</summary>
    [NotInTemplate]
    public IReadOnlyList<Vector3> Points => points;

    public int WaypointCount => EngineObject.IsAlive(this) ? Transform.ChildCount : 0;

    public int SegmentCount => Math.Max(0, WaypointCount - 1);

    public Transform GetWaypoint(int index) => Transform.GetChild(index);

    /// <summary>The detail segment <paramref name="segment"/> is sampled with.</summary>
    public float DetailOf(int segment) =>
        CustomDetail && segment >= 0 && segment < SegmentDetails.Count ? SegmentDetails[segment] : DefaultDetail;

    /// <summary>Samples every segment again from the waypoints and handles where they are now.</summary>
    public void Rebuild()
    {
        points.Clear();
        int count = WaypointCount;
        if (count == 0) return;
        points.Add(GetWaypoint(0).Position);
        for (int i = 0; i + 1 < count; i++)
        {
            var from = GetWaypoint(i);
            var to = GetWaypoint(i + 1);
            Vector3 p0 = from.Position, p3 = to.Position;
            Vector3 p1 = HandlePosition(from, RightHandle), p2 = HandlePosition(to, LeftHandle);
            float detail = DetailOf(i);
            int samples = float.IsFinite(detail) ? Math.Max(1, Mathf.RoundToInt(Math.Min(detail, 10000f))) : 1;
            for (int k = 1; k <= samples; k++) points.Add(Cubic(p0, p1, p2, p3, (float)k / samples));
        }
    }

    /// <summary>The world position of a waypoint's handle, or of the waypoint when it has none.</summary>
    public static Vector3 HandlePosition(Transform waypoint, string handle)
    {
        ArgumentNullException.ThrowIfNull(waypoint);
        var h = waypoint.Find(handle);
        return h is not null ? h.Position : waypoint.Position;
    }

    static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
