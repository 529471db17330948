using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Framework;
using Marrowick;
using MyCommon;

namespace Game.Tests.Hunt;

/// <summary>
/// The shipped bundle plays the hunts itself: it loads the grounds, plays the tutorial's hunt first on a fresh save,
/// keeps six animals living on each of grounds 0 and 1, brings a foot hunter and then a trap hunter onto ground 0 and
/// a dog hunter onto ground 1, logs each change of an animal's state, and turns the reports into money.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed partial class BundleHuntTests
{
    /// <summary>A shipped-bundle fixture; from half a minute in, the posts name their points and the helicopters
    /// their landings at error level, beside these hunts.</summary>
    static HuntFixture Shipped(bool tutorialDone)
    {
        var fx = new HuntFixture(shippedBundle: true, tutorialDone: tutorialDone);
        fx.Scope.Tolerate(GetBunkerPosAction.BunkerTrace);
        fx.Scope.Tolerate(HelicopterTimeLineController.CompleteMessage);
        return fx;
    }

    static string[] UnexpectedErrors(HuntFixture fx) =>
        [.. fx.UnexpectedErrors().Where(m => !m.StartsWith(GetBunkerPosAction.BunkerTrace, StringComparison.Ordinal) && m != HelicopterTimeLineController.CompleteMessage)];

    static string[] BundleLines(HuntFixture fx) =>
        [.. fx.Log.Messages(LogType.Log).Where(m => m.StartsWith("[bundle] ", StringComparison.Ordinal) && !m.StartsWith("[bundle] start:", StringComparison.Ordinal) && !IsTutorial(m))];

    static bool IsTutorial(string line) =>
        line.StartsWith("[bundle] guide:", StringComparison.Ordinal) || line.StartsWith("[bundle] tutorial meat:", StringComparison.Ordinal);

    static string[] TutorialLines(HuntFixture fx) => [.. fx.Log.Messages(LogType.Log).Where(IsTutorial)];

    static void TapScreen(float x, float y)
    {
        Input.SetFingers([(0, new Vector2(x, y))], (float)HuntFixture.Step);
        GameLoop.Step();
        Input.SetFingers([], (float)HuntFixture.Step);
        GameLoop.Step();
    }

    static void PlayTheTutorial(HuntFixture fx) =>
        Frames.Until("the tutorial to end", () => fx.Log.Contains("[bundle] guide: tutorial done"), 150 * 60, () => string.Join("\n", fx.Log.Entries.Where(e => e.Type != LogType.Log || IsTutorial(e.Message) || e.Message.Contains("ground 0", StringComparison.Ordinal) || e.Message.Contains("uid 1001", StringComparison.Ordinal)).Select(e => e.Message).TakeLast(60)));

    [GeneratedRegex(@"^\[bundle\] state: uid (\d+) (\d+) -> (\d+)$")]
    private static partial Regex StateLine();

    [Fact]
    public void The_bundle_runs_a_foot_hunt_among_the_living_animals_pays_its_value_in_coins_and_starts_the_next()
    {
        using var fx = Shipped(tutorialDone: true);
        var pops = new HashSet<string>(StringComparer.Ordinal);
        void Watch()
        {
            // The coin pop-ups over ground 0 (the grounds lie 200 m apart along x; the day's customers earn on the others).
            foreach (var text in SceneObject.FindObjectsOfType<FloatingText>())
            {
                if (text.Transform.Position.x < 100f) pops.Add(text.GetComponent<TextMesh>()!.Text);
            }
        }

        // The player taps the piece farthest from the foot hunter once the meat of its kill has landed on its ring,
        // before the hunter (who takes the nearest first) gets there: the tap collects it and the money rises at once.
        Hunter? hunter = null;
        Animal? deer = null;
        Frames.Until("the foot hunter's meat to lie out", () =>
        {
            Watch();
            // Ground 0's own foot hunter (the day's foot customers hunt on the other grounds).
            hunter ??= HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0).OfType<Hunter>().FirstOrDefault(h => h.eHuntType == EHuntType.Normal);
            if (hunter.Alive() && hunter.Target is { } target) deer = target;
            return deer.Alive() && deer.loadedMeat;
        }, 60 * 60, () => string.Join("\n", BundleLines(fx)));
        int uid = deer!.Uid;
        for (int i = 0; i < 110; i++)
        {
            Watch();
            GameLoop.Step();
        }

        var piece = deer.meatObjs!.OrderByDescending(m => Vector3.Distance(m!.Transform.Position, hunter!.Transform.Position)).First()!;
        int before = VxPrefs.GetInt("Money", 0);
        var at = Camera.Main!.WorldToScreenPoint(piece.Transform.Position);
        TapScreen(at.x, at.y);
        Assert.Equal("MeatObjClicked", piece.Name);
        Assert.InRange(VxPrefs.GetInt("Money", 0) - before, 26, 27);
        Assert.Equal(1, TSBridge.clickedMeatCount);

        Frames.Until("the foot hunt to complete", () =>
        {
            Watch();
            return fx.Log.Contains($"[bundle] hunt complete: ground 0 uid {uid} ");
        }, 60 * 60, () => string.Join("\n", BundleLines(fx)));

        // The foot hunt's own road, among the lines of the other animals and of the dog hunt on ground 1.
        string u = uid.ToString(CultureInfo.InvariantCulture);
        var lines = BundleLines(fx);
        Assert.Equal("[bundle] hunt: start ground 0 animal 1001 hunter 2001", lines[0]);
        Assert.Equal(
            [
                $"[bundle] income: ground 0 uid {u} reason 0 share 0.2 total 0.2",
                $"[bundle] kill: ground 0 id 101 uid {u}",
                $"[bundle] income: ground 0 uid {u} reason 0 share 0.2667 total 0.4667",
                $"[bundle] income: ground 0 uid {u} reason 0 share 0.2667 total 0.7333",
                $"[bundle] income: ground 0 uid {u} reason 0 share 0.2667 total 1.0",
                $"[bundle] disappeared: uid {u}",
                $"[bundle] hunt complete: ground 0 uid {u} share 1.0",
            ],
            lines.Where(l => !StateLine().IsMatch(l) && l.Contains(" uid " + u, StringComparison.Ordinal)));
        // Every state change is logged once: no line repeats the state it leaves.
        Assert.All(lines.Select(l => StateLine().Match(l)).Where(m => m.Success), m => Assert.NotEqual(m.Groups[2].Value, m.Groups[3].Value));
        Assert.Equal(["+20", "+27"], pops.Order(StringComparer.Ordinal));
        int money = VxPrefs.GetInt("Money", 0);
        // The foot hunt's 100 and what the other grounds earned meanwhile (the day's customers on grounds 1 to 6 among them).
        Assert.True(money >= 200, $"money {money}");
        var label = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MainForm"))!.Transform.Find("FrontPanel/Money")!.SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.EndsWith(": " + money.ToString(CultureInfo.InvariantCulture), label.Content, StringComparison.Ordinal);

        // The foot hunter goes home, and after a pause the trap hunter comes onto ground 0; the dog hunter is still on
        // ground 1, and the ground's animals live on.
        // (The watchtower's customer may have come meanwhile, half a minute in: its start line names its kind.)
        static bool PlainStart(string l) => l.StartsWith("[bundle] hunt: start ground 0", StringComparison.Ordinal) && !l.EndsWith(" watchtower", StringComparison.Ordinal);
        Frames.Until("the trap hunt to start", () => BundleLines(fx).Count(PlainStart) == 2, 5 * 60);
        GameLoop.Step();
        var trapper = Assert.Single(HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0).OfType<Hunter>(), h => h.eHuntType != EHuntType.Watchtower);
        Assert.Equal(EHuntType.Trap, trapper.eHuntType);
        Assert.Single(SceneObject.FindObjectsOfType<Hunter>(), h => h.eHuntType == EHuntType.Dog);
        // A killed animal is replaced after a pause of a few seconds, so one of the six may be between its death and
        // its successor.
        // (The day's own animals on ground 1 have uids from 50001.)
        Assert.InRange(HuntGroundContainer.GetSceneObjects(EHGType.Animals, 1).OfType<Animal>().Count(a => a.Alive() && a.Uid < 50000), 5, 6);

        GameEntry.Base!.Shutdown(ShutdownType.Restart);
        GameLoop.Step();
        Assert.Contains(fx.Log.Messages(LogType.Log), m => m.StartsWith("[bundle] stop: money ", StringComparison.Ordinal) && m.EndsWith(" hunts", StringComparison.Ordinal));
        Assert.Empty(UnexpectedErrors(fx));
    }

    [Fact]
    public void A_fresh_save_plays_the_tutorial_hunt_first_with_the_same_hunt_lines_and_saves_it_done()
    {
        using var fx = Shipped(tutorialDone: false);

        // The first dialog goes on at the player's taps: one completes the typing, the next closes it. The second is
        // left alone and goes on by itself.
        Frames.Until("the tutorial's first dialog", () => fx.Log.Contains("[bundle] guide: step HuntGround.Creat index 1"), 60 * 60, () => string.Join("\n", BundleLines(fx)));
        foreach (int wait in new[] { 30, 60 })
        {
            for (int i = 0; i < wait; i++) GameLoop.Step();
            TapScreen(Screen.Width / 2f, Screen.Height / 2f);
        }

        PlayTheTutorial(fx);
        Frames.Until("the tutorial's hunt to complete", () => fx.Log.Contains("[bundle] hunt complete: ground 0 uid 1001 "), 60 * 60, () => string.Join("\n", BundleLines(fx)));

        Assert.Equal(
            [
                "[bundle] guide: the tutorial starts",
                "[bundle] guide: step HuntGround.StartFollowAnimal index 11",
                "[bundle] guide: step HuntGround.Creat index 1",
                "[bundle] guide: step HuntGround.Creat goes on (tapped)",
                "[bundle] guide: step HuntGround.FindAnimal index 2",
                "[bundle] guide: step HuntGround.FindAnimal goes on (no tap in 10 s)",
                "[bundle] guide: step HuntGround.Shot index 3",
                "[bundle] guide: step HuntGround.EndFollowAnimal index 12",
                "[bundle] tutorial meat: 3 pieces",
                "[bundle] guide: first meat collected, the block is lifted",
                "[bundle] guide: step HuntGround.ShowLaughCircle index 4",
                "[bundle] guide: tutorial done",
            ],
            // Who collects the first piece (the guide hunter, or the pick-up of another ground's meat) may vary.
            TutorialLines(fx).Select(l => l.StartsWith("[bundle] guide: first meat collected by ", StringComparison.Ordinal) ? "[bundle] guide: first meat collected, the block is lifted" : l));
        Assert.Equal(1, VxPrefs.GetInt("GuideHuntGroundDone", 0));
        Assert.Equal(
            [
                "[bundle] hunt: start ground 0 animal 1001 hunter 2001",
                "[bundle] income: ground 0 uid 1001 reason 0 share 0.2 total 0.2",
                "[bundle] kill: ground 0 id 101 uid 1001",
                "[bundle] income: ground 0 uid 1001 reason 0 share 0.2667 total 0.4667",
                "[bundle] income: ground 0 uid 1001 reason 0 share 0.2667 total 0.7333",
                "[bundle] income: ground 0 uid 1001 reason 0 share 0.2667 total 1.0",
                "[bundle] disappeared: uid 1001",
                "[bundle] hunt complete: ground 0 uid 1001 share 1.0",
            ],
            BundleLines(fx).Where(l => !StateLine().IsMatch(l) && (l.Contains(" uid 1001", StringComparison.Ordinal) || l.Contains(" animal 1001 ", StringComparison.Ordinal))));
        Assert.Empty(UnexpectedErrors(fx));
    }

    [Fact]
    public void The_grounds_pay_for_a_trap_kill_and_a_dog_kill_and_the_animals_flee_walk_into_the_trap_and_stand_off_the_dog()
    {
        using var fx = Shipped(tutorialDone: true);
        var into = new HashSet<AnimalState>();
        bool Seen()
        {
            var lines = BundleLines(fx);
            into.Clear();
            foreach (var m in lines.Select(l => StateLine().Match(l)).Where(m => m.Success)) into.Add((AnimalState)int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            return lines.Any(l => l.Contains(" reason 1 ", StringComparison.Ordinal)) && lines.Any(l => l.Contains(" reason 2 ", StringComparison.Ordinal))
                && into.Contains(AnimalState.MoveToTrap) && into.Contains(AnimalState.Standoff)
                && (into.Contains(AnimalState.EscapeCustomer) || into.Contains(AnimalState.EscapeGunShot) || into.Contains(AnimalState.EscapeTrapDeath));
        }

        Frames.Until("tool and dog income, a flight, a walk into a trap and a standoff", Seen, 5400,
            () => "states entered: " + string.Join(", ", into) + "\n" + string.Join("\n", BundleLines(fx).Where(l => !StateLine().IsMatch(l))));

        // A trap or a dog goes with its hunter: none outlives a finished hunt.
        Frames.Until("the trap hunt to complete", () => BundleLines(fx).Count(l => l.StartsWith("[bundle] hunt complete: ground 0", StringComparison.Ordinal)) >= 2, 60 * 60);
        GameLoop.Step();
        Assert.All(SceneObject.FindObjectsOfType<Trap>(), t => Assert.True(t.Hunter.Alive()));
        Assert.All(SceneObject.FindObjectsOfType<Dog>(), d => Assert.True(d.Hunter.Alive()));
        Assert.Empty(UnexpectedErrors(fx));
    }
}
