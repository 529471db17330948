namespace Engine;

/// <summary>
/// Keeps the listeners of a single-value event. Adding or removing copies the small listener array, so raising the
/// event allocates nothing and sees the listeners present when it began: one added during a raise runs from the next
/// raise on, one removed during a raise still runs this once. A listener that throws is logged and the rest still run.
/// Main thread only.
/// </summary>
public abstract class EngineEventBase<TListener> where TListener : Delegate
{
    TListener[] listeners = [];

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes every registration of the listener.</summary>
    public void RemoveListener(TListener listener)
    {
        if (listener is null || Array.IndexOf(listeners, listener) < 0) return;
        listeners = Array.FindAll(listeners, l => !l.Equals(listener));
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>The listeners to call for a raise that begins now.</summary>
    protected TListener[] Snapshot => listeners;

    /// <summary>Logs a listener's exception so that the remaining listeners still run.</summary>
    protected static void Report(Exception exception) => Log.Exception(exception);
}

/// <summary>An event without a value.</summary>
public class EngineEvent : EngineEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot)
        {
            // One faulty listener must not stop the others.
            try { listener(); }
            catch (Exception ex) { Report(ex); }
        }
    }
}

/// <summary>An event carrying one value.</summary>
public class EngineEvent<T> : EngineEventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        foreach (var listener in Snapshot)
        {
            // One faulty listener must not stop the others.
            try { listener(arg); }
            catch (Exception ex) { Report(ex); }
        }
    }
}

/// <summary>An event carrying two values.</summary>
public class EngineEvent<T0, T1> : EngineEventBase<Action<T0, T1>>
{
    public void Invoke(T0 arg0, T1 arg1)
    {
        foreach (var listener in Snapshot)
        {
            // One faulty listener must not stop the others.
            try { listener(arg0, arg1); }
            catch (Exception ex) { Report(ex); }
        }
    }
}
