using Engine;

namespace Marrowick;

/// <summary>
/// Debug aid for the point database: on each press of the space key it moves its child "AnglePoint" to the
/// safe-angle point of <see cref="hgId"/> around <see cref="agent"/>, between 0.8 × <see cref="radius"/> and
/// <see cref="radius"/>, within 30 degrees of the direction from <see cref="target"/> to the agent.
/// </summary>
public sealed class PathFinderTest : SceneComponent
{
    const float Angle = 30f;

#pragma warning disable CA1051 // set on the scene object
    public int hgId;
    public float radius = 3f;
    public Transform? agent;
    public Transform? target;

    /// <summary>The point database; looked up on "Game1NavMesh/NavPathFinder" when not set.</summary>
    public NavPathFinder? finder;
#pragma warning restore CA1051

    Transform? availablePoint;
    Transform? randomPose;
    Transform? anglePoint;

    /// <summary>The child "AvailablePoint", found at start.</summary>
    public Transform? AvailablePoint => availablePoint.OrNull();

    /// <summary>The child "RandomPose", found at start.</summary>
    public Transform? RandomPose => randomPose.OrNull();

    /// <summary>The child "AnglePoint" that the space key moves.</summary>
    public Transform? AnglePoint => anglePoint.OrNull();

    protected override void Start()
    {
        availablePoint = Transform.Find("AvailablePoint");
        randomPose = Transform.Find("RandomPose");
        anglePoint = Transform.Find("AnglePoint");
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Space)) return;
        if (!finder.Alive()) finder = SceneObject.Find(Hunter.FinderPath)?.GetComponent<NavPathFinder>();
        if (!finder.Alive() || !agent.Alive() || !target.Alive() || !anglePoint.Alive())
        {
            Log.Warning("PathFinderTest: the point database, the agent, the target and the child \"AnglePoint\" are all needed.");
            return;
        }

        var centre = agent.Position;
        anglePoint.Position = finder.GetSafeAnglePosInCircleOfHg(hgId, NavPathFinder.HumanType, centre, radius, radius * 0.8f, centre - target.Position, Angle);
    }
}
