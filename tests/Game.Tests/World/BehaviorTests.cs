/*
 * Checks what force-finishing a Behavior does to its actor's registration in HuntGroundContainer,
 * and how BehaviorInfo chooses its actors. The ForceFinish facts go through Running, which
 * registers an actor and assigns it a behaviour. The probe, the finish callback and the interrupt
 * callbacks write into one shared list, so comparing that list checks both what ran and in which
 * order. The test framework builds a new instance per fact, which gives each one an empty list and
 * a new fixture.
 */
using Engine;
using Marrowick;

namespace Game.Tests.Grounds;

/// <summary>Force-finishing an actor's behaviour: the order of unregistering, callbacks and destruction.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class BehaviorTests : IDisposable
{
    readonly GroundsFixture fx = new();
    readonly List<string> order = [];

    public void Dispose() => fx.Dispose();

    sealed class Probe : Huntable
    {
        public List<string>? Order;

        /// <summary>
        /// Reads the behavior field at the moment of leaving, so "cleared" shows the actor had
        /// already lost its behaviour when the registry called back.
        /// </summary>
        public override void OnRemoveFromHuntGround(int huntgroundid) =>
            Order!.Add($"leave {huntgroundid} behaviour {(behavior == null ? "cleared" : "kept")}");
    }

    (Probe Actor, Behavior Behavior) Running(int ground, SceneObject? pet = null, Behavior? parent = null)
    {
        var actor = GroundsFixture.Actor<Probe>("deer");
        actor.Order = order;
        var info = new BehaviorInfo { player = actor, HuntGroundId = ground, EHGType = EHGType.Animals, Pet = pet };
        HuntGroundContainer.AddToHuntGround(info.EHGType, actor, ground);
        var behavior = new SceneObject("Behavior").AddComponent<Behavior>();
        // The lambda reads the behaviour's state when it runs, not here; "destroyed=False
        // finished=False" therefore means finish ran before the flag was set and before the object
        // died.
        behavior.Assign(info, () => order.Add($"finish destroyed={!behavior.SceneObject.Alive()} finished={behavior.IsFinished}"), parent: parent);
        actor.behavior = behavior;
        return (actor, behavior);
    }

    [Fact]
    public void Force_finish_unregisters_first_then_runs_finish_then_interrupt_then_destroys_at_once()
    {
        var (actor, behavior) = Running(2);
        // Kept aside so that the object can still be asked whether it is alive after ForceFinish.
        var obj = behavior.SceneObject;

        behavior.ForceFinish(() => order.Add("interrupt"));

        Assert.Equal(["leave 2 behaviour cleared", "finish destroyed=False finished=False", "interrupt"], order);
        Assert.True(behavior.IsFinished);
        Assert.False(obj.Alive()); // gone within the call, not at the end of the frame
        Assert.Empty(HuntGroundContainer.GetSceneObjects(EHGType.Animals, 2));
        Assert.Null(actor.behavior);
        Assert.Null(actor.Transform.Parent);
    }

    [Fact]
    public void A_second_end_logs_the_duplicate_and_runs_nothing()
    {
        fx.Scope.ExpectLog("重复调用BehaviorFinish,行为树名称:");
        var (_, behavior) = Running(0);
        behavior.ForceFinish(null);
        // Drops the entries of the first end, so an empty list below proves the second call ran
        // neither callback.
        order.Clear();
        using var log = new LogCapture();

        behavior.ForceFinish(() => order.Add("interrupt"));

        Assert.Empty(order);
        Assert.Equal(["重复调用BehaviorFinish,行为树名称:"], log.Messages(LogType.Error));
    }

    [Fact]
    public void With_a_pet_or_as_a_sub_behaviour_the_player_stays_registered()
    {
        var (petOwner, withPet) = Running(1, pet: new SceneObject("dog"));
        var (_, root) = Running(3);
        var (child, sub) = Running(3, parent: root);

        withPet.ForceFinish(() => order.Add("interrupt pet"));
        sub.ForceFinish(() => order.Add("interrupt sub"));

        Assert.Equal(["finish destroyed=False finished=False", "interrupt pet", "finish destroyed=False finished=False", "interrupt sub"], order);
        Assert.Equal([petOwner], HuntGroundContainer.GetSceneObjects(EHGType.Animals, 1));
        // The root's actor is registered on ground 3 too, hence Contains and not an exact list.
        Assert.Contains(child, HuntGroundContainer.GetSceneObjects(EHGType.Animals, 3));
        Assert.Same(root, sub.Root);
        Assert.True(sub.IsSubBehavior);
    }

    [Fact]
    public void Actors_of_a_start_record_are_the_player_cached_at_first_read_or_else_the_group()
    {
        var first = GroundsFixture.Actor<Animal>("first");
        var group = new Huntable[] { GroundsFixture.Actor<Animal>("x"), GroundsFixture.Actor<Animal>("y") };
        var info = new BehaviorInfo { players = group };
        Assert.Same(group, info.Actors);

        // Setting player now makes the next read yield [first]. That result is kept, so the later
        // switch to "second" changes nothing, while assigning null to Actors clears players as
        // well.
        info.player = first;
        var actors = info.Actors;
        info.player = GroundsFixture.Actor<Animal>("second");

        Assert.Same(actors, info.Actors);
        Assert.Equal([first], info.Actors!);
        info.Actors = null;
        Assert.Null(info.players);
    }
}
