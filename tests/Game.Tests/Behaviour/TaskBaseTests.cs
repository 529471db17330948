/*
 * Covers what BTActionBase and BTConditionalBase offer to tasks: finding scene objects by path,
 * reaching their behaviour, node and actor, and ending the behaviour. Running starts the Lookup
 * tree and picks its two tasks out of it, so the lookups are called directly, without stepping a
 * frame. IntDictionary and DelayAction are driven by hand through OnStart and OnUpdate, with no
 * tree at all. The last test parses the repository's own tree files with the game's tasks
 * registered.
 */
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Behaviour;

/// <summary>The task bases' lookups, the one-time force-finish and the small general tasks.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TaskBaseTests : IDisposable
{
    /// <summary>
    /// The action's comment is part of the test: it turns up as the prefix "find it" in the log of
    /// a failed world lookup.
    /// </summary>
    const string Lookup = """
        { "name": "Lookup", "root": { "type": "Sequence", "children": [
            { "type": "LookupAction", "comment": "find it" }, { "type": "LookupCondition" } ] } }
        """;

    readonly BehaviourFixture fx = new(("Lookup", Lookup));

    // Registered before any fixture loads the tree that names them.
    static TaskBaseTests()
    {
        TaskRegistry.Register<LookupAction>();
        TaskRegistry.Register<LookupCondition>();
    }

    public void Dispose() => fx.Dispose();

    public sealed class LookupAction : BTActionBase
    {
        /// <summary>
        /// Never ends by itself, so only a forced finish can end the behaviour.
        /// </summary>
        public override BehaviourStatus OnUpdate() => BehaviourStatus.Running;
    }

    public sealed class LookupCondition : BTConditionalBase
    {
    }

    (LookupAction Action, LookupCondition Condition, Behavior Behavior) Running()
    {
        var b = fx.Manager.StartBehavior("Animals", "Lookup", BehaviourFixture.InfoFor(BehaviourFixture.Actor("deer")), null)!;
        return (b.BehaviorTree!.Tasks.OfType<LookupAction>().Single(), b.BehaviorTree.Tasks.OfType<LookupCondition>().Single(), b);
    }

    [Fact]
    public void Scene_paths_fall_back_to_a_root_and_a_path_below_it_that_reaches_inactive_children()
    {
        var root = new SceneObject("Ground");
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(hidden.Transform, false);
        // Switched off after the leaf was attached, so the leaf is inactive through its parent and
        // can be reached only by walking down from the root.
        hidden.SetActive(false);
        // The slash belongs to the name itself. The lookup must match it as a whole rather than
        // split it into a root and a path.
        new SceneObject("/Foo");

        Assert.Same(leaf, BTActionBase.FindSceneObject("Ground/Hidden/Leaf"));
        Assert.Same(root, BTConditionalBase.FindSceneObject("Ground"));
        Assert.Equal("/Foo", BTActionBase.FindSceneObject("/Foo")?.Name);
        Assert.Null(BTActionBase.FindSceneObject("Ground/Missing"));
        Assert.Null(BTActionBase.FindSceneObject("Nowhere/Leaf"));
    }

    [Fact]
    public void Lookups_name_the_behaviour_node_actor_and_log_what_they_miss()
    {
        var (action, condition, behavior) = Running();
        using var log = new LogCapture();

        Assert.Same(behavior, action.Behavior);
        Assert.Same(fx.Animals, condition.BehaviorNode);
        Assert.Same(behavior.Info.player!.SceneObject, action.GetObject(new ObjectParam { Type = ENodeType.Actor }));
        // Checked before the misses start, to show that successful lookups log nothing.
        Assert.Empty(log.Entries);

        // The same parameter that gave the action its actor gives the condition null and two log
        // lines: the two bases do not resolve Actor alike.
        Assert.Null(condition.GetObject(new ObjectParam { Type = ENodeType.Actor }));
        fx.Scope.ExpectLog("行为节点为空,参数:Actor,");
        fx.Scope.ExpectLog("行为节点为空,行为树:Lookup");
        Assert.Null(action.GetObject(new ObjectParam { Type = ENodeType.UpgradeNode }));
        fx.Scope.ExpectLog("行为节点为空,参数:UpgradeNode,");
        Assert.Null(action.GetWorldObject("No/Such"));
        fx.Scope.ExpectLog("find itGetWorldActorNode为空,参数:No/Such");
    }

    [Fact]
    public void Force_finish_of_a_task_ends_its_behaviour_once()
    {
        var (action, _, behavior) = Running();
        using var log = new LogCapture();

        // Pools the behaviour, so the start below gets the same one back for the elk. The task
        // remembers that it has already forced a finish and ignores the second call, which would
        // otherwise end the elk's new run.
        action.ForceFinish();
        var reused = fx.Manager.StartBehavior("Animals", "Lookup", BehaviourFixture.InfoFor(BehaviourFixture.Actor("elk")), null);
        action.ForceFinish();

        Assert.Same(behavior, reused);
        Assert.False(behavior.IsFinished);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_task_on_a_tree_without_behaviour_logs_both_misses()
    {
        // A tree component by itself, with neither a Behavior nor a BehaviorNode around it.
        // Setting Asset is enough to build the tasks.
        var tree = new SceneObject("bare").AddComponent<BehaviourTreeComponent>();
        tree.Asset = BehaviourTreeAsset.Parse("""{ "name": "Bare", "root": { "type": "LookupAction" } }""");
        var task = tree.Tasks.OfType<LookupAction>().Single();

        Assert.Null(task.Behavior);
        Assert.Null(task.BehaviorNode);
        fx.Scope.ExpectLog("错误,缺少Behavior组件");
        fx.Scope.ExpectLog("错误,缺少BehaviorNode组件");
    }

    /// <summary>
    /// Without keys, the position in values serves as key: input 1 gives 8, and 3 lies past the end
    /// and fails. With key 5 listed twice, the first pair gives 1.
    /// </summary>
    public static TheoryData<int[], int[], int, int?> Maps => new()
    {
        { [], [7, 8, 9], 1, 8 },
        { [], [7, 8, 9], 3, null },
        { [5, 5], [1, 2], 5, 1 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Int_dictionary_maps_with_default_keys_and_the_first_pair_of_a_key_wins(int[] keys, int[] values, int input, int? expected)
    {
        var task = new IntDictionary
        {
            keys = [.. keys.Select(k => (SharedInt)k)],
            values = [.. values.Select(v => (SharedInt)v)],
            input = input,
        };
        task.OnStart();
        var status = task.OnUpdate();
        Assert.Equal(expected is null ? BehaviourStatus.Failure : BehaviourStatus.Success, status);
        if (expected is int e) Assert.Equal(e, task.ouput.Value);
    }

    /// <summary>
    /// The second number is the frame in which the 2 s are up. At half speed a frame of 0.1 s adds
    /// 0.05 s of game time, so 2 / 0.05 = 40 frames; real time needs 2 / 0.1 = 20.
    /// </summary>
    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 20)]
    public void Delay_counts_game_time_or_real_time(bool unscaled, int framesOfRealTime)
    {
        Time.TimeScale = 0.5f;
        try
        {
            var task = new DelayAction { delay = 2, unscaled = unscaled };
            task.OnStart();
            var answers = new List<BehaviourStatus>();
            // One frame more than computed, as rounding in the summed steps can push the end back
            // by one.
            for (int i = 0; i < framesOfRealTime + 1; i++)
            {
                GameLoop.Step();
                answers.Add(task.OnUpdate());
            }

            // Turned into a count from 1. If the delay never succeeds, IndexOf gives -1 and the
            // result 0 falls outside the range.
            int firstSuccess = answers.IndexOf(BehaviourStatus.Success) + 1;
            Assert.InRange(firstSuccess, framesOfRealTime, framesOfRealTime + 1); // 0.1 s steps summed in single precision
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion fails; otherwise
            // later tests would run at half speed.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_shipped_sample_trees_load_with_the_game_tasks()
    {
        // Points at the repository's content instead of the fixture's folder, so adding, removing
        // or renaming a shipped tree means changing the list of names below.
        string repoContent = Repo.Content;
        using var log = new LogCapture();
        // Has to come before parsing, as the trees name their tasks by registered type.
        BehaviourTasks.Register();
        var sources = Directory.GetFiles(Path.Combine(repoContent, "Resources", "BTData")).Select(f => (Path.GetFileName(f), File.ReadAllText(f)));

        var trees = BehaviourTreeAsset.ParseAll(sources);

        Assert.Equal(
            ["AnimalBasic", "AnimalFull", "BunkerHunt", "CarHunt", "DogHunt", "GuideAnimal", "GuideBait", "GuideHunter", "HorseHunt", "HunterLoop", "HunterNormal", "HunterTrap", "HuntingDog", "PlaneHunt", "PlaneHunt7", "ScriptStep", "WaitThenFinish"],
            trees.Select(t => t.Name).Order(StringComparer.Ordinal));
        Assert.Empty(log.Entries);
    }
}
