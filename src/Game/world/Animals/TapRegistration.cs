using Engine;

namespace Marrowick;

/// <summary>
/// A tap handler kept registered with the current tap dispatcher: when a new dispatcher takes over (a scene loaded
/// again), the handler is registered with it too, so the taps it answers never stop reaching it.
/// </summary>
internal sealed class TapRegistration(string colliderName, string usedFor, Action<Transform> handler)
{
    RayManager? registeredOn;

    /// <summary>Whether the handler is registered with the current dispatcher.</summary>
    public bool IsRegistered => registeredOn != null && ReferenceEquals(registeredOn, RayManager.Instance);

    /// <summary>Registers the handler with the current dispatcher unless it is registered there already.</summary>
    public void Ensure()
    {
        if (IsRegistered) return;
        var dispatcher = RayManager.Instance;
        if (dispatcher == null) return;
        if (!dispatcher.Has(colliderName)) dispatcher.Register(colliderName, usedFor, handler);
        registeredOn = dispatcher;
    }

    /// <summary>Forgets the dispatcher, as a new run does.</summary>
    public void Forget() => registeredOn = null;
}
