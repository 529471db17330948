using Engine;
using Scripting;

namespace Marrowick;

/// <summary>What a hunter plays when it shoots: a flying arrow or a muzzle flash.</summary>
[ScriptVisible]
public abstract class WeaponEffect : SceneComponent
{
    /// <summary>Plays the effect.</summary>
    public abstract void Play();

    /// <summary>Gives the effect its target point, whether to destroy it after its flight and how long after.</summary>
    public abstract void Init(Vector3 target, bool destroyOnEnd, float destroyTime);
}
