/*
 * Follows pooled event arguments from Create through Fire to the handlers and back into the
 * reference pool. Fire only queues: handlers run during the next GameLoop.Step, and the arguments
 * are cleared and released after that. The tests therefore have to step the loop before checking
 * what was heard, and they compare frame numbers to pin down when delivery happened.
 */
using Engine;
using Framework;
using Marrowick;
using MyCommon;

namespace Game.Tests.Grounds;

/// <summary>The gunshot and trap-kill events over the event bus and the reference pool.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class WorldEventTests : IDisposable
{
    readonly GroundsFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_gunshot_is_delivered_in_the_next_update_and_then_goes_back_to_the_pool_cleared_but_for_its_hunter()
    {
        var hunter = GroundsFixture.Actor<Hunter>("hunter");
        var heard = new List<string>();
        GunShotEventArgs? delivered = null;
        GameEntry.Event!.Subscribe(GunShotEventArgs.EventId, (sender, e) =>
        {
            // The values are turned into text inside the handler because the object is reset after
            // delivery; the reference is kept only to look at it afterwards.
            var shot = (GunShotEventArgs)e;
            delivered = shot;
            heard.Add($"{sender} {shot.HuntGroundId} {(shot.Hunter == null ? "none" : shot.Hunter.Name)} {shot.AnimalUid} frame {Time.FrameCount}");
        });
        GameLoop.Step();
        int fired = Time.FrameCount;

        var first = GunShotEventArgs.Create(3, hunter, 1001);
        Assert.Equal(GunShotEventArgs.EventId, first.Id);
        GameEntry.Event.Fire("sender", first);
        Assert.Empty(heard); // never inside Fire
        GameLoop.Step();

        Assert.Equal([$"sender 3 hunter 1001 frame {fired + 1}"], heard);
        Assert.Same(first, delivered);
        // The numbers go back to -1 on release, while the hunter reference stays until Create
        // overwrites it, here with null.
        Assert.Equal((-1, -1), (first.HuntGroundId, first.AnimalUid));
        Assert.Same(hunter, first.Hunter);

        var second = GunShotEventArgs.Create(5, null, 7);
        Assert.Same(first, second); // the pool hands the cleared object out again, with the new values only
        Assert.Equal((5, (Hunter?)null, 7), (second.HuntGroundId, second.Hunter, second.AnimalUid));
        GameEntry.Event.Fire(this, second);
        // Three frames where one would deliver, so a repeated delivery would show up as an extra
        // entry.
        GameLoop.Run(3);
        Assert.Equal([$"sender 3 hunter 1001 frame {fired + 1}", $"{this} 5 none 7 frame {fired + 2}"], heard); // once each
    }

    /// <summary>A component that notes its per-frame update.</summary>
    sealed class Watcher : SceneComponent
    {
        /// <summary>
        /// Has to be set before the first frame, since Update uses it without a null check.
        /// </summary>
        public List<string>? Heard;

        protected override void Update() => Heard!.Add($"update {Time.FrameCount}");
    }

    [Fact]
    public void The_event_reaches_its_handler_before_the_actors_update_in_the_same_frame()
    {
        var heard = new List<string>();
        new SceneObject("watcher").AddComponent<Watcher>().Heard = heard;
        GameEntry.Event!.Subscribe(GunShotEventArgs.EventId, (_, _) => heard.Add($"shot {Time.FrameCount}"));
        // Lets the watcher run a frame first; the entries from it are then dropped, so only the
        // frame with the shot is compared.
        GameLoop.Step();
        heard.Clear();

        GameEntry.Event.Fire(this, GunShotEventArgs.Create(0, null, 1));
        GameLoop.Step();

        int frame = Time.FrameCount;
        Assert.Equal([$"shot {frame}", $"update {frame}"], heard);
    }

    [Fact]
    public void Gunshot_and_trap_kill_handlers_hear_only_their_own_event()
    {
        var trap = GroundsFixture.Actor<Trap>("trap");
        var shots = new List<int>();
        var kills = new List<string>();
        // Each handler casts to its own type, so an event routed to the wrong one would fail the
        // cast instead of passing unnoticed.
        GameEntry.Event!.Subscribe(GunShotEventArgs.EventId, (_, e) => shots.Add(((GunShotEventArgs)e).HuntGroundId));
        GameEntry.Event.Subscribe(TrapDeathEventArgs.EventId, (_, e) => kills.Add($"{((TrapDeathEventArgs)e).HuntGroundId} {((TrapDeathEventArgs)e).Trap!.Name}"));
        Assert.NotEqual(GunShotEventArgs.EventId, TrapDeathEventArgs.EventId);

        var kill = TrapDeathEventArgs.Create(2, trap);
        GameEntry.Event.Fire(trap, kill);
        GameEntry.Event.Fire(trap, GunShotEventArgs.Create(4, null, 9));
        GameLoop.Step();

        Assert.Equal([4], shots);
        Assert.Equal(["2 trap"], kills);
        Assert.Equal(-1, kill.HuntGroundId);
        Assert.Same(trap, kill.Trap);
        // Nothing is counted as in use any more, so the event loop has released the arguments by
        // itself.
        Assert.Equal(0, ReferencePool.GetInfo<TrapDeathEventArgs>().UsingCount);
    }
}
