using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Succeeds while the scripts' game-minute clock is below the hunter's end minute. From that minute on it ends the
/// hunter's stay: a target still held is released (a warning, the shot line hidden, every mark on the target
/// cleared), the behaviour finishes without revert (which unregisters the hunter) and the task answers running, as
/// the tree is being stopped. With a player that is no hunter it warns and fails.
/// </summary>
[ScriptVisible]
public sealed class HunterCheckLeaveHgAction : BTActionBase
{
    internal const string LeaveWithTargetWarning = "猎人离场, 但是目标不为空, 强制清除, 猎人=";

    Hunter? hunter;

    public override void OnStart() => hunter = TaskWorld.PlayerAs<Hunter>(Behavior);

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(hunter)) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        float now = TSBridge.Required(TSBridge.HuntCurrentTotalMinute, -1);
        if (now < hunter.HuntEndTotalMinute) return BehaviourStatus.Success;

        var behavior = Behavior;
        var target = hunter.Target;
        if (target != null)
        {
            Log.Warning(LeaveWithTargetWarning + hunter + ", EHuntType=" + (EngineObject.IsAlive(behavior) ? behavior.Info.EHuntType : hunter.eHuntType)
                + ", 目标=" + target + ", 时间=" + DateTime.Now.ToString(CultureInfo.InvariantCulture));
            hunter.ShowShotLine(false);
            target.RemoveAllMark();
            hunter.Target = null;
        }

        if (EngineObject.IsAlive(behavior)) behavior.Finish(false);
        return BehaviourStatus.Running;
    }
}
