using Engine;
using Marrowick;
using Motion;

namespace Game.Tests.Hunt;

/// <summary>The hunts from the watchtower, the tent, horseback, a car and the helicopter: what the hunt scene holds for
/// them, and the shipped bundle running them beside the foot hunt.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SpecialHuntTests
{
    static readonly string[] SpecialTrees = ["BunkerHunt", "HorseHunt", "CarHunt", "PlaneHunt", "PlaneHunt7"];

    [Fact]
    public void The_hunt_scene_holds_every_post_path_pad_and_behaviour_node_the_special_hunts_name()
    {
        using var fx = new HuntFixture(shippedBundle: false);
        fx.LoadHuntScene();
        GameLoop.Step();

        var missing = new List<string>();
        void Need(bool present, string what)
        {
            if (!present) missing.Add(what);
        }

        foreach (string post in new[] { "Poses/Point/HG0BunkerEntry", "Poses/Point/HG0BunkerInside", "Poses/Point/HG2BunkerEntry", "Poses/Point/HG2BunkerInside" })
            Need(EngineObject.IsAlive(SceneObject.Find(post)), post);
        for (int g = 0; g < 7; g++) Need(EngineObject.IsAlive(SceneObject.Find($"Game1NavMesh/HG{g}SafePoint")), $"the safe point of ground {g}");

        // A path for every rank the tasks can ask for: ranks 1 to 5 of the vehicles, 1 to 3 of the shells.
        var paths = Enumerable.Range(1, 5).SelectMany(r => new[] { $"HG3HorsePath{r}", $"HG4CarPath{r}" })
            .Concat(new[] { 6, 7 }.SelectMany(n => Enumerable.Range(1, 3).Select(r => $"ShellPath_{n}_{r}")));
        foreach (string name in paths) Need(WaypointPaths.Find(name) is { Count: >= 2 }, "the path " + name);
        foreach (int n in new[] { 6, 7 })
        {
            Need(EngineObject.IsAlive(SceneObject.Find($"Helicopters/HG{n}/OnBoard")), $"the boarding point of pad {n}");
            Need(SceneObject.Find($"Helicopters/HG{n}/ShellCrater")?.GetComponent<ShellCraterController>() is { ShellTransform: not null }, $"the shell crater marker of pad {n}");
        }

        var nodes = SceneObject.FindObjectsOfType<BehaviorNode>().Select(n => n.BehaviorType).ToHashSet(StringComparer.Ordinal);
        var trees = BTManager.Instance!.BehaviorItems.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        foreach (string tree in SpecialTrees)
        {
            Need(nodes.Contains(tree), "the behaviour node " + tree);
            Need(trees.Contains(tree), "the tree " + tree);
        }

        Assert.Empty(missing);
        Assert.Empty(fx.UnexpectedErrors());
    }

    /// <summary>
    /// Half a minute into the day the special customers arrive, one on each ground of the plan: a kill from the
    /// watchtower, the tent, horseback or a car pays the shot's share and then the whole carcass at once, with its
    /// reason; a helicopter kill's three pieces are collected by themselves. Only the posts' and the flights' own
    /// traces are logged at error level.
    /// </summary>
    [Fact]
    public void The_bundle_runs_the_special_hunts_beside_the_foot_hunt_and_each_kind_pays_its_kill()
    {
        using var fx = new HuntFixture(shippedBundle: true);
        // The posts name the point they found, and the helicopter its landing, at error level.
        fx.Scope.Tolerate(GetBunkerPosAction.BunkerTrace);
        fx.Scope.Tolerate(HelicopterTimeLineController.CompleteMessage);
        string[] Bundle() => [.. fx.Log.Messages(LogType.Log).Where(m => m.StartsWith("[bundle] ", StringComparison.Ordinal))];
        // An animal's own lines (its income, kill and disappearance), and the first deer that a kind of hunt killed on
        // a ground: the special hunters may take one of the ground's other animals (the living deer of ground 0, the
        // day's deer and boars on grounds 1 to 6), a boar among them, whose road differs.
        static string UidOf(string line) => line.Split(' ')[5];
        static string[] RoadOf(string[] lines, string uid) =>
            [.. lines.Where(m => m.EndsWith(" uid " + uid, StringComparison.Ordinal) || m.Contains(" uid " + uid + " ", StringComparison.Ordinal))
                .Where(m => !m.Contains("hunt", StringComparison.Ordinal) && !m.StartsWith("[bundle] state: ", StringComparison.Ordinal))];
        static string? DeerKilledBy(string[] lines, int ground, int reason) => lines
            .Where(m => m.StartsWith($"[bundle] income: ground {ground} ", StringComparison.Ordinal) && m.Contains($" reason {reason} ", StringComparison.Ordinal))
            .Select(UidOf)
            .FirstOrDefault(uid => RoadOf(lines, uid).Contains($"[bundle] kill: ground {ground} id 101 uid {uid}")
                && RoadOf(lines, uid).Contains($"[bundle] disappeared: uid {uid}"));

        var kinds = new (int Ground, int Reason, string Kind)[]
        {
            (0, 4, "watchtower"), (2, 4, "tent"), (3, 3, "horseback"), (4, 3, "car"), (5, 6, "helicopter"), (6, 6, "helicopter"),
        };
        Frames.Until("a deer killed by every special kind", () =>
        {
            var lines = Bundle();
            return kinds.All(k => DeerKilledBy(lines, k.Ground, k.Reason) is not null);
        }, 60 * 180, () => string.Join("\n", Bundle().Where(m => !m.Contains("ground 0 uid 10", StringComparison.Ordinal) || m.Contains("hunt:", StringComparison.Ordinal))));

        var lines = Bundle();
        foreach (var (ground, reason, kind) in kinds)
        {
            Assert.Contains(lines, m => m.StartsWith($"[bundle] hunt: start ground {ground} animal ", StringComparison.Ordinal) && m.EndsWith(" " + kind, StringComparison.Ordinal));
            string uid = DeerKilledBy(lines, ground, reason)!;
            var road = RoadOf(lines, uid);
            if (reason == 6)
            {
                // A helicopter kill's three pieces are collected by themselves.
                Assert.Equal(["0.4667", "0.7333", "1.0"], road.Where(m => m.Contains(" reason 6 ", StringComparison.Ordinal)).Select(m => m.Split(' ')[^1]));
                continue;
            }

            // The carcass comes at once, after the shot's share: one line makes the animal's whole share.
            Assert.Equal(
                [$"[bundle] income: ground {ground} uid {uid} reason 0 share 0.2 total 0.2", $"[bundle] kill: ground {ground} id 101 uid {uid}",
                 $"[bundle] income: ground {ground} uid {uid} reason {reason} share 0.8 total 1.0", $"[bundle] disappeared: uid {uid}"],
                road);
        }

        Assert.DoesNotContain(fx.UnexpectedErrors(), m => !m.StartsWith(GetBunkerPosAction.BunkerTrace, StringComparison.Ordinal) && m != HelicopterTimeLineController.CompleteMessage);
        Assert.Contains(fx.Log.Messages(LogType.Error), m => m.StartsWith(GetBunkerPosAction.BunkerTrace + "HG2BunkerInside", StringComparison.Ordinal));
    }
}
