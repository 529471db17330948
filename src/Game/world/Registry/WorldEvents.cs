using Framework;
using Scripting;

namespace Marrowick;

/// <summary>
/// A hunter's shot (or a hit of the helicopter gun's shell) on a ground, for the animals' tasks. Taken from the
/// reference pool by <see cref="Create"/>, fired on the event bus, delivered in the bus's next update and then given
/// back to the pool; handlers must not keep it.
/// </summary>
[ScriptVisible]
public sealed class GunShotEventArgs : GameEventArgs
{
    /// <summary>The id of this event type on the bus.</summary>
    public static readonly int EventId = typeof(GunShotEventArgs).GetHashCode();

    /// <summary>The ground of the shot; -1 once cleared.</summary>
    public int HuntGroundId { get; set; } = -1;

    /// <summary>The hunter who shot (for the helicopter shell, the helicopter's hunter).</summary>
    public Hunter? Hunter { get; set; }

    /// <summary>The uid of the animal aimed at; -1 once cleared.</summary>
    public int AnimalUid { get; set; } = -1;

    public override int Id => EventId;

    /// <summary>An event from the reference pool carrying the given values.</summary>
    public static GunShotEventArgs Create(int huntGroundId, Hunter? hunter, int AnimalUid)
    {
        var e = ReferencePool.Acquire<GunShotEventArgs>();
        e.HuntGroundId = huntGroundId;
        e.Hunter = hunter;
        e.AnimalUid = AnimalUid;
        return e;
    }

    /// <summary>Resets the ground and the animal uid; the hunter stays (the next <see cref="Create"/> replaces it).</summary>
    public override void Clear()
    {
        AnimalUid = -1;
        HuntGroundId = -1;
    }
}

/// <summary>
/// A trap killed an animal on a ground, for the other animals' tasks. Pooled and delivered like
/// <see cref="GunShotEventArgs"/>.
/// </summary>
[ScriptVisible]
public sealed class TrapDeathEventArgs : GameEventArgs
{
    /// <summary>The id of this event type on the bus.</summary>
    public static readonly int EventId = typeof(TrapDeathEventArgs).GetHashCode();

    /// <summary>The ground of the kill; -1 once cleared.</summary>
    public int HuntGroundId { get; set; } = -1;

    /// <summary>The trap that killed.</summary>
    public Trap? Trap { get; set; }

    public override int Id => EventId;

    /// <summary>An event from the reference pool carrying the given values.</summary>
    public static TrapDeathEventArgs Create(int huntGroundId, Trap? trap)
    {
        var e = ReferencePool.Acquire<TrapDeathEventArgs>();
        e.HuntGroundId = huntGroundId;
        e.Trap = trap;
        return e;
    }

    /// <summary>Resets the ground; the trap stays (the next <see cref="Create"/> replaces it).</summary>
    public override void Clear() => HuntGroundId = -1;
}
