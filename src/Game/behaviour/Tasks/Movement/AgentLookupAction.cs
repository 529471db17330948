using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Base of the two agent-priority tasks: each looks up the navigation agent of an animal player once per behaviour
/// run and changes nothing on it (the priorities are managed by the move agents themselves).
/// </summary>
[ScriptVisible]
public abstract class AgentLookupAction : OneStepAction
{
    NavAgent? agent;

    /// <summary>Never read.</summary>
    public SharedInt OriPriority = new();

    protected sealed override BehaviourStatus Act()
    {
        if (agent == null && TaskWorld.PlayerAs<Animal>(Behavior) is { } animal) agent = animal.GetComponent<NavAgent>();
        return BehaviourStatus.Success;
    }

    public sealed override void OnBehaviorComplete() => agent = null;
}

/// <summary>Looks up the animal's navigation agent; changes nothing.</summary>
[ScriptVisible]
public sealed class SetAgentPriority : AgentLookupAction
{
}

/// <summary>Looks up the animal's navigation agent; changes nothing.</summary>
[ScriptVisible]
public sealed class RecyleAgentPriority : AgentLookupAction
{
}
