using BehaviourTrees;
using Engine;
using Framework;
using Marrowick;
using Scripting;

/// <summary>
/// Turns the gunshots of the animal's ground into its fate. A shot aimed at this animal by the hunter that marked it
/// is taken: by the shooter's hunt type and the scripts' rates it hits, wounds, kills, scares off or makes the animal
/// fight back. A shot near an unmarked animal makes it flee. Either way the listed branches of the tree are ended
/// with success and the listed sub-behaviours finished. The handler listens from the task's first start until the
/// tree completes; the update answers success while <see cref="IsShotMyself"/> holds.
/// </summary>
[ScriptVisible]
public sealed class TakeGunshotAction : AnimalEventAction
{
    public TakeGunshotAction()
        : base(GunShotEventArgs.EventId)
    {
    }

    /// <summary>Branches ended with success when the animal is shot or flees.</summary>
    public Interrupt[] interruptTasks = [];

    /// <summary>Sub-behaviour tasks whose children are finished at the same moment.</summary>
    public SubBehaviorAction[] interruptSubTasks = [];

    /// <summary>True after a shot this animal took, false after one that only scared it.</summary>
    public SharedBool IsShotMyself = new();

    /// <summary>On fight-back: the marking hunter's object.</summary>
    public SharedSceneObject HunterObj = new();

    /// <summary>On fight-back: the distance from the animal to its child "AttackPoint".</summary>
    public SharedFloat FollowHunterDistance = new();

    /// <summary>On fight-back: the animal's run speed.</summary>
    public SharedFloat FollowSpeed = new();

    /// <summary>On fight-back: the marking hunter.</summary>
    public SharedHuntable Hunter = new();

    public override BehaviourStatus OnUpdate() => IsShotMyself.Value ? BehaviourStatus.Success : BehaviourStatus.Failure;

    protected override void Handle(Animal a, GameEventArgs e)
    {
        if (e is not GunShotEventArgs shot || a.State is AnimalState.Dying or AnimalState.Dead || shot.HuntGroundId != Ground) return;
        var h = shot.Hunter;
        if (a.IsMarked || shot.AnimalUid == a.Uid)
        {
            if (EngineObject.IsAlive(h) && a.MarkHunter == h && h.Target == a)
            {
                IsShotMyself.Value = true;
                TakeShot(a, h);
            }
        }
        else if (!a.IsBornInBox && EngineObject.IsAlive(h))
        {
            IsShotMyself.Value = false;
            if (Vector3.Distance(h.Transform.Position, a.Transform.Position) < TSBridge.CheckGunShotRange(a.HuntGroundId, a.Id))
            {
                var pos = a.Transform.Position;
                a.MovePosition = TaskWorld.FleePoint(Finder, a, pos, TSBridge.EscapeGunShotLength(a.Id), TaskWorld.Direction(h.Transform.Position, pos));
                a.MoveSpeed = TSBridge.EscapeGunShotSpeed(a.Id);
                a.State = AnimalState.EscapeGunShot;
                a.ShowShock();
                a.HideAlertRange();
            }
        }

        if (IsShotMyself.Value || a.State == AnimalState.EscapeGunShot) TaskWorld.Interrupt(interruptTasks, interruptSubTasks);
    }

    /// <summary>The shot of hunter <paramref name="h"/>, by the first hunt-type mask that holds all of its type's bits.
    /// The shooter is the animal's marking hunter here (the handler takes no other shot).</summary>
    void TakeShot(Animal a, Hunter h)
    {
        var t = h.eHuntType;
        if (t.IsIn(EHuntType.Normal)) NormalShot(a, h);
        else if (t.IsIn(EHuntType.Vehicle)) VehicleShot(a, h);
        else if (t.IsIn(EHuntType.Bunker)) BunkerShot(a, h);
        else if (t.IsIn(EHuntType.GuideHuntGround)) GuideShot(a, h);
        else if (t.IsIn(EHuntType.Dog)) DogShot(a, h);
        else Log.Info("未知打猎中枪, 打猎类型=" + t + ", 动物=" + a + ", 人=" + h);

        if (h.UseBow)
        {
            a.HurtWaitTime = 0.25f;
            a.ShowArrow();
        }
        else
        {
            a.HurtWaitTime = 0f;
        }
    }

    void NormalShot(Animal a, Hunter h)
    {
        float rates = TSBridge.HuntSuccessRate(a.HuntGroundId) + TSBridge.Required(TSBridge.HunterSuccessRate, h.AttributeId);
        float r1 = EngineRandom.Value;
        string hitInfo = h.circleFinishInfo ?? string.Empty;
        bool clicked = hitInfo == Animal.ClickSpeedupHitInfo;
        h.circleFinishInfo = string.Empty;
        float fightBack = TSBridge.FightBackRate(a.Id);
        float roll = fightBack > 0.9f ? 1f : clicked ? 0f : r1;
        if (roll <= rates)
        {
            int left = a.HP_Decrease(1, hitInfo);
            h.debugTargetName = a.SceneObject.Name;
            if (left < 1)
            {
                h.debugHuntType = "普通射击死亡";
                Die(a, DeathReason.NormalShot);
            }
            else
            {
                h.debugHuntType = "普通射击";
                RunOff(a, h, removeMark: false, hitting: true);
            }

            return;
        }

        if (EngineRandom.Value <= TSBridge.FightBackRate(a.Id))
        {
            CheckMark(a, h, "反击容错处理, 动物=");
            FightBack(a, h);
        }
        else
        {
            CheckMark(a, h, "吓跑容错处理, 动物=");
            RunOff(a, h, removeMark: false, hitting: false);
        }
    }

