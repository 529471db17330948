using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Asks the scripts to show the smoke effect at <see cref="TargetPos"/> (nothing when they have not installed
/// it); succeeds.</summary>
[ScriptVisible]
public sealed class ShowSmokeAction : OneStepAction
{
    public SharedVector3 TargetPos = new();

    protected override BehaviourStatus Act()
    {
        TSBridge.ShowSmoke?.Invoke(TargetPos.Value);
        return BehaviourStatus.Success;
    }
}
