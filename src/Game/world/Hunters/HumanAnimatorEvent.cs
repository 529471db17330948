using Scripting;

namespace Marrowick;

/// <summary>
/// Turns the animation event "Shot" of a hunter's shot animation into a call of <see cref="OnShot"/>. It sits on the
/// object that carries the hunter's animator, where the animator delivers its events.
/// </summary>
[ScriptVisible]
public sealed class HumanAnimatorEvent : Engine.SceneComponent
{
    /// <summary>Called by each "Shot" animation event.</summary>
    public Action? OnShot;

    /// <summary>The receiver of the animation event "Shot".</summary>
    public void Shot() => OnShot?.Invoke();

    public void AddShotEvent(Action t) => OnShot += t;

    public void RemoveShotEvent(Action t) => OnShot -= t;

    public void RemoveAllShotEvent() => OnShot = null;
}
