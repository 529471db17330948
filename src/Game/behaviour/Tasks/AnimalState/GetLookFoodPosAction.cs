using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The animal's next wander point: the leave-tree point the scripts set (once), else after an escape run a point
/// ahead of the animal, else a random walkable point of its ground in the ring from 0.8 × <see cref="Range"/> to
/// <see cref="Range"/> around it.
/// </summary>
[ScriptVisible]
public sealed class GetLookFoodPosAction : AnimalStepAction
{
    NavPathFinder? finder;

    /// <summary>The outer radius of the ring.</summary>
    public SharedFloat Range = new();

    /// <summary>The wander point.</summary>
    public SharedVector3 ResultPos = new();

    protected override BehaviourStatus Act(Animal animal)
    {
        if (animal.leaveTreePos != Vector3.Zero)
        {
            ResultPos.Value = animal.leaveTreePos;
            animal.leaveTreePos = Vector3.Zero;
            return BehaviourStatus.Success;
        }

        if (TaskWorld.RequireFinder(this, ref finder) is not { } points) return BehaviourStatus.Failure;
        float range = Range.Value;
        var pos = animal.Transform.Position;
        if (animal.WasEscapeRun)
        {
            animal.WasEscapeRun = false;
            ResultPos.Value = points.GetSafeAnglePosInCircleOfHg(animal.HuntGroundId, NavPathFinder.AnimalType, pos, range, 0.8f * range, animal.Transform.Forward, 30f);
        }
        else
        {
            ResultPos.Value = points.GetRandomPoseInCircleOfHg(animal.HuntGroundId, NavPathFinder.AnimalType, pos, range, 0.8f * range);
        }

        return BehaviourStatus.Success;
    }
}
