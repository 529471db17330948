using Engine;
using Scripting;

namespace Marrowick;

/// <summary>
/// Base of every actor that can stand on a hunting ground (animal, hunter, dog, trap): it holds the behaviour that
/// runs for the actor and the hooks that the hunting-ground registry and the scripts call.
/// </summary>
[ScriptVisible]
public class Huntable : SceneComponent
{
    /// <summary>The behaviour that runs for this actor; cleared when the actor leaves its ground.</summary>
    public Behavior? behavior;

    /// <summary>Left by the scripts when a shot circle of this actor ends; the shot reactions read and clear it.</summary>
    public string? circleFinishInfo;

    /// <summary>Called by the registry before the actor is moved under its ground.</summary>
    public virtual void OnAddToHuntGround(int huntgroundid)
    {
    }

    /// <summary>Called by the registry when the actor leaves its ground (its behaviour is already cleared).</summary>
    public virtual void OnRemoveFromHuntGround(int huntgroundid)
    {
    }

    /// <summary>Stops the actor's behaviour at once.</summary>
    public virtual void InterruptBehavior()
    {
    }
}
