/*
 * Checks SnapshotAgent directly, without running a tree: TakeSnapshot files records by object and
 * kind, RevertSnapshot plays them back and ClearSnapshot drops them. Probe records write their
 * calls to a list to expose order and refusals, while the real position, active and destroy
 * records show the effect on scene objects. The fixture supplies the world those objects live in.
 */
using Engine;
using Marrowick;

namespace Game.Tests.Behaviour;

/// <summary>The undo log: one record per kind and object, and revert in two passes per object.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SnapshotTests : IDisposable
{
    readonly BehaviourFixture fx = new();
    readonly SnapshotAgent agent = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A record of a freely chosen kind that changes nothing and only logs, so a test can tell
    /// whether it was taken and when it was reverted.
    /// </summary>
    sealed class Probe(string name, ESnapType kind, List<string> log) : SnapshotBase
    {
        public override ESnapType ESnapType => kind;

        public override void Record() => log.Add("record " + name);

        public override void Revert() => log.Add("revert " + name);
    }

    [Fact]
    public void One_record_per_kind_the_first_taken_wins_and_absent_objects_are_never_recorded()
    {
        var obj = new SceneObject("crate");
        var log = new List<string>();

        agent.TakeSnapshot(obj, new DestroySnapshot(obj));
        // Refused although it is another class: the agent compares ESnapType, and the object
        // already has a record of the Destroy kind.
        agent.TakeSnapshot(obj, new Probe("active", ESnapType.Destroy, log));
        agent.TakeSnapshot(obj, new PositionSnapshot(obj));
        obj.Transform.Position = new Vector3(4, 0, 0);
        // Also refused. Had it replaced the first, the revert would lead to 4 instead of zero.
        agent.TakeSnapshot(obj, new PositionSnapshot(obj));
        agent.TakeSnapshot(null, new Probe("null", ESnapType.Position, log));
        var gone = new SceneObject("gone");
        // Destroyed at once, so the agent is handed a reference that is not null but whose object
        // is dead.
        EngineObject.DestroyImmediate(gone);
        agent.TakeSnapshot(gone, new Probe("gone", ESnapType.Position, log));

        Assert.Empty(log); // refused records are not even taken
        Assert.Equal(2, agent.CountOf(obj));
        agent.RevertSnapshot();
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }

    [Fact]
    public void Revert_runs_the_other_kinds_before_the_destroy_kind_object_by_object_and_keeps_the_records()
    {
        var log = new List<string>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // The records are interleaved on purpose. The agent goes through objects in the order they
        // were first seen, a before b, and leaves a's Destroy record to the end although it was
        // taken first.
        agent.TakeSnapshot(a, new Probe("a-destroy", ESnapType.Destroy, log));
        agent.TakeSnapshot(b, new Probe("b-position", ESnapType.Position, log));
        agent.TakeSnapshot(a, new Probe("a-animator", ESnapType.Animator, log));
        agent.TakeSnapshot(b, new Probe("b-destroy", ESnapType.Destroy, log));
        agent.TakeSnapshot(a, new Probe("a-spline", ESnapType.SplineMove, log));
        log.Clear();

        agent.RevertSnapshot();
        // Reverting does not use the records up, so the second call repeats the whole sequence;
        // only ClearSnapshot empties the log.
        agent.RevertSnapshot();

        string[] once = ["revert a-animator", "revert a-spline", "revert a-destroy", "revert b-position", "revert b-destroy"];
        Assert.Equal([.. once, .. once], log);
        agent.ClearSnapshot();
        Assert.Equal(0, agent.CountOf(a));
    }

    [Fact]
    public void Records_put_the_object_back_and_a_destroyed_target_reverts_nothing()
    {
        var obj = new SceneObject("crate");
        agent.TakeSnapshot(obj, new ActiveSnapshot(obj));
        agent.TakeSnapshot(obj, new PositionSnapshot(obj));
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(1, 1, 1);
        var made = new SceneObject("made");
        // Reverting a destroy record removes the object, which undoes its creation during a
        // behaviour.
        agent.TakeSnapshot(made, new DestroySnapshot(made));

        agent.RevertSnapshot();
        Assert.True(obj.ActiveSelf);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.True(made.Alive()); // destroyed at the end of the frame
        BehaviourFixture.Frames(1);
        Assert.False(made.Alive());

        agent.RevertSnapshot(); // the destroy record finds its object gone
    }
}
