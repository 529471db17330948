using Engine;
using Framework;
using Marrowick;
using MyCommon;

namespace Game.Tests.Hunt;

/// <summary>The shipped bundle plays the hunts itself: it loads the grounds, starts a foot hunt (on a fresh save the
/// tutorial's) and turns the reports into money.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class BundleHuntTests
{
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

    [Fact]
    public void The_bundle_runs_a_foot_hunt_pays_its_value_in_coins_and_starts_the_next()
    {
        using var fx = new HuntFixture(shippedBundle: true);
        var pops = new HashSet<string>(StringComparer.Ordinal);
        bool Watch()
        {
            foreach (var text in SceneObject.FindObjectsOfType<FloatingText>()) pops.Add(text.GetComponent<TextMesh>()!.Text);
            return fx.Log.Contains("[bundle] hunt complete:");
        }

        // The player taps the piece farthest from the hunter once the meat has landed on its ring, before the
        // hunter (who takes the nearest first) gets there: the tap collects it and the money rises at once.
        // The first dialog goes on at the player's taps: one completes the typing, the next closes it.
        Frames.Until("the tutorial's first dialog", () => fx.Log.Contains("[bundle] guide: step HuntGround.Creat index 1"), 60 * 60, () => string.Join("\n", BundleLines(fx)));
        foreach (int wait in new[] { 30, 60 })
        {
            for (int i = 0; i < wait; i++) GameLoop.Step();
            TapScreen(Screen.Width / 2f, Screen.Height / 2f);
        }

        Animal? deer = null;
        Frames.Until("the meat to lie out", () =>
        {
            Watch();
            deer ??= SceneObject.FindFirstObjectOfType<Animal>();
            return deer.Alive() && deer.loadedMeat;
        }, 60 * 60, () => string.Join("\n", BundleLines(fx)));
        for (int i = 0; i < 110; i++)
        {
            Watch();
            GameLoop.Step();
        }

        var hunter = SceneObject.FindFirstObjectOfType<Hunter>()!;
        var piece = deer!.meatObjs!.OrderByDescending(m => Vector3.Distance(m!.Transform.Position, hunter.Transform.Position)).First()!;
        int before = VxPrefs.GetInt("Money", 0);
        var at = Camera.Main!.WorldToScreenPoint(piece.Transform.Position);
        TapScreen(at.x, at.y);
        Assert.Equal("MeatObjClicked", piece.Name);
        Assert.InRange(VxPrefs.GetInt("Money", 0) - before, 26, 27);
        Assert.Equal(1, TSBridge.clickedMeatCount);

        Frames.Until("the first hunt to complete", Watch, 60 * 60, () => string.Join("\n", BundleLines(fx)));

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
            BundleLines(fx));
        // The first hunt of the fresh save was the tutorial's: the same hunt lines, and beside them its steps, each
        // dialog going on by itself without a tap, the meat in three pieces and the block lifted by the player's tap.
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
                "[bundle] guide: first meat collected by the player, the block is lifted",
                "[bundle] guide: step HuntGround.ShowLaughCircle index 4",
                "[bundle] guide: tutorial done",
            ],
            TutorialLines(fx));
        Assert.Equal(1, VxPrefs.GetInt("GuideHuntGroundDone", 0));

        // A deer is worth 100: the shot's fifth and three pieces of the rest (one tapped, two collected by the
        // hunter), paid in whole coins and saved.
        Assert.Equal(200, VxPrefs.GetInt("Money", 0));
        Assert.Equal(["+20", "+27"], pops.Order(StringComparer.Ordinal));
        var label = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MainForm"))!.Transform.Find("FrontPanel/Money")!.SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.EndsWith(": 200", label.Content, StringComparison.Ordinal);

        // The hunter goes home, and after a pause a new pair comes onto the ground.
        Frames.Until("the next hunt to start", () => fx.Log.Contains("[bundle] hunt: start ground 0 animal 1002 hunter 2002"), 5 * 60);
        Assert.Single(HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));
        Assert.Single(SceneObject.FindObjectsOfType<Hunter>());

        GameEntry.Base!.Shutdown(ShutdownType.Restart);
        GameLoop.Step();
        Assert.True(fx.Log.Contains("[bundle] stop: money 200, gained 100 in 1 hunts"));
        Assert.Empty(fx.UnexpectedErrors());
    }
}
