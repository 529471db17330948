using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Shows a foraging, unmarked animal's alert ring while a foot or dog hunter of its ground is nearer than the scripts'
/// alert range, and hides it otherwise; the ring shows the flee distance, not the alert range. A marked or busy
/// animal's ring is left as it is. The task never ends by itself.
/// </summary>
[ScriptVisible]
public sealed class AlertCircleAction : BTActionBase
{
    List<Huntable>? customers;
    Animal? animal;

    public override void OnStart()
    {
        animal = TaskWorld.PlayerAs<Animal>(Behavior);
        customers = animal != null ? HuntGroundContainer.GetSceneObjects(EHGType.Customers, animal.HuntGroundId) : null;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(animal) || customers is null || animal.IsMarked || animal.State != AnimalState.LookForFood) return BehaviourStatus.Running;
        float alert = TSBridge.CheckAlertRange(animal.HuntGroundId, animal.Id);
        if (HunterWithin(animal.Transform.Position, alert)) animal.ShowAlertRange(TSBridge.CheckCustomerRange(animal.HuntGroundId, animal.Id));
        else animal.HideAlertRange();
        return BehaviourStatus.Running;
    }

    /// <summary>Whether a hunter on foot or with a dog stands nearer than <paramref name="range"/> to <paramref name="pos"/>.</summary>
    bool HunterWithin(Vector3 pos, float range)
    {
        foreach (var customer in customers!)
        {
            if (customer is not Hunter hunter || !EngineObject.IsAlive(hunter)) continue;
            if (!hunter.eHuntType.IsIn(EHuntType.Normal) && !hunter.eHuntType.IsIn(EHuntType.Dog)) continue;
            if (Vector3.Distance(hunter.Transform.Position, pos) < range) return true;
        }

        return false;
    }
}
