using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>The animal is out of its box.</summary>
[ScriptVisible]
public sealed class SetBornInBoxFalseAction : AnimalStepAction
{
    protected override BehaviourStatus Act(Animal animal)
    {
        animal.IsBornInBox = false;
        return BehaviourStatus.Success;
    }
}
