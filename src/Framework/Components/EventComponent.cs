namespace Framework;

/// <summary>
/// The event component: the framework's <see cref="EventBus"/> as a scene component. Events fired from any thread
/// are delivered on the main thread in the framework update after the one in which they were fired (after the
/// procedures' update).
/// </summary>
public sealed class EventComponent : FrameworkComponent
{
    readonly EventBus bus = new();

    protected internal override int UpdatePriority => 10;

    public int EventHandlerCount => bus.EventHandlerCount;

    public int EventCount => bus.EventCount;

    public int Count(int id) => bus.Count(id);

    public bool Check(int id, EventHandler<GameEventArgs> handler) => bus.Check(id, handler);

    /// <summary>Subscribes a handler; subscribing the same handler to an id twice raises the duplicate-handler error.</summary>
    public void Subscribe(int id, EventHandler<GameEventArgs> handler) => bus.Subscribe(id, handler);

    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler) => bus.Unsubscribe(id, handler);

    public void SetDefaultHandler(EventHandler<GameEventArgs>? handler) => bus.SetDefaultHandler(handler);

    /// <summary>Queues an event for the next framework update; any thread.</summary>
    public void Fire(object? sender, GameEventArgs e) => bus.Fire(sender, e);

    /// <summary>Delivers an event at once on the calling (main) thread.</summary>
    public void FireNow(object? sender, GameEventArgs e) => bus.FireNow(sender, e);

    protected internal override void FrameworkUpdate(float elapseSeconds, float realElapseSeconds) => bus.Update(elapseSeconds, realElapseSeconds);

    protected internal override void Shutdown() => bus.Shutdown();
}
