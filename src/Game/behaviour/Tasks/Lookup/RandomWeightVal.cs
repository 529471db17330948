using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The hunter's idle chance: the scripts' stagnation value of its ground, limited to the scripts' global values
/// "CustomerFadaiMin" to "CustomerFadaiMax" (the lower bound wins when they cross), goes into <see cref="CurVal"/>;
/// the task fails (the hunter idles) when that chance beats a roll in [0, 1], else succeeds. With a player that is no
/// hunter it warns and fails.
/// </summary>
[ScriptVisible]
public sealed class RandomWeightVal : BTConditionalBase
{
    internal const string MinKey = "CustomerFadaiMin";
    internal const string MaxKey = "CustomerFadaiMax";

    bool isHunter;

    /// <summary>Output.</summary>
    public SharedFloat MaxVal = new();

    /// <summary>Output.</summary>
    public SharedFloat MinVal = new();

    /// <summary>Output.</summary>
    public SharedFloat CurVal = new();

    public override void OnStart()
    {
        MinVal.Value = TSBridge.GetGlobVal(MinKey);
        MaxVal.Value = TSBridge.GetGlobVal(MaxKey);
        var hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        isHunter = hunter != null;
        if (hunter == null) return;
        float value = TSBridge.GetStagnateVal(hunter.HuntGroundId);
        CurVal.Value = value < MinVal.Value ? MinVal.Value : value > MaxVal.Value ? MaxVal.Value : value;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!isHunter) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        return CurVal.Value > EngineRandom.Range(0f, 1f) ? BehaviourStatus.Failure : BehaviourStatus.Success;
    }
}
