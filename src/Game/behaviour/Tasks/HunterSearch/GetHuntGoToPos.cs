using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The hunter's next search point: the preferred point left by the meat collection (once); else, while less than
/// <see cref="findFurthestTime"/> seconds have passed since the last find, a walkable point in the ring (or disc)
/// around the centre where the hunter stood at the behaviour's first search point; after that a point near the
/// furthest unmarked animal of the ground, <see cref="Range"/> short of it on the line from the hunter.
/// </summary>
[ScriptVisible]
public sealed class GetHuntGoToPos : HunterStepAction
{
    NavPathFinder? finder;

    /// <summary>The centre of the search ring: taken at the first start, cleared when the behaviour completes.</summary>
    public SharedVector3 CenterPoint = new();

    /// <summary>The ring radius.</summary>
    public SharedFloat Range = new();

    /// <summary>The search point.</summary>
    public SharedVector3 ResultPos = new();

    /// <summary>The whole disc instead of the outer ring (0.8 to 1 × <see cref="Range"/>).</summary>
    public bool insideCircle;

    /// <summary>Actor type of the point queries.</summary>
    public int type = NavPathFinder.AnimalType;

    /// <summary>Seconds without a find after which the hunter heads for the furthest animal.</summary>
    public float findFurthestTime = 15f;

    protected override BehaviourStatus Act(Hunter hunter)
    {
        float now = Time.GameTime;
        if (hunter.lastFindAnimalTime <= 0f) hunter.lastFindAnimalTime = now;
        var pos = hunter.Transform.Position;
        if (CenterPoint.Value == Vector3.Zero) CenterPoint.Value = pos;
        if (TaskWorld.RequireFinder(this, ref finder) is not { } points) return BehaviourStatus.Failure;
        if (hunter.preferPos.Magnitude > 0.00001f)
        {
            ResultPos.Value = hunter.preferPos;
            hunter.preferPos = Vector3.Zero;
            return BehaviourStatus.Success;
        }

        int ground = TaskWorld.Ground(Behavior);
        float range = Range.Value;
        if (now - hunter.lastFindAnimalTime >= findFurthestTime && Furthest(ground, pos) is { } animal)
        {
            var d = animal.Transform.Position - pos;
            var centre = pos + d.Normalized * (d.Magnitude - range);
            ResultPos.Value = points.GetRandomPoseInCircleOfHg(ground, type, centre, range, 0f);
        }
        else
        {
            ResultPos.Value = points.GetRandomPoseInCircleOfHg(ground, type, CenterPoint.Value, range, insideCircle ? 0f : 0.8f * range);
        }

        return BehaviourStatus.Success;
    }

    public override void OnBehaviorComplete() => CenterPoint.Value = Vector3.Zero;

    /// <summary>The unmarked animal furthest from <paramref name="pos"/> (dead ones count; the last of equals wins).</summary>
    static Animal? Furthest(int ground, Vector3 pos)
    {
        Animal? best = null;
        float bestDistance = float.NegativeInfinity;
        foreach (var entry in HuntGroundContainer.GetSceneObjects(EHGType.Animals, ground))
        {
            if (entry is not Animal a || !EngineObject.IsAlive(a) || a.IsMarked) continue;
            float d = Vector3.Distance(pos, a.Transform.Position);
            if (d < bestDistance) continue;
            best = a;
            bestDistance = d;
        }

        return best;
    }
}
