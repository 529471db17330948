using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Puts the scene object that <see cref="Param"/> names into <see cref="Actor"/> (nothing when none is found).</summary>
[ScriptVisible]
public sealed class GetActorAction : OneStepAction
{
    public ObjectParam Param = new();

    /// <summary>Output.</summary>
    public SharedSceneObject Actor = new();

    protected override BehaviourStatus Act()
    {
        Actor.Value = GetObject(Param);
        return BehaviourStatus.Success;
    }
}
