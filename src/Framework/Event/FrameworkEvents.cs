namespace Framework;

/// <summary>How framework components put their events on the scene's event bus.</summary>
internal static class FrameworkEvents
{
    /// <summary>An event from the reference pool, filled by <paramref name="fill"/>.</summary>
    public static T Acquire<T>(Action<T> fill)
        where T : GameEventArgs, new()
    {
        var e = ReferencePool.Acquire<T>();
        fill(e);
        return e;
    }

    /// <summary>Fires on the event component for the next framework update; without one the event goes back to the pool.</summary>
    public static void Fire(object sender, GameEventArgs e)
    {
        if (FrameworkComponents.Get<EventComponent>() is { } events) events.Fire(sender, e);
        else ReferencePool.Release(e);
    }
}
