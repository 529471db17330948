using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The hunter's search on one side: the first takeable animal of the ground's list within the hunt range and within
/// <see cref="angle"/> degrees of the side's direction becomes the target. A hunter already aiming succeeds (with an
/// error, as the tree should not ask again); a hunter that is not searching fails.
/// </summary>
[ScriptVisible]
public sealed class IsSeeAnimalInSector : BTConditionalBase
{
    Hunter? hunter;

    /// <summary>The side searched; copied into the hunter's hunt direction at the start.</summary>
    public EHuntDirection direction = EHuntDirection.Left;

    /// <summary>The half-opening of the sector in degrees.</summary>
    public float angle = 45f;

    public override void OnStart()
    {
        hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        if (EngineObject.IsAlive(hunter)) hunter.huntDirection = direction;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(hunter)) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        if (hunter.HunterState == EHunterState.Shotting)
        {
            Log.Error("标记动物 hunter state shotting");
            return BehaviourStatus.Success;
        }

        if (hunter.HunterState != EHunterState.HuntFor) return BehaviourStatus.Failure;
        var t = hunter.Transform;
        var side = direction switch
        {
            EHuntDirection.Forword => t.Forward,
            EHuntDirection.Right => t.Right,
            EHuntDirection.Left => -t.Right,
            _ => UnknownDirection(),
        };
        float range = hunter.GetHuntRange;
        var pos = t.Position;
        foreach (var entry in HuntGroundContainer.GetSceneObjects(EHGType.Animals, TaskWorld.Ground(Behavior)))
        {
            if (!HuntSearch.IsHuntable(entry, out var animal)) continue;
            var toAnimal = animal.Transform.Position - pos;
            if (toAnimal.Magnitude >= range || Vector3.Angle(toAnimal, side) > angle) continue;
            HuntSearch.TakeTarget(hunter, animal);
            return BehaviourStatus.Success;
        }

        return BehaviourStatus.Failure;
    }

    /// <summary>A side of no named value: the zero vector, to which every animal is at angle 0.</summary>
    Vector3 UnknownDirection()
    {
        Log.Error("获取方向错误： 不确定的方向 ： " + direction);
        return Vector3.Zero;
    }
}