    void VehicleShot(Animal a, Hunter h)
    {
        float r = EngineRandom.Value;
        if ((h.eHuntType & EHuntType.Plane) != 0)
        {
            a.HP_Zero();
            h.debugTargetName = a.SceneObject.Name;
            h.debugHuntType = "直升飞机射击死亡";
            h.Target = null;
            Die(a, DeathReason.Helicopter);
            return;
        }

        float rates = TSBridge.HuntSuccessRate(a.HuntGroundId) + TSBridge.Required(TSBridge.HunterSuccessRate, h.AttributeId);
        if (r < rates)
        {
            int left = a.HP_Decrease(1, string.Empty);
            h.debugTargetName = a.SceneObject.Name;
            if (left < 1)
            {
                h.debugHuntType = "车辆射击死亡";
                h.Target = null;
                Die(a, DeathReason.Vehicle);
            }
            else
            {
                h.debugHuntType = "车辆射击";
                RunOff(a, h, removeMark: true, hitting: true);
            }
        }
        else
        {
            RunOff(a, h, removeMark: true, hitting: false);
        }
    }

    /// <summary>From a watchtower or tent every shot hits.</summary>
    void BunkerShot(Animal a, Hunter h)
    {
        string hitInfo = h.circleFinishInfo ?? string.Empty;
        h.circleFinishInfo = string.Empty;
        int left = a.HP_Decrease(1, hitInfo);
        h.debugTargetName = a.SceneObject.Name;
        if (left > 0)
        {
            h.debugHuntType = "哨塔射击";
            RunOff(a, h, removeMark: true, hitting: true);
        }
        else
        {
            h.debugHuntType = "哨塔射击死亡";
            h.Target = null;
            Die(a, DeathReason.Bunker);
        }
    }

    static void GuideShot(Animal a, Hunter h)
    {
        a.HP_Zero();
        a.State = AnimalState.Dying;
        a.DeathReason = DeathReason.NormalShot;
        a.killerName = h.SceneObject.Name;
        a.ShowBlood();
        a.CloseHighlight();
    }

    static void DogShot(Animal a, Hunter h)
    {
        h.circleFinishInfo = string.Empty;
        a.HP_Zero();
        h.debugTargetName = a.SceneObject.Name;
        h.debugHuntType = "猎犬射击死亡";
        Die(a, DeathReason.Dog);
    }

    /// <summary>A miss on an animal that is not correctly marked: logged, and the shooter marks it.</summary>
    static void CheckMark(Animal a, Hunter h, string prefix)
    {
        if (EngineObject.IsAlive(a.MarkHunter) && a.IsMarked) return;
        Log.Info(prefix + a + ", 没有被正确标记, 人=" + h);
        a.Mark(h);
    }

    /// <summary>The animal runs away from its marking hunter, hurt or scared.</summary>
    void RunOff(Animal a, Hunter marker, bool removeMark, bool hitting)
    {
        var pos = a.Transform.Position;
        var away = TaskWorld.Direction(marker.Transform.Position, pos);
        a.MovePosition = TaskWorld.FleePoint(Finder, a, pos, TSBridge.HurtRunLength(a.Id), away);
        a.MoveSpeed = TSBridge.HurtSpeed(a.Id);
        a.State = AnimalState.HurtAndRun;
        if (removeMark)
        {
            marker.Target = null;
            a.RemoveHunterMark();
        }

        a.isHitting = hitting;
        a.ShowBlood();
        a.ShowShock();
    }

    /// <summary>The animal charges past its marking hunter and runs on beyond it.</summary>
    void FightBack(Animal a, Hunter marker)
    {
        var hunterPos = marker.Transform.Position;
        var towardHunter = TaskWorld.Direction(a.Transform.Position, hunterPos);
        a.MovePosition = TaskWorld.FleePoint(Finder, a, hunterPos, TSBridge.FightBackAndRunLength(a.Id), -towardHunter);
        a.MoveSpeed = TSBridge.FightBackAndRunSpeed(a.Id);
        HunterObj.Value = marker.SceneObject;
        var attackPoint = a.Transform.Find("AttackPoint");
        FollowHunterDistance.Value = attackPoint != null ? Vector3.Distance(a.Transform.Position, attackPoint.Position) : 0f;
        FollowSpeed.Value = a.MoveSpeed;
        Hunter.Value = marker;
        a.State = AnimalState.FightBackAndRun;
        a.fightBackName = marker.SceneObject.Name;
        a.isHitting = false;
        a.ShowBlood();
        a.ShowAngry();
    }

    static void Die(Animal a, DeathReason reason)
    {
        a.State = AnimalState.Dying;
        a.DeathReason = reason;
        var marker = a.MarkHunter;
        a.killerName = EngineObject.IsAlive(marker) ? marker.SceneObject.Name : "找不到标记的人, 死因" + reason;
        a.ShowBlood();
        a.CloseHighlight();
    }
}
