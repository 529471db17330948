using Engine;
using Engine.Templating;
using Scripting;

namespace Marrowick;

/// <summary>The effects' room: weapon effects, the effect pools and the outlined areas.</summary>
public static class EffectsRegistration
{
    public static void RegisterComponents()
    {
        ComponentRegistry.Register<ArrowEffect>();
        ComponentRegistry.Register<GunEffect>();
        ComponentRegistry.Register<global::AudioAreaRange>();
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ActorBindings.Register(registry, typeof(WeaponEffect));
        ActorBindings.Register(registry, typeof(ArrowEffect));
        ActorBindings.Register(registry, typeof(GunEffect));
        ActorBindings.Register(registry, typeof(global::AudioAreaRange));
        registry.Register(typeof(BloodPool<ParticleSystem>), "Marrowick.ParticleBloodPool");
        registry.Register(typeof(BloodPool<Transform>), "Marrowick.NodeBloodPool");
        registry.Register(typeof(ActorObjects));
    }
}
