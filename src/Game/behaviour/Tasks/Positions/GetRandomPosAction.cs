using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>
/// A random point around <see cref="CenterPoint"/> put onto the navigation mesh: in the disc of <see cref="Range"/>,
/// or on its circle on the side of larger z, at the centre's height; other kinds give the zero vector. A point the
/// mesh has nothing near stays as drawn, with an error. A point on a circle of range 0 cannot be drawn: the task
/// fails with a warning instead.
/// </summary>
[ScriptVisible]
public sealed class GetRandomPosAction : ActionTask
{
    BehaviourStatus result;

    public SharedVector3 CenterPoint = new();

    public SharedFloat Range = new();

    public RandomType randomType = RandomType.InCircle;

    /// <summary>Output: the point.</summary>
    public SharedVector3 ResultPoint = new();

    public override void OnStart() => result = Act();

    public override BehaviourStatus OnUpdate() => result;

    BehaviourStatus Act()
    {
        var c = CenterPoint.Value;
        float r = Range.Value;
        Vector3 p;
        switch (randomType)
        {
            case RandomType.InCircle:
                var u = EngineRandom.InsideUnitCircle;
                p = new Vector3(c.x + (u.x * r), c.y, c.z + (u.y * r));
                break;
            case RandomType.OutLineCircle:
                // The offset along x is drawn again while it is 0, which never ends on a circle of range 0.
                if (r == 0f)
                {
                    Log.Warning("GetRandomPosAction: a point on a circle needs a range other than 0");
                    return BehaviourStatus.Failure;
                }

                float a;
                do a = EngineRandom.Range(-r, r);
                while (a == 0f);
                p = new Vector3(c.x + a, c.y, c.z + MathF.Sqrt((r * r) - (a * a)));
                break;
            default:
                p = Vector3.Zero;
                break;
        }

        if (NavMesh.SamplePosition(p, out var hit, PositionQueries.SampleDistance, NavMesh.AllAreas))
        {
            ResultPoint.Value = hit.Position;
        }
        else
        {
            Log.Error("NavMesh采样失败 ： " + p);
            ResultPoint.Value = p;
        }

        return BehaviourStatus.Success;
    }
}
