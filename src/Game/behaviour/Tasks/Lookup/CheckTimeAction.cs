using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>
/// Compares the clock <see cref="TimeType"/> with <see cref="ComparedTime"/> once, when it starts, and answers
/// <see cref="SatisfyDo"/> when the comparison holds, else <see cref="NoSatisfyDo"/>. The defaults answer failure
/// once the time is reached, so a loop around the task runs until then.
/// </summary>
[ScriptVisible]
public sealed class CheckTimeAction : BTActionBase
{
    bool result;

    public ETimeType TimeType = ETimeType.Time;

    public ECheckType CheckType = ECheckType.MoreEqThan;

    public SharedFloat ComparedTime = new();

    public BehaviourStatus NoSatisfyDo = BehaviourStatus.Success;

    public BehaviourStatus SatisfyDo = BehaviourStatus.Failure;

    public override void OnStart()
    {
        float now = TimeType.Now();
        result = CheckType == ECheckType.LessEqThan ? now <= ComparedTime.Value : now >= ComparedTime.Value;
    }

    public override BehaviourStatus OnUpdate() => result ? SatisfyDo : NoSatisfyDo;
}
