using Engine;

namespace Framework;

/// <summary>
/// Base of the framework's scene components. A framework component registers itself with
/// <see cref="FrameworkComponents"/> when it wakes and leaves the registry when it is destroyed, so that the game
/// finds it by type. Components that have per-frame work override <see cref="FrameworkUpdate"/>; the framework
/// runs it in the frame's framework phase, lowest <see cref="UpdatePriority"/> first.
/// </summary>
public abstract class FrameworkComponent : SceneComponent
{
    /// <summary>Order of the per-frame work among the framework components (procedures 0, then events 10, ...).</summary>
    protected internal virtual int UpdatePriority => 100;

    protected override void Awake() => FrameworkComponents.Register(this);

    protected override void OnDestroy() => FrameworkComponents.Unregister(this);

    /// <summary>The component's share of the framework update; runs once per frame while the framework runs.</summary>
    protected internal virtual void FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>Stops the component's module when the framework shuts down (quit or restart).</summary>
    protected internal virtual void Shutdown()
    {
    }
}
