using BehaviourTrees;
using Scripting;

/// <summary>Puts the reading of the clock <see cref="TimeType"/> plus <see cref="duration"/> into <see cref="SetTime"/>.</summary>
[ScriptVisible]
public sealed class SetEndTime : OneStepAction
{
    public ETimeType TimeType = ETimeType.Time;

    /// <summary>Output.</summary>
    public SharedFloat SetTime = new();

    public SharedFloat duration = new();

    protected override BehaviourStatus Act()
    {
        SetTime.Value = TimeType.Now() + duration.Value;
        return BehaviourStatus.Success;
    }
}
