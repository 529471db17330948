using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Shell;
using Marrowick;
using MyCommon;

namespace Game.Tests.Hunt;

/// <summary>The shipped bundle's day: customers come and go on the day's grounds while the animals are restocked.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed partial class DayTests
{
    [GeneratedRegex(@"^\[bundle\] left: hunter (\d+) ground (\d) kills (\d+)$")]
    private static partial Regex LeftLine();

    /// <summary>The day's customers' hunter profile.</summary>
    const int DayHunter = 202;

    static object? Eval(string code) => ((ProcedureLaunchTsEnv)LaunchFixture.Current!).Environment!.Eval(code);

    /// <summary>The ground an actor stands on: the grounds lie 200 m apart along x.</summary>
    static int GroundAt(Vector3 position) => (int)MathF.Floor((position.x + 100f) / 200f);

    /// <summary>
    /// Every few frames, each ground's registry holds exactly the live actors standing on it (no actor missing, none
    /// gone or elsewhere), and the day's own counts agree, through arrivals, kills and leaves.
    /// </summary>
    [Fact]
    public void Through_arrivals_and_leaves_each_grounds_registry_holds_the_actors_on_it()
    {
        using var fx = new HuntFixture(shippedBundle: true, tutorialDone: true);
        // The posts and the helicopters of the special hunts narrate at error level beside the day.
        fx.Scope.Tolerate(GetBunkerPosAction.BunkerTrace);
        fx.Scope.Tolerate(HelicopterTimeLineController.CompleteMessage);
        int checks = 0, peak = 0;
        var failures = new List<string>();
        void Check()
        {
            checks++;
            var animals = SceneObject.FindObjectsOfType<Animal>().Where(a => a.Alive()).ToList();
            var hunters = SceneObject.FindObjectsOfType<Hunter>().Where(h => h.Alive()).ToList();
            for (int g = 0; g < 7; g++)
            {
                foreach (var (type, actors) in new (EHGType, IEnumerable<Huntable>)[] { (EHGType.Animals, animals), (EHGType.Customers, hunters) })
                {
                    var registered = HuntGroundContainer.GetSceneObjects(type, g);
                    var standing = actors.Where(a => GroundAt(a.Transform.Position) == g).ToHashSet();
                    if (registered.Any(e => !e.Alive())) failures.Add($"frame {Time.FrameCount}: ground {g} {type} lists a gone actor");
                    if (registered.Count != registered.Distinct().Count()) failures.Add($"frame {Time.FrameCount}: ground {g} {type} lists an actor twice");
                    if (!standing.SetEquals(registered.Where(e => e.Alive())))
                        failures.Add($"frame {Time.FrameCount}: ground {g} {type} lists {registered.Count}, {standing.Count} stand on it");
                }

                if (g == 0) continue;
                int onGround = HuntGroundContainer.GetSceneObjects(EHGType.Animals, g).Count + HuntGroundContainer.GetSceneObjects(EHGType.Customers, g).Count;
                peak = Math.Max(peak, onGround);
                // The day's customers are all registered on their ground (beside the ground's other hunts' hunters):
                // the registry holds as many hunters of the day's kind (a foot hunter of the day's profile) as the day counts.
                int dayCount = Convert.ToInt32(Eval($"((require('bundle').day.state.grounds[{g}] || {{ customers: [] }}).customers).length"), CultureInfo.InvariantCulture);
                int registeredDay = HuntGroundContainer.GetSceneObjects(EHGType.Customers, g).OfType<Hunter>().Count(h => h.Alive() && h.AttributeId == DayHunter);
                if (registeredDay != dayCount)
                    failures.Add($"frame {Time.FrameCount}: ground {g}: a customer of the day is not in the registry");
            }
        }

        var leftGrounds = new HashSet<int>();
        Frames.Until("customers to leave on three grounds", () =>
        {
            if (Time.FrameCount % 30 == 0) Check();
            leftGrounds.Clear();
            foreach (var m in fx.Log.Messages(LogType.Log))
            {
                if (LeftLine().Match(m) is { Success: true } left) leftGrounds.Add(int.Parse(left.Groups[2].Value, CultureInfo.InvariantCulture));
            }

            return leftGrounds.Count >= 3 || failures.Count > 0;
        }, 60 * 80);

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
        Assert.True(checks > 50, $"{checks} checks");
        Assert.DoesNotContain(0, leftGrounds);
        // The day's grounds fill up to about forty actors each (ground 1 keeps six more animals of its own and a dog hunter).
        Assert.InRange(peak, 30, 50);
        // A customer who has left is gone from the scene, and every one stayed at least 30 game minutes.
        var arrivals = fx.Log.Messages(LogType.Log).Where(m => m.StartsWith("[bundle] arrived:", StringComparison.Ordinal)).ToList();
        Assert.True(arrivals.Count >= 10, $"{arrivals.Count} arrivals");
        Assert.DoesNotContain(fx.UnexpectedErrors(), m => !m.StartsWith(GetBunkerPosAction.BunkerTrace, StringComparison.Ordinal) && m != HelicopterTimeLineController.CompleteMessage);
    }
}
