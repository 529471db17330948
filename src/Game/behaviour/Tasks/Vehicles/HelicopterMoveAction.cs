using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Flies the helicopter along the timeline of the ground's rank (rank 1 the first; the flight controller limits the
/// index to its timelines) and succeeds when that timeline's director stops. A vehicle without a flight controller
/// above it, or a controller that prepares no flight, is logged and the task fails.
/// </summary>
[ScriptVisible]
public sealed class HelicopterMoveAction : BTActionBase
{
    /// <summary>The helicopter: its flight controller is on it or one of its parents.</summary>
    public SharedSceneObject vehicle = new();

    HelicopterTimeLineController? _TimeLineController;
    int _Rank;
    bool _MoveEnd;
    BehaviourStatus refused;
    readonly Action onComplete;

    public HelicopterMoveAction() => onComplete = () => _MoveEnd = true;

    public override void OnStart()
    {
        _MoveEnd = false;
        refused = BehaviourStatus.Inactive;
        _TimeLineController = VehicleTaskLookup.Flight(vehicle.Value);
        if (!EngineObject.IsAlive(_TimeLineController))
        {
            refused = VehicleTaskLookup.Missing(this, "no HelicopterTimeLineController on or above " + VehicleTaskLookup.NameOf(vehicle));
            return;
        }

        _Rank = VehicleTaskLookup.Rank(Behavior);
        _TimeLineController.Initialize(_Rank - 1);
        if (_TimeLineController.Proxy is null)
        {
            refused = VehicleTaskLookup.Missing(this, "no flight timeline for rank " + _Rank + " on " + _TimeLineController.Name);
            return;
        }

        _TimeLineController.Play();
        _TimeLineController.OnComplete = onComplete;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (refused != BehaviourStatus.Inactive) return refused;
        if (!_MoveEnd) return BehaviourStatus.Running;
        Release();
        return BehaviourStatus.Success;
    }

    /// <summary>An interrupted flight goes on, but no longer reports to this task.</summary>
    public override void OnEnd() => Release();

    void Release()
    {
        if (EngineObject.IsAlive(_TimeLineController) && _TimeLineController.OnComplete == onComplete) _TimeLineController.OnComplete = null;
    }
}
