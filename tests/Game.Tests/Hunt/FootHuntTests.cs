/*
 * Two behaviours, one for the deer and one for the hunter, run against fixed bridge numbers, and
 * what they report is checked as one ordered list of lines. Bridge callbacks, the gunshot event,
 * the two finish callbacks and a per-frame poll all append to that list, so its order is the order
 * in which things happened. The callbacks and the subscription must be in place before the
 * behaviours start, or early reports would be lost. Unrounded income shares are kept apart,
 * because the lines hold only four decimals.
 */
using System.Globalization;
using Engine;
using Framework;
using Marrowick;
using MyCommon;

namespace Game.Tests.Hunt;

/// <summary>
/// One foot hunt on ground 0 from the start of both behaviours to the collected income, run headless on the hunt
/// scene with the script bridge's callbacks installed here (the numbers the shipped bundle uses).
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class FootHuntTests
{
    const int AnimalId = 101;
    const int HunterId = 201;
    const int Uid = 1001;

    static readonly Vector3 Entry = new(1f, 0f, 12f);

    /// <summary>The numbers of a deer and a hunter on foot; every report is written to <paramref name="road"/>.</summary>
    static void InstallBridge(List<string> road, Func<AnimalProfitParam, string> where)
    {
        TSBridge.GetLookForFoodSpeed = _ => 1.5f;
        TSBridge.GetFightBackRate = _ => 0.1f;
        TSBridge.GetMeatModel = _ => "Animals/meat/Meat01";
        TSBridge.GetMeatCount = (_, _) => 3;
        // The shot's 0.2 and the body's 0.8 make one whole animal; with three pieces each pays 0.8
        // / 3, about 0.2667.
        TSBridge.GetGunShotMoneyRate = _ => 0.2f;
        TSBridge.GetCollectBodyMoneyRate = _ => 0.8f;
        TSBridge.GetShootingClickSpeedupCircleMoneyMul = _ => 1.5f;
        TSBridge.GetHuntSuccessRate = _ => 1f;
        TSBridge.QueryBloodFunc = _ => 1;
        TSBridge.HunterSuccessRate = _ => 0f;
        TSBridge.HuntRange = (_, _) => 12f;
        TSBridge.HunterSpeed = (_, _) => 3f;
        TSBridge.HunterMoveAnimationSpeed = (_, _) => 1f;
        TSBridge.AimTime = (_, _) => 1.5f;
        TSBridge.AimAnimation = _ => "AimGun";
        TSBridge.ShotAnimation = _ => "ShotGun";
        TSBridge.ShotEffect = _ => "Effect/WeaponEffect/GunShot";
        // Invariant formatting keeps the decimal point on every machine, and four decimals hide
        // single-precision noise, so the lines compare as exact text.
        TSBridge.AddAnimalProfitAction = p => road.Add(string.Create(CultureInfo.InvariantCulture, $"income {p.ProfitPercent:0.####} reason {p.DeathReason} {where(p)}"));
        TSBridge.TagAnimalKilled = (g, id, uid) => road.Add($"kill {g} {id} {uid}");
        TSBridge.NotifyAnimalDisappeared = (g, id, uid) => road.Add($"disappeared {g} {id} {uid}");
        // Both lambdas below share this local, so every install starts counting from zero.
        int clicked = 0;
        TSBridge.GetClickedMeatCount = _ => clicked;
        TSBridge.SetClickedMeatCount = n => clicked = n;
    }

    [Fact]
    public void A_foot_hunt_runs_from_the_search_to_the_collected_meat_in_order()
    {
        using var fx = new HuntFixture(shippedBundle: false);
        fx.LoadHuntScene();
        var road = new List<string>();
        var shares = new List<float>();
        Animal? animal = null;
        InstallBridge(road, p =>
        {
            // The sum needs the raw values: the printed ones would give 0.2 + 3 × 0.2667 = 1.0001.
            shares.Add(p.ProfitPercent);
            // The animal is assigned only after this lambda is made, which works because reports
            // arrive once the behaviours run. Pieces are tried first, so a piece lying exactly
            // where the animal is counts as a piece.
            if (animal!.meatObjs is { } pieces && pieces.Any(m => m.Alive() && Vector3.Distance(m.Transform.Position, p.Position) < 1e-3f)) return "at a piece";
            return Vector3.Distance(animal.Transform.Position, p.Position) < 1e-3f ? "at the animal" : "elsewhere";
        });
        GameEntry.Event!.Subscribe(GunShotEventArgs.EventId, (_, e) =>
        {
            var shot = (GunShotEventArgs)e;
            road.Add($"gunshot {shot.HuntGroundId} {shot.AnimalUid}");
        });

        // The hunter comes in at the west edge; the deer grazes out of its range, near the first point it walks to.
        var hunterObj = ActorObjects.InstantiateAt("Hunters/Hunter01", Entry, Quaternion.Identity, null)!;
        var hunter = hunterObj.GetComponent<Hunter>()!;
        var finder = hunter.Finder!;
        finder.SetHgRank(0, NavPathFinder.maxRank);
        // The 14 is more than the 12 that HuntRange returns, so the hunter has to walk before it
        // can shoot.
        var animalPos = finder.GetRandomPoseInCircleOfHg(0, NavPathFinder.AnimalType, Entry, 40f, 14f);
        animal = ActorObjects.InstantiateAt("Animals/Deer", animalPos, Quaternion.Identity, null)!.GetComponent<Animal>()!;
        animal.Uid = Uid;
        animal.stars = 1;
        hunter.preferPos = finder.GetRandomPoseInCircleOfHg(0, NavPathFinder.HumanType, animalPos, 10f, 5f);
        hunter.HuntEndTotalMinute = 1e9f;

        int animalFinished = 0, hunterFinished = 0;
        bool aliveWhenFinished = false;
        // Stays null until the first check after the animal's finish, and null fails the assertion
        // too.
        bool? goneAtFrameEnd = null;
        var manager = BTManager.Instance!;
        manager.StartBehavior("Animal", "AnimalBasic", new BehaviorInfo { player = animal, HuntGroundId = 0, AttributeId = AnimalId, EHGType = EHGType.Animals }, () =>
        {
            animalFinished++;
            aliveWhenFinished = animal.Alive();
            road.Add("animal finished");
        });
        manager.StartBehavior("Customer", "HunterNormal", new BehaviorInfo { player = hunter, HuntGroundId = 0, AttributeId = HunterId, WeaponId = 1, EHGType = EHGType.Customers, EHuntType = EHuntType.Normal }, () =>
        {
            hunterFinished++;
            road.Add("hunter finished");
        });
        // No frame has been stepped yet, so starting a behaviour must itself register its actor on
        // the ground.
        Assert.Contains(animal, HuntGroundContainer.GetSceneObjects(EHGType.Animals, 0));
        Assert.Contains(hunter, HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));

        bool piecesSeen = false;
        Frames.Until("both behaviours to finish", () =>
        {
            // No callback tells that the meat is out, so it is polled; the flag keeps it to one
            // line, which must come before the first piece's income.
            if (!piecesSeen && animal.Alive() && animal.loadedMeat)
            {
                piecesSeen = true;
                road.Add($"pieces {animal.meatObjs!.Count(m => m.Alive())}");
            }

            // Only the first check after the finish counts; a later one would hide an animal that
            // lingered for some frames.
            if (animalFinished > 0 && goneAtFrameEnd is null) goneAtFrameEnd = !animal.Alive();
            return animalFinished > 0 && hunterFinished > 0;
        }, 60 * 60, () => "the road so far: " + string.Join(", ", road));

        string income = string.Create(CultureInfo.InvariantCulture, $"income {0.8f / 3f:0.####} reason 0 at a piece");
        Assert.Equal(
            [
                $"gunshot 0 {Uid}", "income 0.2 reason 0 at the animal", $"kill 0 {AnimalId} {Uid}", "pieces 3",
                income, income, income, $"disappeared 0 {AnimalId} {Uid}", "animal finished", "hunter finished",
            ],
            road);
        // Single-precision shares need not add up to exactly 1, hence five decimals.
        Assert.Equal(1.0, shares.Sum(s => (double)s), 5);
        Assert.True(aliveWhenFinished, "the animal was already gone when its behaviour finished");
        Assert.True(goneAtFrameEnd, "the animal outlived the frame in which its behaviour finished");
        // The C# object can still be read after the animal has gone from the scene; its uid no
        // longer holds 1001.
        Assert.Equal(-1, animal.Uid);

        // Each behaviour finishes once: nothing more happens, and both actors have left the ground.
        GameLoop.Run(120);
        Assert.Equal((1, 1), (animalFinished, hunterFinished));
        // Ten is the length of the list compared above, so any late report would show here.
        Assert.Equal(10, road.Count);
        Assert.DoesNotContain(hunter, HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));
        Assert.DoesNotContain(HuntGroundContainer.GetSceneObjects(EHGType.Animals, 0), a => a.Alive());
        Assert.Empty(fx.UnexpectedErrors());
    }
}
