namespace Framework;

/// <summary>
/// Base of every event on the <see cref="EventBus"/>. Events are taken from the <see cref="ReferencePool"/>
/// (<c>ReferencePool.Acquire&lt;T&gt;()</c>), filled, fired, and go back to the pool after delivery, so a handler
/// must not keep an event past its call.
/// </summary>
public abstract class GameEventArgs : EventArgs, IReference
{
    /// <summary>The event id handlers subscribe to.</summary>
    public abstract int Id { get; }

    /// <summary>Resets the event's fields when it goes back to the pool.</summary>
    public abstract void Clear();
}
