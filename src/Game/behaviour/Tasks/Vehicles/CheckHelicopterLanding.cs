using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>True once the helicopter's current flight has less than <see cref="timeThreshold"/> seconds left; a
/// vehicle without a flight controller on or above it is logged and answers failure.</summary>
[ScriptVisible]
public sealed class CheckHelicopterLanding : BTConditionalBase
{
    public SharedSceneObject vehicle = new();

    /// <summary>Seconds left of the flight below which the helicopter counts as landing.</summary>
    public float timeThreshold = 2f;

    HelicopterTimeLineController? _TimeLineController;

    public override void OnStart()
    {
        _TimeLineController = VehicleTaskLookup.Flight(vehicle.Value);
        if (!EngineObject.IsAlive(_TimeLineController))
            VehicleTaskLookup.Missing(this, "no HelicopterTimeLineController on or above " + VehicleTaskLookup.NameOf(vehicle));
    }

    public override BehaviourStatus OnUpdate() =>
        EngineObject.IsAlive(_TimeLineController) && _TimeLineController.Remain < timeThreshold ? BehaviourStatus.Success : BehaviourStatus.Failure;
}
