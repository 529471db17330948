using BehaviourTrees;
using Engine;
using Framework;
using Marrowick;
using Scripting;

/// <summary>
/// Kills the animal when the hunter whose trap or dog holds it fires on the animal's ground. The handler listens from
/// the task's first start until the tree completes; the update always succeeds. No branch is interrupted: the tree
/// sees the animal's new state.
/// </summary>
[ScriptVisible]
public sealed class TakeOtherShotAction : AnimalEventAction
{
    public TakeOtherShotAction()
        : base(GunShotEventArgs.EventId)
    {
    }

    public override BehaviourStatus OnUpdate() => BehaviourStatus.Success;

    protected override void Handle(Animal a, GameEventArgs e)
    {
        if (e is not GunShotEventArgs shot || shot.HuntGroundId != Ground) return;
        var h = shot.Hunter;
        if (!EngineObject.IsAlive(h)) return;
        if (EngineObject.IsAlive(a.MarkTrap) && a.MarkTrap.Hunter == h)
        {
            a.DeathReason = DeathReason.ToolShoot;
            a.killerName = h.SceneObject.Name;
        }
        else if (EngineObject.IsAlive(a.MarkDog) && a.MarkDog.Hunter == h)
        {
            a.DeathReason = DeathReason.Dog;
            a.killerName = h.SceneObject.Name;
        }
        else
        {
            return;
        }

        a.State = AnimalState.Dying;
        a.ShowBlood();
        a.CloseHighlight();
        a.HP_Zero();
        if (h.UseBow)
        {
            a.ShowArrow();
            a.HurtWaitTime = 0.25f;
        }
        else
        {
            a.HurtWaitTime = 0f;
        }
    }
}
