using System.Globalization;
using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>Which point of a shooting post <see cref="GetBunkerPosAction"/> gives.</summary>
[ScriptVisible]
public enum EBunkerPosType
{
    Entry = 0,
    Inside = 1,
}

/// <summary>
/// The position of a point of the ground's shooting post: "Poses/Point/HG{g}BunkerEntry" or "…BunkerInside" on the
/// grounds that have one (0 and 2), the ground's safe point "Game1NavMesh/HG{g}SafePoint" for any other point type,
/// and on any other ground an error and the safe point. The ground number is written as it is, without adding 1.
/// Every run logs the object found at error level (the post's own trace); a point that is not in the scene (active
/// objects only) is logged and the task fails.
/// </summary>
[ScriptVisible]
public sealed class GetBunkerPosAction : OneStepAction
{
    /// <summary>Logged for a ground without a shooting post, followed by the ground number.</summary>
    public const string NoBunkerError = "找不到对应猎场的 bunker 入口, 猎场:";

    /// <summary>Logged at error level on every run, followed by the name of the object found.</summary>
    public const string BunkerTrace = "猎场 Bunker: ";

    public EBunkerPosType BunkerPosType = EBunkerPosType.Entry;

    public SharedVector3 TargetPos = new();

    protected override BehaviourStatus Act()
    {
        int g = TaskWorld.Ground(Behavior);
        string ground = g.ToString(CultureInfo.InvariantCulture);
        string path;
        if (g is 0 or 2)
        {
            path = BunkerPosType switch
            {
                EBunkerPosType.Entry => "Poses/Point/HG" + ground + "BunkerEntry",
                EBunkerPosType.Inside => "Poses/Point/HG" + ground + "BunkerInside",
                _ => SafePoint(ground),
            };
        }
        else
        {
            Log.Error(NoBunkerError + ground);
            path = SafePoint(ground);
        }

        var found = SceneObject.Find(path);
        if (!EngineObject.IsAlive(found)) return VehicleTaskLookup.Missing(this, "no active scene object at " + path);
        Log.Error(BunkerTrace + found.Name);
        TargetPos.Value = found.Transform.Position;
        return BehaviourStatus.Success;
    }

    static string SafePoint(string ground) => "Game1NavMesh/HG" + ground + "SafePoint";
}
