using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>Starts or stops the gatling's fire: the animator of the gun at <see cref="gunPath"/> below the helicopter
/// is put back to its defaults and gets the trigger "Fire" (<see cref="fire"/> set) or "Stop". A missing gun or
/// animator is logged and the task fails.</summary>
[ScriptVisible]
public sealed class GatlingFireAction : OneStepAction
{
    public const string FireTrigger = "Fire";
    public const string StopTrigger = "Stop";

    public SharedSceneObject plane = new();

    public string gunPath = "Gatling01/Gatling01";

    public bool fire = true;

    Animator? _GunAnimator;

    protected override BehaviourStatus Act()
    {
        var gun = VehicleTaskLookup.Child(plane.Value, gunPath);
        _GunAnimator = EngineObject.IsAlive(gun) ? gun.SceneObject.GetComponent<Animator>() : null;
        if (!EngineObject.IsAlive(_GunAnimator)) return VehicleTaskLookup.Missing(this, "no animator on the gun " + gunPath + " of " + VehicleTaskLookup.NameOf(plane));
        _GunAnimator.Rebind();
        _GunAnimator.SetTrigger(fire ? FireTrigger : StopTrigger);
        return BehaviourStatus.Success;
    }
}
