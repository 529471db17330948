using Engine;
using Framework;
using MyCommon;

/// <summary>
/// One handler of an event-driven task on the framework's event bus: subscribed once, from the task's first start,
/// and unsubscribed from the same bus when the task's tree completes (also when a pooled behaviour is disabled), so
/// the handler runs while the task itself does not run but never after its behaviour has ended.
/// </summary>
sealed class EventSubscription(int eventId, EventHandler<GameEventArgs> handler)
{
    EventComponent? bus;

    public bool IsSubscribed => bus is not null;

    public void Subscribe()
    {
        if (bus is not null) return;
        var current = GameEntry.Event;
        if (!EngineObject.IsAlive(current))
        {
            Log.Error("No event component: the " + handler.Method.DeclaringType?.Name + " handler is not subscribed.");
            return;
        }

        current.Subscribe(eventId, handler);
        bus = current;
    }

    public void Unsubscribe()
    {
        if (bus is null) return;
        if (EngineObject.IsAlive(bus) && bus.Check(eventId, handler)) bus.Unsubscribe(eventId, handler);
        bus = null;
    }
}
