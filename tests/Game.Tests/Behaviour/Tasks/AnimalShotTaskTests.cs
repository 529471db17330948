/*
 * Fires gunshot and trap-death events at animals whose trees hold the reaction tasks, and checks
 * what the handlers do to the animal, the hunter, the tree and the reported income. The tasks
 * answer at once and leave a handler on the event bus; a later event makes that handler change the
 * animal and end an Interrupt branch elsewhere in the tree. The order therefore matters: set the
 * bridge callbacks, start the tree, step once so that the handler subscribes, mark the animal,
 * fire, then step again before looking.
 */
using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;
using MyCommon;

namespace Game.Tests.Tasks;

/// <summary>The animal's shot reactions inside a tree: the gunshot handler ends the "wander" branch it is told to.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AnimalShotTaskTests : IDisposable
{
    /// <summary>
    /// TakeGunshotAction answers failure at once, so ReturnSuccess is needed to let the sequence go
    /// on to the branch with id 3. That branch runs until the handler interrupts it, which shows as
    /// status Success; the last HoldTask then keeps the tree, and so the handler, alive.
    /// </summary>
    const string ShotTree = """
        { "type": "Sequence", "children": [
          { "type": "ReturnSuccess", "children": [
            { "id": 2, "type": "TakeGunshotAction", "fields": { "interruptTasks": [ { "task": 3 } ], "IsShotMyself": { "var": "Shot" } } } ] },
          { "id": 3, "type": "Interrupt", "children": [ { "type": "HoldTask" } ] },
          { "type": "HoldTask" } ] }
        """;

    readonly TaskHarness fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The uid names the animal aimed at. Callers step a frame after firing before they check the
    /// result.
    /// </summary>
    static void Fire(Hunter hunter, int uid) => GameEntry.Event!.Fire(hunter, GunShotEventArgs.Create(0, hunter, uid));

    /// <summary>One shot: the hunt type, the animal's hit points, the ground's and the hunter's hit rates, the
    /// fight-back rate, the hunter's hit info, a bow, whether the shot is aimed at this animal (marked by the shooter,
    /// its target; else it is at another animal), the shooter's distance, and the outcome.</summary>
    public sealed record Shot(string Row, EHuntType Type, int Hp, float GroundRate, float HunterRate, float FightBack, string HitInfo, bool Bow, bool Aimed, float Distance, string Outcome)
    {
        /// <summary>
        /// The test runner then names the case by its row text instead of listing all the record's
        /// fields.
        /// </summary>
        public override string ToString() => Row;
    }

    /// <summary>
    /// On foot the shot hits when the roll does not exceed ground rate plus hunter rate: 0.5 + 0.4
    /// = 0.9 misses on a roll of 1, while 0.4 + 0.7 = 1.1 still hits. Income is 0.2 times the share
    /// of hit points lost: a wound to an animal with 3 pays 0.2 / 3 = 0.0667, the sped-up one twice
    /// that, 0.1333, and a kill from full health the whole 0.2. The helicopter, guide-ground and
    /// dog rows take all 3 points in one shot.
    /// </summary>
    public static TheoryData<Shot> Shots => new()
    {
        new Shot("foot kill", EHuntType.Normal, 1, 1f, 0f, 0.1f, "", false, true, 8f, "Dying NormalShot hp 0 marked aimed wait 0 普通射击死亡 mine interrupted | income 0.2 reason 0"),
        new Shot("foot wound", EHuntType.Normal, 3, 1f, 0f, 0.1f, "", false, true, 8f, "HurtAndRun hp 2 hitting marked aimed wait 0 普通射击 mine interrupted away | income 0.0667 reason 0"),
        new Shot("foot miss scares", EHuntType.Normal, 3, -1f, 0f, 0f, "", false, true, 8f, "HurtAndRun hp 3 marked aimed wait 0 标记 mine interrupted away |"),
        new Shot("fight-back rate above 0.9 rolls 1: a miss", EHuntType.Normal, 3, 0.5f, 0.4f, 1f, "", false, true, 8f, "FightBackAndRun hp 3 marked aimed wait 0 标记 mine interrupted beyond Hunter01 speed 8 |"),
        new Shot("roll 1 still hits a rate sum above 1", EHuntType.Normal, 1, 0.4f, 0.7f, 0.95f, "", false, true, 8f, "Dying NormalShot hp 0 marked aimed wait 0 普通射击死亡 mine interrupted | income 0.2 reason 0"),
        new Shot("a sped-up shot always hits", EHuntType.Normal, 3, 0f, 0f, 0.5f, Animal.ClickSpeedupHitInfo, false, true, 8f, "HurtAndRun hp 2 hitting marked aimed wait 0 普通射击 mine interrupted away | income 0.1333 reason 0"),
        new Shot("bow", EHuntType.Normal, 1, 1f, 0f, 0.1f, "", true, true, 8f, "Dying NormalShot hp 0 marked aimed wait 0.25 普通射击死亡 mine interrupted | income 0.2 reason 0"),
        new Shot("horseback kill", EHuntType.Horse, 1, 2f, 0f, 0.1f, "", false, true, 8f, "Dying Vehicle hp 0 marked free wait 0 车辆射击死亡 mine interrupted | income 0.2 reason 0"),
        new Shot("car wound drops the mark", EHuntType.Car, 3, 2f, 0f, 0.1f, "", false, true, 8f, "HurtAndRun hp 2 hitting unmarked free wait 0 车辆射击 mine interrupted away | income 0.0667 reason 0"),
        new Shot("horseback miss", EHuntType.Horse, 3, 0f, 0f, 0.1f, "", false, true, 8f, "HurtAndRun hp 3 unmarked free wait 0 标记 mine interrupted away |"),
        new Shot("helicopter always kills", EHuntType.Plane, 3, -1f, 0f, 0.1f, "", false, true, 8f, "Dying Helicopter hp 0 marked free wait 0 直升飞机射击死亡 mine interrupted | income 0.2 reason 0"),
        new Shot("watchtower wounds", EHuntType.Watchtower, 2, -1f, 0f, 0.1f, "", false, true, 8f, "HurtAndRun hp 1 hitting unmarked free wait 0 哨塔射击 mine interrupted away | income 0.1 reason 0"),
        new Shot("tent kills", EHuntType.Tent, 1, -1f, 0f, 0.1f, "", false, true, 8f, "Dying Bunker hp 0 marked free wait 0 哨塔射击死亡 mine interrupted | income 0.2 reason 0"),
        new Shot("guide ground", EHuntType.GuideHuntGround, 3, -1f, 0f, 0.1f, "", false, true, 8f, "Dying NormalShot hp 0 marked aimed wait 0 标记 mine interrupted | income 0.2 reason 0"),
        new Shot("dog", EHuntType.Dog, 3, -1f, 0f, 0.1f, "", false, true, 8f, "Dying Dog hp 0 marked aimed wait 0 猎犬射击死亡 mine interrupted | income 0.2 reason 0"),
        new Shot("unhandled hunt type", EHuntType.Trap, 3, 1f, 0f, 0.1f, "", false, true, 8f, "LookForFood hp 3 marked aimed wait 0 标记 mine interrupted | 未知打猎中枪, 打猎类型=Trap"),
        new Shot("a shot close by scares", EHuntType.Normal, 3, 1f, 0f, 0.1f, "", false, false, 11.9f, "EscapeGunShot hp 3 unmarked free wait 0 - not mine interrupted away |"),
        new Shot("a shot at the range does not", EHuntType.Normal, 3, 1f, 0f, 0.1f, "", false, false, 12f, "LookForFood hp 3 unmarked free wait 0 - not mine running |"),
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_gunshot_meets_the_animal_by_hunt_type_and_roll(Shot shot)
    {
        var (row, huntType, hp, groundRate, hunterRate, fightBack, hitInfo, bow, aimed, distance, outcome) = shot;
        TSBridge.QueryBloodFunc = _ => hp;
        TSBridge.GetHuntSuccessRate = _ => groundRate;
        TSBridge.HunterSuccessRate = _ => hunterRate;
        TSBridge.GetFightBackRate = _ => fightBack;
        TSBridge.GetGunShotMoneyRate = _ => 0.2f;
        TSBridge.GetShootingClickSpeedupCircleMoneyMul = _ => 2f;
        // The effect path is what tells a bow from a gun here: the bow row alone expects a hurt
        // wait of 0.25, the others 0.
        TSBridge.ShotEffect = _ => bow ? "Effect/WeaponEffect/BowShot" : "Effect/WeaponEffect/GunShot";
        var deer = TaskHarness.NewAnimal("Deer");
        var hunter = TaskHarness.NewHunter("Hunter01", new Vector3(0f, 0f, distance));
        hunter.eHuntType = huntType;
        hunter.circleFinishInfo = hitInfo;
        deer.Uid = 7;
        var behavior = fx.Start(TaskHarness.Tree(ShotTree), deer);
        // Assigning the id gives the animal its hit points from QueryBloodFunc, so the callback
        // has to be set before this.
        deer.Id = 101;
        deer.State = AnimalState.LookForFood;
        fx.Step();
        // Both sides of the aim are set, the hunter's target and the animal's mark, because a shot
        // from a hunter who has not marked the animal is ignored.
        if (aimed)
        {
            hunter.Target = deer;
            deer.Mark(hunter);
        }

        // Uid 99 belongs to no animal in the test, so the deer can react only to the distance of
        // the shot: 11.9 scares it, 12 does not.
        Fire(hunter, aimed ? deer.Uid : 99);
        fx.Step();

        // An aimed shot must use up the hit info, or the hunter's next shot would count as sped up
        // too. Shots at another animal are exempt from the check.
        Assert.True(string.IsNullOrEmpty(hunter.circleFinishInfo) || !aimed, row);
        Assert.Equal(outcome, Describe(deer, hunter, behavior));
    }

    /// <summary>
    /// Follows the handler through its whole life: subscribed by the first step, deaf to a
    /// stranger's shot, answering once, gone when the behaviour finishes, and back when the pooled
    /// behaviour starts for another animal.
    /// </summary>
    [Fact]
    public void The_handler_hears_every_shot_while_the_task_waits_and_none_after_the_behaviour_ends()
    {
        TSBridge.QueryBloodFunc = _ => 1;
        TSBridge.GetHuntSuccessRate = _ => 1f;
        TSBridge.HunterSuccessRate = _ => 0f;
        TSBridge.GetGunShotMoneyRate = _ => 0.2f;
        TSBridge.ShotEffect = _ => "Effect/WeaponEffect/GunShot";
        var deer = TaskHarness.NewAnimal("Deer");
        var hunter = TaskHarness.NewHunter("Hunter01", new Vector3(0f, 0f, 5f));
        var other = TaskHarness.NewHunter("Hunter02", new Vector3(0f, 0f, 6f));
        deer.Uid = 7;
        var behavior = fx.Start(TaskHarness.Tree(ShotTree), deer);
        deer.Id = 101;
        deer.State = AnimalState.LookForFood;
        fx.Step();
        var shot = TaskHarness.Task<TakeGunshotAction>(behavior);
        Assert.False(shot.IsRunning); // it answered failure at once; its handler stays

        // A shot by a hunter that did not mark the animal does nothing; two shots in one frame: the kill, then nothing.
        hunter.Target = deer;
        deer.Mark(hunter);
        Fire(other, deer.Uid);
        fx.Step();
        Assert.Equal(AnimalState.LookForFood, deer.State);
        Fire(hunter, deer.Uid);
        Fire(hunter, deer.Uid);
        fx.Step();
        // One income entry for two shots: the first took the only hit point, and the second found
        // the animal already dying and paid nothing.
        Assert.Equal(["income 0.2 reason 0"], fx.Events);
        Assert.Equal(AnimalState.Dying, deer.State);

        // Pooled: disabling the tree completes it, so the handler leaves the bus (and the animal leaves with its ground).
        int ShotHandlers() => GameEntry.Event!.Count(GunShotEventArgs.EventId);
        Assert.Equal(1, ShotHandlers());
        behavior.Finish();
        // A handler left behind here would go on reacting for the old animal once the behaviour is
        // reused.
        Assert.Equal(0, ShotHandlers());

        // The pooled behaviour runs again for a new animal: subscribed once more.
        var doe = TaskHarness.NewAnimal("Doe");
        doe.Uid = 8;
        // Starting by the same tree name must hand back the finished instance; with a new one the
        // test would say nothing about subscribing again.
        Assert.Same(behavior, fx.Manager.StartBehavior("Animal", behavior.TreeAsset!.Name, new BehaviorInfo { player = doe, EHGType = EHGType.Animals }, null));
        // With 3 hit points the shot that killed the deer only wounds the doe, so HurtAndRun shows
        // that the handler serves the new animal with her own values.
        TSBridge.QueryBloodFunc = _ => 3;
        doe.Id = 101;
        doe.State = AnimalState.LookForFood;
        fx.Step();
        Assert.Equal(1, ShotHandlers());
        hunter.Target = doe;
        doe.Mark(hunter);
        Fire(hunter, doe.Uid);
        fx.Step();
        Assert.Equal(AnimalState.HurtAndRun, doe.State);
        Assert.Equal(Array.Empty<string>(), fx.Problems());
    }

    /// <summary>
    /// Held sits in the trap at the origin and Near stands 5 units from it. The shot must touch
    /// only Held, and the later trap-death event only Near.
    /// </summary>
    [Fact]
    public void The_hunter_of_the_holding_trap_or_dog_kills_with_its_shot_and_a_trap_kill_nearby_scares()
    {
        fx.Scope.ExpectLog("The scripts have not installed the bridge callback ShotEffect");
        // TakeOtherShotAction has to answer success, or the sequence would never reach the
        // trap-death task. The branch with id 4 plays the part of the wandering that a trap death
        // breaks off.
        const string OtherTree = """
            { "type": "Sequence", "children": [
              { "type": "TakeOtherShotAction" },
              { "type": "ReturnSuccess", "children": [
                { "type": "TakeTrapDeathAction", "fields": { "interruptTasks": [ { "task": 4 } ], "EscapePosition": { "var": "Flee" }, "MoveSpeed": { "var": "Speed" } } } ] },
              { "id": 4, "type": "Interrupt", "children": [ { "type": "HoldTask" } ] },
              { "type": "HoldTask" } ] }
            """;
        TSBridge.QueryBloodFunc = _ => 3;
        TSBridge.GetGunShotMoneyRate = _ => 0.3f;
        var held = TaskHarness.NewAnimal("Held");
        var near = TaskHarness.NewAnimal("Near", new Vector3(5f, 0f, 0f));
        var trapper = TaskHarness.NewHunter("Trapper", new Vector3(20f, 0f, 0f));
        var stranger = TaskHarness.NewHunter("Stranger", new Vector3(-20f, 0f, 0f));
        var heldRun = fx.Start(TaskHarness.Tree(OtherTree), held);
        var nearRun = fx.Start(TaskHarness.Tree(OtherTree), near);
        foreach (var a in new[] { held, near })
        {
            a.Id = 101;
            a.State = AnimalState.LookForFood;
        }

        var trap = new SceneObject("Trap").AddComponent<Trap>();
        // The trap's behaviour info names its owner; through it a shot by Trapper counts for the
        // animal the trap holds.
        trap.behaviorInfo = new BehaviorInfo { player = trapper, HuntGroundId = 0 };
        fx.Step();
        trap.SetTarget(held);

        // Both shots carry uid -1, and only the second kills, so the shooter decides and not the
        // uid.
        Fire(stranger, -1);
        fx.Step();
        Assert.Equal(AnimalState.LookForFood, held.State);

        Fire(trapper, -1);
        fx.Step();
        // All 3 hit points go in one shot, which is why the income below is the full 0.3.
        Assert.Equal((AnimalState.Dying, DeathReason.ToolShoot, 0), (held.State, held.DeathReason, held.CurHP));
        Assert.Equal("Trapper(Clone)", held.killerName);
        Assert.Equal(AnimalState.LookForFood, near.State); // no interrupt, no flee from a shot
        Assert.Equal(["income 0.3 reason 5"], fx.Events);

        GameEntry.Event!.Fire(this, TrapDeathEventArgs.Create(0, trap));
        fx.Step();
        Assert.Equal(AnimalState.EscapeTrapDeath, near.State);
        var flee = (Vector3)nearRun.BehaviorTree!.GetVariable("Flee")!.GetValue()!;
        float d = Vector3.Distance(flee, near.Transform.Position);
        // The flee point lies on a ring of 0.7 × 12 = 8.4 to 12 units round the animal; the 0.01
        // allows for rounding.
        Assert.InRange(d, 0.7f * 12f - 0.01f, 12.01f);
        // A positive dot product puts the point in the half-plane facing away from the trap.
        Assert.True(Vector3.Dot(flee - near.Transform.Position, near.Transform.Position - trap.Transform.Position) > 0f);
        Assert.Equal(8f, nearRun.BehaviorTree.GetVariable("Speed")!.GetValue());
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(nearRun, 4).Status);
        Assert.Equal(AnimalState.Dying, held.State); // dying, and marked by the trap: it stays
        Assert.Equal(BehaviourStatus.Running, TaskHarness.TaskById(heldRun, 4).Status);
    }

    /// <summary>The animal's state after the shot, the hunter's view of it, the task's answer and what the scripts heard.</summary>
    string Describe(Animal deer, Hunter hunter, Behavior behavior)
    {
        // The parts are joined in a fixed order that the row texts repeat word for word, so a new
        // or moved part means changing the rows as well.
        var parts = new List<string> { deer.State.ToString() };
        if (deer.State == AnimalState.Dying) parts.Add(deer.DeathReason.ToString());
        parts.Add("hp " + deer.CurHP.ToString(CultureInfo.InvariantCulture));
        if (deer.isHitting) parts.Add("hitting");
        // "other" would mean that a different hunter holds the mark; no row expects it, so it
        // shows up as a mismatch.
        parts.Add(deer.MarkHunter == hunter ? "marked" : deer.IsMarked ? "other" : "unmarked");
        parts.Add(hunter.Target == deer ? "aimed" : "free");
        parts.Add("wait " + deer.HurtWaitTime.ToString(CultureInfo.InvariantCulture));
        parts.Add(string.IsNullOrEmpty(hunter.debugHuntType) ? "-" : hunter.debugHuntType);
        parts.Add(TaskHarness.Task<TakeGunshotAction>(behavior).IsShotMyself.Value ? "mine" : "not mine");
        // Success on the branch can only come from the interrupt, since its HoldTask does not end
        // by itself.
        parts.Add(TaskHarness.TaskById(behavior, 3).Status == BehaviourStatus.Success ? "interrupted" : "running");
        var pos = deer.Transform.Position;
        var from = hunter.Transform.Position;
        switch (deer.State)
        {
            case AnimalState.HurtAndRun or AnimalState.EscapeGunShot:
                // A wounded or missed animal runs 10.5 to 15 units, one scared by a shot nearby
                // 8.4 to 12. The point is random, so it is reduced to one word, with its
                // coordinates given only when it is wrong.
                float radius = deer.State == AnimalState.HurtAndRun ? 15f : 12f;
                float d = Vector3.Distance(deer.MovePosition, pos);
                bool away = d >= 0.7f * radius - 0.01f && d <= radius + 0.01f && Vector3.Dot(deer.MovePosition - pos, pos - from) > 0f;
                parts.Add(away ? "away" : "elsewhere " + deer.MovePosition);
                break;
            case AnimalState.FightBackAndRun:
                var task = TaskHarness.Task<TakeGunshotAction>(behavior);
                // Here the distance is taken from the hunter, not the animal: the point must lie 7
                // to 10 units from him, on the side where the animal stands.
                float r = Vector3.Distance(deer.MovePosition, from);
                bool beyond = r >= 6.99f && r <= 10.01f && Vector3.Dot(deer.MovePosition - from, pos - from) > 0f;
                parts.Add(beyond ? "beyond" : "elsewhere " + deer.MovePosition);
                // The name appears only if the task's two outputs, the scene object and the
                // component, both belong to the shooter; otherwise the "?" fails the row.
                parts.Add(task.HunterObj.Value == hunter.SceneObject && task.Hunter.Value == hunter ? deer.fightBackName!.Replace("(Clone)", string.Empty, StringComparison.Ordinal) : "?");
                parts.Add("speed " + task.FollowSpeed.Value.ToString(CultureInfo.InvariantCulture));
                break;
        }

        // The log line is cut before its details of the animal, so rows compare only the hunt
        // type. The slice throws if that part is ever missing from the message.
        string heard = string.Join(", ", fx.Events.Concat(fx.Log.Messages(LogType.Log).Where(m => m.StartsWith("未知打猎中枪", StringComparison.Ordinal)).Select(m => m[..m.IndexOf(", 动物", StringComparison.Ordinal)])));
        // The bar is written even when nothing was heard, so rows without income end in a bare
        // "|".
        return string.Join(' ', parts) + " |" + (heard.Length > 0 ? " " + heard : string.Empty);
    }
}
