using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// An animal's look-out for customers, every 0.2 s of real time: the first customer of its ground (in list order)
/// nearer than the scripts' flee distance is seen. The animal then gets a flee point away from that customer and
/// the flee speed in <see cref="EscapePosition"/> and <see cref="EscapeSpeed"/>, flees (a foraging animal takes
/// <see cref="AnimalState.EscapeCustomer"/>), shows its shock mark and hides its alert ring, and the task succeeds.
/// Between two looks, and when nobody is seen, it fails; a marked animal that is neither foraging nor fleeing from
/// customers does not look. The customers are the ground's live list, so arrivals after the start are seen.
/// The wait between looks runs across the task's starts and is cleared when the behaviour's run completes: the tree
/// runtime starts a conditional afresh for every evaluation, so a wait cleared at each start would look every frame.
/// The first evaluation of a run looks at once.
/// </summary>
[ScriptVisible]
public sealed class IsSeeHunter : BTConditionalBase
{
    /// <summary>Seconds of real time between two looks.</summary>
    internal const float PollSeconds = 0.2f;

    List<Huntable>? customers;
    Animal? animal;
    NavPathFinder? finder;
    float timer;

    /// <summary>Output: where the animal flees to.</summary>
    public SharedVector3 EscapePosition = new();

    /// <summary>Output: how fast it flees.</summary>
    public SharedFloat EscapeSpeed = new();

    public override void OnStart()
    {
        animal = TaskWorld.PlayerAs<Animal>(Behavior);
        customers = animal != null ? HuntGroundContainer.GetSceneObjects(EHGType.Customers, animal.HuntGroundId) : null;
        finder = TaskWorld.Finder(finder);
    }

    public override void OnBehaviorComplete() => timer = 0f;

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(animal) || customers is null) return TaskWorld.NotAnAnimal(this, Behavior);
        if (animal.IsMarked && animal.State is not (AnimalState.LookForFood or AnimalState.EscapeCustomer)) return BehaviourStatus.Failure;
        if (timer > 0f)
        {
            timer -= Time.UnscaledDeltaTime;
            return BehaviourStatus.Failure;
        }

        float range = TSBridge.CheckCustomerRange(animal.HuntGroundId, animal.Id);
        timer = PollSeconds;
        var pos = animal.Transform.Position;
        foreach (var customer in customers)
        {
            if (!EngineObject.IsAlive(customer) || !(Vector3.Distance(customer.Transform.Position, pos) < range)) continue;
            EscapePosition.Value = TaskWorld.FleePoint(finder, animal, pos, TSBridge.EscapeCustomerLength(animal.Id), TaskWorld.Direction(customer.Transform.Position, pos));
            EscapeSpeed.Value = TSBridge.EscapeCustomerSpeed(animal.Id);
            if (animal.State == AnimalState.LookForFood) animal.State = AnimalState.EscapeCustomer;
            animal.ShowShock();
            animal.HideAlertRange();
            return BehaviourStatus.Success;
        }

        return BehaviourStatus.Failure;
    }
}
