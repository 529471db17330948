using BehaviourTrees;
using Engine;
using Engine.Templating;
using Marrowick;
using Scripting;

/// <summary>Places the tool tutorial's bait: a copy of <see cref="baits"/> named "GuideBait", whose trap remembers the
/// behaviour's start record. It is not registered on the ground.</summary>
[ScriptVisible]
public sealed class CreatGuideBaitAction : OneStepAction
{
    /// <summary>The tutorial bait's template.</summary>
    public ObjectTemplate? baits;

    /// <summary>Output: the placed copy.</summary>
    public SharedSceneObject storedObj = new();

    /// <summary>Output: its trap.</summary>
    public SharedHuntable storedTrap = new();

    protected override BehaviourStatus Act()
    {
        var behavior = Behavior;
        if (baits is null || !EngineObject.IsAlive(behavior)) return TaskWorld.Refuse(this, "no bait template");
        var obj = EngineObject.Instantiate(baits);
        obj.Name = "GuideBait";
        var trap = obj.GetComponent<Trap>();
        if (trap != null) trap.behaviorInfo = behavior.Info;
        storedObj.Value = obj;
        storedTrap.Value = trap;
        return trap != null ? BehaviourStatus.Success : TaskWorld.Refuse(this, "the bait template carries no Trap");
    }
}
