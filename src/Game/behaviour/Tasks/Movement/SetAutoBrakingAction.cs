/*
 * Copies a configured flag onto the NavAgent of the animal handed to Act.
 */
using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Sets the automatic braking of the animal's navigation agent.</summary>
[ScriptVisible]
public sealed class SetAutoBrakingAction : AnimalStepAction
{
    public bool AutoBraking;

    protected override BehaviourStatus Act(Animal animal)
    {
        var agent = animal.GetComponent<NavAgent>();
        // Without a live agent nothing is set, yet the task still succeeds.
        if (EngineObject.IsAlive(agent)) agent.AutoBraking = AutoBraking;
        return BehaviourStatus.Success;
    }
}
