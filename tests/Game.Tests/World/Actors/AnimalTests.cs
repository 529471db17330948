/*
 * Follows an animal through hits, interruption, shock marks, arrows, alert rings and its sliver,
 * gold and meat looks. The tests set the TSBridge callbacks that supply numbers and paths, act on
 * an animal from ActorsFixture.NewAnimal and read its fields, the fixture's Events and the counts
 * of the static pools on Animal. Effects load a frame or so after they are asked for, so a short
 * fx.Run(0.1) stands between a request and its check unless the pool already holds one.
 */
using Engine;
using Marrowick;

namespace Game.Tests.Actors;

/// <summary>
/// Pools and bridge callbacks are static, so the tests share one collection and do not run in
/// parallel with each other.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AnimalTests : IDisposable
{
    readonly ActorsFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Income is 0.2 times points lost over the maximum, times 3 for the speed-up text: 1 of 3
    /// gives 0.0667, or 0.2 with the text. A hit of 5 on 3 points counts as 3. The text must match;
    /// a similar one pays the plain rate. Bar requests read operation:max/current.
    /// </summary>
    public static TheoryData<int?, int, string, string[], int, int, string> Hits => new()
    {
        // hit points (none: no callback), hit, hit text, reports, remaining, multiplier asked, blood-bar requests
        { 3, 1, "", ["income 0.0667 reason 0"], 2, 0, "1:3/3 2:3/2" },
        { 3, 5, "", ["income 0.2 reason 0"], 0, 0, "1:3/3 3:3/0" },
        { 3, 1, Animal.ClickSpeedupHitInfo, ["income 0.2 reason 0"], 2, 1, "1:3/3 2:3/2" },
        { 3, 1, "clickspeedup_clicked", ["income 0.0667 reason 0"], 2, 0, "1:3/3 2:3/2" },
        { 1, 1, "", ["income 0.2 reason 0"], 0, 0, "" },
        { null, 1, "", [], 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_pays_the_shot_rate_times_the_share_of_hit_points_lost(int? hp, int hit, string info, string[] reports, int remaining, int multiplierAsked, string bar)
    {
        int asked = 0;
        var requests = new List<string>();
        // A null hp leaves the callback unset; the animal then has nothing to lose and reports no
        // income.
        if (hp is int points) TSBridge.QueryBloodFunc = _ => points;
        TSBridge.GetGunShotMoneyRate = _ => 0.2f;
        TSBridge.GetShootingClickSpeedupCircleMoneyMul = _ =>
        {
            asked++;
            return 3f;
        };
        TSBridge.BloodProgressAction = (op, _, max, cur) => requests.Add($"{op}:{max}/{cur}");
        var animal = ActorsFixture.NewAnimal();
        animal.Id = 101;

        Assert.Equal(remaining, animal.HP_Decrease(hit, info));
        Assert.Equal(reports, fx.Events);
        Assert.Equal(multiplierAsked, asked);
        Assert.Equal(bar, string.Join(' ', requests));
        Assert.Equal(hp > 1, animal.ShowBloodProgress);

        // Nothing is left to lose: a second hit reports nothing.
        if (remaining == 0)
        {
            animal.HP_Decrease(hit, info);
            Assert.Equal(reports, fx.Events);
        }
    }

    [Fact]
    public void An_interrupt_pays_the_rest_then_ends_the_behaviour_reports_once_and_goes_at_the_frame_end_while_its_poof_returns_later()
    {
        TSBridge.QueryBloodFunc = _ => 3;
        TSBridge.GetGunShotMoneyRate = _ => 0.3f;
        var animal = ActorsFixture.NewAnimal();
        animal.Id = 101;
        animal.Uid = 7;
        animal.OnCloseLockUI = () => fx.Events.Add("lock closed");
        HuntGroundContainer.AddToHuntGround(EHGType.Animals, animal, 0);
        var behavior = new SceneObject("AnimalBasic").AddComponent<Behavior>();
        behavior.Assign(new BehaviorInfo { player = animal, HuntGroundId = 0, EHGType = EHGType.Animals }, () => fx.Events.Add("finish"));
        animal.behavior = behavior;
        // Pays 0.3 * 1/3 = 0.1, leaving two thirds for the interrupt, which pays 0.2. This first
        // income is cleared from the events below.
        animal.HP_Decrease(1, string.Empty);
        // A poof in store, so the vanishing takes it at once.
        Animal.poofPool!.Pop(p => Animal.poofPool.Push(p));
        fx.Run(0.1);
        fx.Events.Clear();

        animal.InterruptBehavior();
        // The order matters: income is paid before the behaviour finishes, and the disappearance
        // is reported while Uid is still 7.
        Assert.Equal(["income 0.2 reason 0", "finish", "disappeared 0 101 7", "lock closed"], fx.Events);
        Assert.Equal(-1, animal.Uid);
        // Destruction waits for the end of the frame, so the object is alive until the next step.
        Assert.True(animal.Alive());
        Assert.False(animal.ScaredUIPos!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(animal, HuntGroundContainer.animalsList[0]);
        Assert.Equal(0, Animal.poofPool.Count);

        GameLoop.Step();
        Assert.False(animal.Alive());
        fx.Run(2.1);
        Assert.Equal(1, Animal.poofPool.Count);

        // Reported at most once.
        using var log = new LogCapture();
        // Uid is already cleared, so this call only logs a warning and the four events stay four.
        animal.NotifyDisappeared();
        Assert.Equal(4, fx.Events.Count);
        Assert.Contains(Animal.UidClearedWarning, log.Messages(LogType.Warning));
    }

    [Fact]
    public void A_shock_shown_again_shows_three_seconds_from_the_last_show_and_then_loads_afresh()
    {
        var animal = ActorsFixture.NewAnimal();
        var pool = Animal.shockPool!;
        // Loads one mark and stores it as soon as it arrives, so each round starts with one in the
        // pool.
        pool.Pop(p => pool.Push(p));
        fx.Run(0.1);
        // The second round repeats the same times to show that the first left no loading flag or
        // timer behind.
        for (int round = 0; round < 2; round++)
        {
            animal.ShowShock();
            fx.Run(0.1);
            var mark = animal.shockParticle;
            Assert.NotNull(mark);
            Assert.Equal(0, pool.Count);

            fx.Run(2);
            animal.ShowShock(); // the same mark again, its three seconds from now
            Assert.Same(mark, animal.shockParticle);
            // Now 4.6 s after the first show but 2.5 s after the second: a timer left from the
            // first would have removed the mark already.
            fx.Run(2.5);
            Assert.Same(mark, animal.shockParticle);
            Assert.Equal(0, pool.Count);
            fx.Run(0.6);
            Assert.Null(animal.shockParticle);
            Assert.False(animal.isLoadShock);
            Assert.Equal(1, pool.Count);
        }
    }

    [Fact]
    public void Two_arrows_stick_at_the_scripts_points_and_go_back_once_each_whether_early_or_on_time()
    {
        TSBridge.GetArrowPos01 = _ => "Model/Spine/ArrowA";
        TSBridge.GetArrowPos02 = _ => "Model/Spine/ArrowB";
        var animal = ActorsFixture.NewAnimal();
        animal.Uid = 3;
        // The third call adds nothing: two arrows are the limit, one for each point.
        for (int i = 0; i < 3; i++) animal.ShowArrow();
        fx.Run(0.1);
        Assert.Equal(2, animal.arrowCount);
        Assert.Equal("ArrowA", animal.arrow1!.Parent!.SceneObject.Name);
        Assert.Equal("ArrowB", animal.arrow2!.Parent!.SceneObject.Name);

        // The disappearance sends them back early; their timed returns then store nothing a second time.
        animal.NotifyDisappeared();
        var pool = Animal.arrowPool!;
        Assert.Equal(2, pool.Count);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), animal.arrow1.LocalScale);
        fx.Run(2.5);
        Assert.Equal(2, pool.Count);
        Assert.Equal(0, animal.arrowCount);

        // An unset point counts as a missing one: the arrow goes back and does not count.
        TSBridge.GetArrowPos01 = null;
        using var log = new LogCapture();
        // Both arrows are in the pool, so the whole attempt ends within this call and no frame has
        // to run.
        animal.ShowArrow();
        Assert.Equal(0, animal.arrowCount);
        Assert.Equal(2, pool.Count);
        Assert.Contains(log.Messages(LogType.Warning), m => m.StartsWith(Animal.ArrowAnchorWarning, StringComparison.Ordinal));
    }

    [Fact]
    public void An_alert_ring_hidden_while_loading_never_shows_and_a_shown_ring_keeps_its_radius_until_a_mark_hides_it()
    {
        var animal = ActorsFixture.NewAnimal();
        animal.ShowAlertRange(10f);
        animal.HideAlertRange();
        // The ring arrives after it was hidden and goes straight to the pool, which is why the
        // next show needs no frame.
        fx.Run(0.1);
        Assert.Null(animal.alert);
        Assert.False(animal.isLoadAlert);
        Assert.Equal(1, Animal.alertPool!.Count);

        animal.ShowAlertRange(10f);
        // A second show while the ring is up is ignored: the scale stays 10 / 7, not 3 / 7.
        animal.ShowAlertRange(3f);
        var ring = animal.alert!;
        Assert.Same(animal.Transform, ring.Parent);
        Assert.Equal(new Vector3(10f / 7f, 1f, 10f / 7f), ring.LocalScale);

        using var log = new LogCapture();
        animal.Mark(new SceneObject("Hunter").AddComponent<Hunter>());
        Assert.Null(animal.alert);
        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.True(animal.highlightEffect!.Highlighted);
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void The_looks_load_their_materials_the_gold_reaches_meat_laid_out_later_and_ends_with_its_star_returned_once()
    {
        TSBridge.GetMeatModel = _ => "Animals/meat/Meat01";
        TSBridge.GetMeatCount = (_, _) => 2;
        var animal = ActorsFixture.NewAnimal();
        var body = animal.changeGoldSkins.Single();
        var fur = body.SharedMaterial;

        float asked = Time.TimeSinceLevelLoad;
        animal.ShowSliver(2f);
        fx.Run(0.1);
        var ghost = body.SharedMaterial!;
        Assert.StartsWith("Shaking", ghost.Name, StringComparison.Ordinal);
        Assert.Equal(2f, ghost.GetFloat("_GhostScaleTo"));
        // The ghost starts when the material arrived, a frame after it was asked for.
        Assert.InRange(ghost.GetFloat("_GhostBeginTime"), asked, asked + 0.05f);
        animal.HideSliver();
        // Same instance, not a copy: the sliver replaces the material and hiding it puts the
        // former one back.
        Assert.Same(fur, body.SharedMaterial);

        animal.ShowGold();
        fx.Run(0.1);
        Assert.Equal(["Fur", "Gold"], body.SharedMaterials.Select(m => m!.Name));
        Assert.Same(animal.LockUIPos, animal.goldStarParticle!.Transform.Parent);
        animal.ShowMeat(0f, 0f);
        fx.Run(0.1);
        var meat = animal.meatObjs!.Select(o => o!.GetComponent<MeshRenderer>()!).ToArray();
        // The meat appeared after ShowGold, so Gold has to be added to it during the layout, as
        // its last material.
        Assert.All(meat, m => Assert.Equal("Gold", m.SharedMaterials[^1]!.Name));

        // The layout sent the star back early; the end of the look does not store it a second time.
        Assert.Equal(1, Animal.goldStarPool!.Count);
        using var log = new LogCapture();
        animal.HideGold();
        Assert.Equal(1, Animal.goldStarPool.Count);
        Assert.All(meat, m => Assert.Equal(1, m.MaterialCount));
        Assert.Equal(["Fur"], body.SharedMaterials.Select(m => m!.Name));
        // The gold look has already ended, so this only logs a warning.
        animal.HideGold();
        Assert.Contains(log.Messages(LogType.Warning), w => w.StartsWith(Animal.NoGoldStarWarning, StringComparison.Ordinal));
    }
}
