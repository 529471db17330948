/*
 * Exercises the static HuntGroundContainer, which files actors in one list per hunting ground and
 * kind, hangs them under the matching scene node and hands out agent priorities per ground. Lists
 * and priorities belong to the process and not to one registry component, so each test gets its
 * own GroundsFixture and disposes it afterwards. The class sits in the process-state collection,
 * whose tests xUnit does not run in parallel with each other. Probe actors note what is already
 * done when their hooks run, which lets a test check the order of steps inside add and remove.
 */
using Engine;
using Marrowick;

namespace Game.Tests.Grounds;

/// <summary>The hunting-ground registry over the shipped grounds scene: lists per ground and kind, nodes, hooks, priorities.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class RegistryTests : IDisposable
{
    readonly GroundsFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>An actor that writes down its hooks and what it saw in them.</summary>
    sealed class Probe : Huntable
    {
        public readonly List<string> Heard = [];

        /// <summary>
        /// The parent is read at the moment of the call, so the text tells whether the hook ran
        /// before or after the actor was moved under its node.
        /// </summary>
        public override void OnAddToHuntGround(int huntgroundid) =>
            Heard.Add($"add {huntgroundid} under {Transform.Parent?.SceneObject.Name ?? "root"}");

        /// <summary>
        /// Likewise tells whether the behaviour was already cleared when the hook ran.
        /// </summary>
        public override void OnRemoveFromHuntGround(int huntgroundid) =>
            Heard.Add($"remove {huntgroundid} behaviour {(behavior == null ? "cleared" : "kept")}");
    }

    /// <summary>
    /// The cases pair each kind with a different ground, including the first (0) and the last (6)
    /// of the seven.
    /// </summary>
    [Theory]
    [InlineData(EHGType.Customers, 0)]
    [InlineData(EHGType.HuntGuides, 3)]
    [InlineData(EHGType.Animals, 6)]
    [InlineData(EHGType.Traps, 2)]
    public void An_actor_is_listed_under_its_ground_and_kind_and_leaves_to_the_given_parent(EHGType kind, int ground)
    {
        var actor = GroundsFixture.Actor<Probe>("actor");
        var other = GroundsFixture.Actor<Probe>("other");
        actor.Transform.Position = new Vector3(3, 0, 4);
        actor.behavior = new SceneObject("Behavior").AddComponent<Behavior>();

        HuntGroundContainer.AddToHuntGround(kind, actor, ground);
        HuntGroundContainer.AddToHuntGround(kind, other, ground);

        Assert.Same(fx.KindNode(ground, kind), actor.Transform.Parent);
        // Moving under the node keeps the world position.
        Assert.Equal(new Vector3(3, 0, 4), actor.Transform.Position);
        Assert.Equal([actor, other], HuntGroundContainer.GetSceneObjects(kind, ground));
        // Looks at the other 27 of the 28 kind and ground pairs, so an actor filed in a wrong or
        // shared list is caught.
        foreach (EHGType k in new[] { EHGType.Customers, EHGType.HuntGuides, EHGType.Animals, EHGType.Traps })
        {
            for (int g = 0; g < 7; g++)
                if (k != kind || g != ground) Assert.Empty(HuntGroundContainer.GetSceneObjects(k, g));
        }

        var keep = new SceneObject("Keep").Transform;
        HuntGroundContainer.RemoveFromHuntGround(kind, actor, ground, keep);
        HuntGroundContainer.RemoveFromHuntGround(kind, other, ground);

        Assert.Empty(HuntGroundContainer.GetSceneObjects(kind, ground));
        Assert.Same(keep, actor.Transform.Parent);
        Assert.Null(other.Transform.Parent);
        Assert.Null(actor.behavior);
        // Adding calls the hook before the actor is moved under the node, hence "root"; removing
        // calls it once the behaviour is gone.
        Assert.Equal([$"add {ground} under root", $"remove {ground} behaviour cleared"], actor.Heard);
    }

    [Fact]
    public void Kind_none_changes_nothing_and_calls_no_hook()
    {
        var dog = GroundsFixture.Actor<Probe>("dog");
        dog.behavior = new SceneObject("Behavior").AddComponent<Behavior>();

        HuntGroundContainer.AddToHuntGround(EHGType.None, dog, 1);
        HuntGroundContainer.RemoveFromHuntGround(EHGType.None, dog, 1);

        Assert.Empty(dog.Heard);
        Assert.NotNull(dog.behavior);
        Assert.Null(dog.Transform.Parent);
        Assert.Empty(HuntGroundContainer.GetSceneObjects(EHGType.None, 1));
    }

    /// <summary>
    /// The list starts as a, dead1, b, a, dead2. Taking out dead2 must skip dead1, which compares
    /// equal to it, and taking out a drops only its first entry, which leaves dead1, b, a.
    /// </summary>
    [Fact]
    public void Lists_keep_registration_order_duplicates_and_dead_entries_and_removal_takes_the_actor_itself()
    {
        var a = GroundsFixture.Actor<Animal>("a");
        var dead1 = GroundsFixture.Actor<Animal>("dead1");
        var b = GroundsFixture.Actor<Animal>("b");
        var dead2 = GroundsFixture.Actor<Animal>("dead2");
        foreach (var actor in new[] { a, dead1, b, a, dead2 })
            HuntGroundContainer.AddToHuntGround(EHGType.Animals, actor, 4);
        EngineObject.DestroyImmediate(dead1.SceneObject);
        EngineObject.DestroyImmediate(dead2.SceneObject);
        var animals = HuntGroundContainer.GetSceneObjects(EHGType.Animals, 4);

        // Destroyed actors all compare equal to each other: removal must still take the one asked for.
        HuntGroundContainer.RemoveFromHuntGround(EHGType.Animals, dead2, 4);
        HuntGroundContainer.RemoveFromHuntGround(EHGType.Animals, a, 4);

        Assert.Same(animals, HuntGroundContainer.GetSceneObjects(EHGType.Animals, 4)); // the live list, not a copy
        // Compared by reference, because ordinary equality could not tell dead1 from dead2.
        Assert.Equal(new Huntable[] { dead1, b, a }, animals, ReferenceEqualityComparer.Instance);
    }

    [Fact]
    public void A_ground_without_the_kind_node_still_lists_the_actor_and_leaves_it_at_the_scene_root()
    {
        EngineObject.DestroyImmediate(fx.KindNode(5, EHGType.Traps).SceneObject);
        var trap = GroundsFixture.Actor<Trap>("trap");
        // Starts under some other parent, so that a null parent afterwards proves the actor was
        // moved to the root and not merely left alone.
        trap.Transform.SetParent(new SceneObject("Somewhere").Transform);

        HuntGroundContainer.AddToHuntGround(EHGType.Traps, trap, 5);

        Assert.Null(trap.Transform.Parent);
        Assert.Equal([trap], HuntGroundContainer.GetSceneObjects(EHGType.Traps, 5));
    }

    [Fact]
    public void A_second_registry_takes_over_the_node_and_keeps_the_process_state()
    {
        var hunter = GroundsFixture.Actor<Hunter>("hunter");
        HuntGroundContainer.AddToHuntGround(EHGType.Customers, hunter, 0);
        Assert.Equal(1, HuntGroundContainer.GetAgentPriority(0));

        // The new hierarchy has seven grounds but a Customers node only under G1, which is why the
        // next hunter is added to ground 1.
        var again = new SceneObject("Reloaded");
        for (int g = 0; g < 7; g++) new SceneObject($"G{g}").Transform.SetParent(again.Transform);
        new SceneObject("Customers").Transform.SetParent(again.Transform.GetChild(1));
        again.AddComponent<HuntGroundContainer>();
        var next = GroundsFixture.Actor<Hunter>("next");
        HuntGroundContainer.AddToHuntGround(EHGType.Customers, next, 1);

        // Still seven lists, not fourteen: the second registry neither appends to nor empties the
        // existing ones. Ground 0 likewise goes on at priority 2, as 1 is still taken.
        Assert.Equal(7, HuntGroundContainer.customerList.Count);
        Assert.Equal([hunter], HuntGroundContainer.GetSceneObjects(EHGType.Customers, 0));
        Assert.Equal("Customers", next.Transform.Parent!.SceneObject.Name);
        Assert.Same(again.Transform, next.Transform.Parent.Parent!.Parent);
        Assert.Equal(2, HuntGroundContainer.GetAgentPriority(0));
    }

    [Fact]
    public void Each_ground_hands_out_priorities_1_to_19_lowest_first_then_0_with_an_error()
    {
        fx.Scope.ExpectLog("优先级用完了");
        using var log = new LogCapture();

        // Twenty requests against nineteen priorities, so the last one finds none left and gets 0.
        var taken = Enumerable.Range(0, 20).Select(_ => HuntGroundContainer.GetAgentPriority(0)).ToList();

        Assert.Equal([.. Enumerable.Range(1, 19), 0], taken);
        Assert.Equal(["优先级用完了"], log.Messages(LogType.Error));
        Assert.Equal(1, HuntGroundContainer.GetAgentPriority(1)); // grounds are separate

        // The lowest returned value comes out first. Had the 0 been accepted it would be handed
        // out before 5; instead the third request finds the ground exhausted again and logs the
        // second error.
        HuntGroundContainer.RecyleAgentPriority(0, 5);
        HuntGroundContainer.RecyleAgentPriority(0, 12);
        HuntGroundContainer.RecyleAgentPriority(0, 0); // ignored
        Assert.Equal(5, HuntGroundContainer.GetAgentPriority(0));
        Assert.Equal(12, HuntGroundContainer.GetAgentPriority(0));
        Assert.Equal(0, HuntGroundContainer.GetAgentPriority(0));
        Assert.Equal(2, log.Messages(LogType.Error).Count());
    }
}
