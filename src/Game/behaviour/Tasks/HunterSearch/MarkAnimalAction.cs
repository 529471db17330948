using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The first animal of the ground's list, whatever its state, becomes the hunter's target; the hunter marks it, starts
/// its shot and opens its shot window until the behaviour completes.
/// </summary>
[ScriptVisible]
public sealed class MarkAnimalAction : HunterStepAction
{
    Hunter? hunter;

    protected override BehaviourStatus Act(Hunter hunter)
    {
        this.hunter = hunter;
        var animals = HuntGroundContainer.GetSceneObjects(EHGType.Animals, TaskWorld.Ground(Behavior));
        if (animals.Count == 0 || animals[0] is not Animal animal || !EngineObject.IsAlive(animal))
            return TaskWorld.Refuse(this, "no animal on ground " + TaskWorld.Ground(Behavior));
        HuntSearch.TakeTarget(hunter, animal);
        hunter.SetCanShot();
        return BehaviourStatus.Success;
    }

    public override void OnBehaviorComplete()
    {
        if (EngineObject.IsAlive(hunter)) hunter.CancelCanShot();
    }
}
