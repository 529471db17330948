using Engine;

namespace Marrowick;

/// <summary>
/// Stores its object back in its pool once the game time reaches <see cref="Due"/>: the timed return of an effect
/// handed out again and again, kept on the effect's own object so that a return starts no routine. A stored
/// object is inactive, so the check runs only while the effect is out.
/// </summary>
internal sealed class PoolReturn : SceneComponent
{
    /// <summary>The pool the object goes back to.</summary>
    public BloodPool<Transform>? Pool;

    /// <summary>The game time at which it goes back.</summary>
    public float Due = float.MaxValue;

    protected override void Update()
    {
        if (Time.GameTime >= Due) Pool?.Push(Transform);
    }
}
