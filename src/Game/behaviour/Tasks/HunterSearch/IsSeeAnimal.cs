using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The hunter's search in all directions: the first animal of the ground's list that a search may take and that is
/// nearer than the range becomes the hunter's target (list order decides, not distance). A hunter already aiming
/// succeeds at once; a hunter that is not searching fails.
/// </summary>
[ScriptVisible]
public sealed class IsSeeAnimal : BTConditionalBase
{
    Hunter? hunter;

    /// <summary>The search range; 0 or less means the hunter's hunt range.</summary>
    public SharedFloat customRange = new();

    public override void OnStart() => hunter = TaskWorld.PlayerAs<Hunter>(Behavior);

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(hunter)) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        if (hunter.HunterState != EHunterState.HuntFor) return hunter.HunterState == EHunterState.Shotting ? BehaviourStatus.Success : BehaviourStatus.Failure;
        float range = customRange.Value > 0f ? customRange.Value : hunter.GetHuntRange;
        var pos = hunter.Transform.Position;
        foreach (var entry in HuntGroundContainer.GetSceneObjects(EHGType.Animals, TaskWorld.Ground(Behavior)))
        {
            if (!HuntSearch.IsHuntable(entry, out var animal) || Vector3.Distance(pos, animal.Transform.Position) >= range) continue;
            HuntSearch.TakeTarget(hunter, animal);
            hunter.lastFindAnimalTime = Time.GameTime;
            return BehaviourStatus.Success;
        }

        return BehaviourStatus.Failure;
    }
}
