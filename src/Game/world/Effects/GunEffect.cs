using Engine;
using Scripting;

namespace Marrowick;

/// <summary>A muzzle flash: the particle effect on the effect's own object.</summary>
[ScriptVisible]
public sealed class GunEffect : WeaponEffect
{
    internal const string NoParticleError = "cant fin d particle";

    /// <summary>The flash, found on the effect's own object.</summary>
    [Engine.Templating.NotInTemplate]
    public ParticleSystem? particle;

    protected override void Awake() => particle = GetComponent<ParticleSystem>();

    public override void Play()
    {
        if (particle == null)
        {
            Log.Error(Name + NoParticleError);
            return;
        }

        particle.Play();
    }

    /// <summary>Does nothing: a flash has no target.</summary>
    public override void Init(Vector3 target, bool destroyOnEnd, float destroyTime)
    {
    }
}
