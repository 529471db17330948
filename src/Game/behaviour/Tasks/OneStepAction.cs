using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>
/// Base of the tasks that do their work when they start and answer at their first update: success, or failure when
/// what they need is missing.
/// </summary>
[ScriptVisible]
public abstract class OneStepAction : BTActionBase
{
    BehaviourStatus result;

    public sealed override void OnStart() => result = Act();

    public override BehaviourStatus OnUpdate() => result;

    /// <summary>The task's work; its answer is the task's status.</summary>
    protected abstract BehaviourStatus Act();
}
