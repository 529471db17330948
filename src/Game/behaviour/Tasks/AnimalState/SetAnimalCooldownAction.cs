/*
 * Fails through the base class when the player is no animal; otherwise starts the cooldown and
 * succeeds in one step.
 */
using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Starts the animal's escape cooldown.</summary>
[ScriptVisible]
public sealed class SetAnimalCooldownAction : AnimalStepAction
{
    protected override BehaviourStatus Act(Animal animal)
    {
        animal.EscapeRunCooldown();
        return BehaviourStatus.Success;
    }
}
