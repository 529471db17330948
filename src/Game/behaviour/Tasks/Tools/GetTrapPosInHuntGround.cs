using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Chooses where a hunter sets a trap and its grass: the trap in the ring from 0.75 × <see cref="trapRange"/> to
/// <see cref="trapRange"/> around the hunter, away from the ground's other traps; the grass in the ring from 0.75 ×
/// <see cref="grassRange"/> to <see cref="grassRange"/> around the trap, away from the other traps' grass. A spot
/// within 2 of another is drawn again, at most 11 times for the trap and 21 for the grass; then the last one drawn is
/// used whatever it is.
/// </summary>
[ScriptVisible]
public sealed class GetTrapPosInHuntGround : HunterStepAction
{
    /// <summary>Spots nearer than this to another one are taken.</summary>
    internal const float MinSpacing = 2f;

    internal const int TrapRedraws = 11;
    internal const int GrassRedraws = 21;
    internal const string NoGrassError = "获取不到草的坐标 :";

    NavPathFinder? finder;

    public float grassRange = 15f;

    public float trapRange = 30f;

    /// <summary>Output: the trap's spot.</summary>
    public SharedVector3 TrapPos = new();

    /// <summary>Output: the grass spot.</summary>
    public SharedVector3 GrassPos = new();

    /// <summary>The kind of actor the spots are for.</summary>
    public int type = NavPathFinder.AnimalType;

    protected override BehaviourStatus Act(Hunter hunter)
    {
        if (TaskWorld.RequireFinder(this, ref finder) is not { } points) return BehaviourStatus.Failure;
        int ground = TaskWorld.Ground(Behavior);
        var traps = HuntGroundContainer.GetSceneObjects(EHGType.Traps, ground);
        var trapPos = points.GetRandomPoseInCircleOfHg(ground, type, hunter.Transform.Position, trapRange, 0.75f * trapRange);
        for (int i = 0; i < TrapRedraws && TrapTaken(traps, trapPos); i++)
            trapPos = points.GetRandomPoseInCircleOfHg(ground, type, hunter.Transform.Position, trapRange, 0.75f * trapRange);

        var grassPos = points.GetRandomPoseInCircleOfHg(ground, type, trapPos, grassRange, 0.75f * grassRange);
        for (int i = 0; i < GrassRedraws && GrassTaken(traps, grassPos); i++)
            grassPos = points.GetRandomPoseInCircleOfHg(ground, type, trapPos, grassRange, 0.75f * grassRange);

        TrapPos.Value = trapPos;
        GrassPos.Value = grassPos;
        return BehaviourStatus.Success;
    }

    static bool TrapTaken(List<Huntable> traps, Vector3 spot)
    {
        foreach (var entry in traps)
        {
            if (entry is Trap trap && EngineObject.IsAlive(trap) && Vector3.Distance(trap.Transform.Position, spot) < MinSpacing) return true;
        }

        return false;
    }

    /// <summary>Whether another trap's grass lies within the spacing; a trap without a grass spot (other than the tool
    /// tutorial's) is reported and left out.</summary>
    static bool GrassTaken(List<Huntable> traps, Vector3 spot)
    {
        foreach (var entry in traps)
        {
            if (entry is not Trap trap || !EngineObject.IsAlive(trap)) continue;
            if (trap.grassPos == Vector3.Zero && trap.behaviorInfo?.EHuntType != EHuntType.GuideTool)
            {
                Log.Error(NoGrassError + trap.Name);
                continue;
            }

            if (Vector3.Distance(trap.grassPos, spot) < MinSpacing) return true;
        }

        return false;
    }
}
