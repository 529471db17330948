using Engine;

namespace Framework;

/// <summary>
/// The event bus. Handlers subscribe by event id on the main thread. <see cref="Fire"/> may be called from any
/// thread: the event is queued and delivered on the main thread in the bus's next <see cref="Update"/>, in the
/// order of firing; events fired while an update delivers go to the following update. <see cref="FireNow"/>
/// delivers at once on the calling thread. Every event goes back to the <see cref="ReferencePool"/> after its
/// delivery, also when no handler took it. A handler that throws is logged and the other handlers still run.
/// </summary>
public sealed class EventBus
{
    readonly Dictionary<int, List<EventHandler<GameEventArgs>>> handlers = [];
    readonly object queueLock = new();
    Queue<(object? Sender, GameEventArgs Args)> queue = new();
    Queue<(object? Sender, GameEventArgs Args)> delivering = new();
    EventHandler<GameEventArgs>? defaultHandler;
    bool updating;

    // Counts handler-list changes, so a delivery can tell whether a handler was unsubscribed while it ran.
    long handlerVersion;

    /// <summary>Number of events fired and not yet delivered.</summary>
    public int EventCount
    {
        get { lock (queueLock) return queue.Count; }
    }

    /// <summary>Number of event ids that have handlers.</summary>
    public int EventHandlerCount => handlers.Count;

    /// <summary>Number of handlers subscribed to <paramref name="id"/>.</summary>
    public int Count(int id) => handlers.TryGetValue(id, out var list) ? list.Count : 0;

    /// <summary>Whether <paramref name="handler"/> is subscribed to <paramref name="id"/>.</summary>
    public bool Check(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return handlers.TryGetValue(id, out var list) && list.Contains(handler);
    }

    /// <summary>Subscribes <paramref name="handler"/> to <paramref name="id"/>. A handler may be subscribed to an id once.</summary>
    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryGetValue(id, out var list))
        {
            list = [];
            handlers.Add(id, list);
        }
        else if (list.Contains(handler))
        {
            throw new FrameworkException(Utility.Text.Format("Event '{0}' does not allow a duplicate handler.", id));
        }

        list.Add(handler);
        handlerVersion++;
    }

    /// <summary>Unsubscribes <paramref name="handler"/> from <paramref name="id"/>; a handler that is not subscribed is an error.</summary>
    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryGetValue(id, out var list) || !list.Remove(handler))
            throw new FrameworkException(Utility.Text.Format("Event '{0}' does not have the handler to unsubscribe.", id));
        if (list.Count == 0) handlers.Remove(id);
        handlerVersion++;
    }

    /// <summary>Sets the handler that receives events whose id has no handler (nothing to drop them silently).</summary>
    public void SetDefaultHandler(EventHandler<GameEventArgs>? handler) => defaultHandler = handler;

    /// <summary>Queues <paramref name="e"/> for delivery in the next update. Safe from any thread.</summary>
    public void Fire(object? sender, GameEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        lock (queueLock) queue.Enqueue((sender, e));
    }

    /// <summary>Delivers <paramref name="e"/> at once, on the calling thread (the main thread), then releases it.</summary>
    public void FireNow(object? sender, GameEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Deliver(sender, e);
    }

    /// <summary>Delivers, in firing order, every event fired before this call. Main thread.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // A handler that calls Update again gets nothing: the events still waiting belong to the running update.
        if (updating) return;
        lock (queueLock)
        {
            if (queue.Count == 0) return;
            (queue, delivering) = (delivering, queue);
        }

        updating = true;
        try
        {
            while (delivering.Count > 0)
            {
                var (sender, e) = delivering.Dequeue();
                Deliver(sender, e);
            }
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>Drops every queued event (back to the pool) and every handler.</summary>
    public void Shutdown()
    {
        List<GameEventArgs> dropped;
        lock (queueLock)
        {
            dropped = [.. queue.Select(p => p.Args)];
            queue.Clear();
        }

        dropped.AddRange(delivering.Select(p => p.Args));
        delivering.Clear();
        foreach (var e in dropped) ReleaseEvent(e);
        handlers.Clear();
        defaultHandler = null;
        handlerVersion++;
    }

    void Deliver(object? sender, GameEventArgs e)
    {
        int id = e.Id;
        if (handlers.TryGetValue(id, out var list) && list.Count > 0)
        {
            // Run on a copy: handlers may subscribe and unsubscribe while the event is delivered. A handler added
            // meanwhile waits for the next event; one removed meanwhile is not called any more.
            using var current = new PooledSnapshot<EventHandler<GameEventArgs>>(list);
            long version = handlerVersion;
            for (int i = 0; i < current.Count; i++)
            {
                var handler = current[i];
                if (handlerVersion != version && !Check(id, handler)) continue;
                Invoke(handler, sender, e);
            }
        }
        else if (defaultHandler is { } fallback)
        {
            Invoke(fallback, sender, e);
        }

        ReleaseEvent(e);
    }

    static void Invoke(EventHandler<GameEventArgs> handler, object? sender, GameEventArgs e)
    {
        try
        {
            handler(sender, e);
        }
        // One failing handler must not keep the event from the others.
        catch (Exception ex)
        {
            FrameworkLog.Error("Event '{0}' handler '{1}' failed with exception '{2}'.", e.Id, handler.Method.Name, ex);
        }
    }

    static void ReleaseEvent(GameEventArgs e)
    {
        try
        {
            ReferencePool.Release(e);
        }
        // A faulty Clear or a twice-fired event must not stop the delivery of the rest.
        catch (Exception ex)
        {
            FrameworkLog.Error("Event '{0}' could not go back to the reference pool: {1}", e.Id, ex.Message);
        }
    }
}
