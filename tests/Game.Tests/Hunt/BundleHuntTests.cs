using System.Globalization;
using Engine;
using Framework;
using Game.Tests.Shell;
using Marrowick;
using MyCommon;

namespace Game.Tests.Hunt;

/// <summary>
/// The shipped bundle plays the hunts itself: it loads the grounds, starts a foot hunt on ground 0 and turns the
/// reports into money, while the day's customers hunt on the other grounds and earn too.
/// </summary>
[Collection("Global")]
public sealed class BundleHuntTests
{
    const int FootAnimal = 1001;

    /// <summary>The bundle's lines of the first foot hunt: its start, its animal's reports and its end.</summary>
    static string[] FootLines(HuntFixture fx) =>
        [.. fx.Log.Messages(LogType.Log).Where(m => m.StartsWith("[bundle] ", StringComparison.Ordinal)
            && (m.Contains(" uid " + FootAnimal + " ", StringComparison.Ordinal) || m.EndsWith(" uid " + FootAnimal, StringComparison.Ordinal)
                || m.Contains(" animal " + FootAnimal + " ", StringComparison.Ordinal)))];

    static object? Eval(string code) => ((ProcedureLaunchTsEnv)LaunchFixture.Current!).Environment!.Eval(code);

    static int Money() => VxPrefs.GetInt("Money", 0);

    /// <summary>
    /// Every income report of the run and the millionths of a coin it earns: the bundle pays share × the animal's value
    /// and adds the amounts up in whole millionths, so the money is the start money plus the whole coins of the sum.
    /// </summary>
    sealed class Earnings
    {
        readonly Dictionary<int, double> values = [];

        public Earnings()
        {
            var inner = TSBridge.AddAnimalProfitAction!;
            TSBridge.AddAnimalProfitAction = report =>
            {
                Reports.Add(report);
                inner(report);
            };
        }

        public List<AnimalProfitParam> Reports { get; } = [];

        public long Parts(Func<AnimalProfitParam, bool>? which = null)
        {
            long sum = 0;
            foreach (var r in Reports)
            {
                if (which is not null && !which(r)) continue;
                if (!values.TryGetValue(r.AttributeId, out double value))
                    values[r.AttributeId] = value = Convert.ToDouble(Eval($"require('bundle').day.value({r.AttributeId})"), CultureInfo.InvariantCulture);
                double amount = (double)r.ProfitPercent * value;
                if (amount > 0) sum += (long)Math.Floor(amount * 1e6 + 0.5);
            }

            return sum;
        }

        public int Money(int start) => start + (int)(Parts() / 1000000);
    }

    [Fact]
    public void The_bundle_runs_a_foot_hunt_pays_its_value_in_coins_and_starts_the_next()
    {
        using var fx = new HuntFixture(shippedBundle: true);
        var earnings = new Earnings();
        var pops = new HashSet<string>(StringComparer.Ordinal);
        bool Watch()
        {
            // The coin pop-ups over ground 0 (the grounds lie 200 m apart along x).
            foreach (var text in SceneObject.FindObjectsOfType<FloatingText>())
            {
                if (text.Transform.Position.x < 100f) pops.Add(text.GetComponent<TextMesh>()!.Text);
            }

            return fx.Log.Contains("[bundle] hunt complete: ground 0");
        }

        // The player taps the piece farthest from the hunter once the meat has landed on its ring, before the
        // hunter (who takes the nearest first) gets there: the tap collects it and the money rises at once.
        Animal? deer = null;
        Frames.Until("the meat to lie out", () =>
        {
            Watch();
            deer ??= HuntGroundContainer.GetSceneObjects(EHGType.Animals, 0).OfType<Animal>().FirstOrDefault(a => a.Uid == FootAnimal);
            return deer.Alive() && deer.loadedMeat;
        }, 60 * 60, () => string.Join("\n", FootLines(fx)));
        for (int i = 0; i < 110; i++)
        {
            Watch();
            GameLoop.Step();
        }

        var hunter = HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0).OfType<Hunter>().Single();
        var piece = deer!.meatObjs!.OrderByDescending(m => Vector3.Distance(m!.Transform.Position, hunter.Transform.Position)).First()!;
        int reportsBefore = earnings.Reports.Count(r => r.AnimalUid == FootAnimal);
        var at = Camera.Main!.WorldToScreenPoint(piece.Transform.Position);
        Input.SetFingers([(0, new Vector2(at.x, at.y))], (float)HuntFixture.Step);
        GameLoop.Step();
        Input.SetFingers([], (float)HuntFixture.Step);
        GameLoop.Step();
        Assert.Equal("MeatObjClicked", piece.Name);
        Assert.Equal(reportsBefore + 1, earnings.Reports.Count(r => r.AnimalUid == FootAnimal));
        Assert.Equal(earnings.Money(100), Money());
        Assert.Equal(1, TSBridge.clickedMeatCount);

        Frames.Until("the first hunt to complete", Watch, 60 * 60, () => string.Join("\n", FootLines(fx)));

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
            FootLines(fx));
        // A deer is worth 100: the shot's fifth and three pieces of the rest (one tapped, two collected by the
        // hunter), each paid to the millionth of a coin; with the day's earnings the money is whole coins, saved.
        Assert.Equal(100_000_004, earnings.Parts(r => r.AnimalUid == FootAnimal));
        int money = Money();
        Assert.Equal(earnings.Money(100), money);
        Assert.Equal(["+20", "+27"], pops.Order(StringComparer.Ordinal));
        var label = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MainForm"))!.Transform.Find("FrontPanel/Money")!.SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.EndsWith(": " + money, label.Content, StringComparison.Ordinal);

        // The hunter goes home, and after a pause a new pair comes onto the ground.
        Frames.Until("the next hunt to start", () => fx.Log.Contains("[bundle] hunt: start ground 0 animal 1002 hunter 2002"), 5 * 60);
        Assert.Single(HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));
        Assert.Single(SceneObject.FindObjectsOfType<Hunter>(), h => h.Transform.Position.x < 100f);

        GameEntry.Base!.Shutdown(ShutdownType.Restart);
        GameLoop.Step();
        money = Money();
        Assert.True(fx.Log.Contains($"[bundle] stop: money {money}, gained {money - 100} in 1 hunts"), fx.Log.Messages(LogType.Log).LastOrDefault(m => m.Contains("stop:", StringComparison.Ordinal)));
        Assert.Empty(fx.UnexpectedErrors());
    }
}
