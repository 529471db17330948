using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The point from which the hunter walks up to its target's meat: the best of 11 walkable points within 5 of the
/// nearest piece, scored by the walk to it plus 1.5 × its distance from that piece. Waits while the meat is not laid
/// out; without a target it logs an error at every update and waits.
/// </summary>
[ScriptVisible]
public sealed class GetCollectBodyAction : BTActionBase
{
    Hunter? hunter;
    NavPathFinder? finder;

    /// <summary>The approach point.</summary>
    public SharedVector3 pos = new();

    public override void OnStart() => hunter = TaskWorld.PlayerAs<Hunter>(Behavior);

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(hunter)) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        var target = hunter.Target;
        if (!EngineObject.IsAlive(target))
        {
            Log.Error("要捡肉的动物为空, 人=" + hunter + ", 调试动物名=" + hunter.debugTargetName + ", 调试打猎类型=" + hunter.debugHuntType);
            return BehaviourStatus.Running;
        }

        if (!MeatPieces.AreLaidOut(target)) return BehaviourStatus.Running;
        if (TaskWorld.RequireFinder(this, ref finder) is not { } points) return BehaviourStatus.Failure;
        var pieces = target.meatObjs;
        var from = hunter.Transform.Position;
        var meat = MeatPieces.Position(pieces!, MeatPieces.Nearest(pieces!, from));
        pos.Value = MeatPieces.BestPoint(points, hunter.HuntGroundId, meat, 5f, 11, from, meat);
        return BehaviourStatus.Success;
    }
}
