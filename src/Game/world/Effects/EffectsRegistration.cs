/*
 * Lists the effect types in two separate registries, the static component registry and the script
 * binding registry the caller passes in; neither method calls the other.
 */
using Engine;
using Engine.Templating;
using Marrowick;
using Scripting;

namespace MyCommon;

/// <summary>The effects' room: weapon effects, the effect pools and the outlined areas.</summary>
public static class EffectsRegistration
{
    /// <summary>
    /// The abstract WeaponEffect cannot be instantiated, so just its concrete kinds appear here,
    /// while the script bindings include it too.
    /// </summary>
    public static void RegisterComponents()
    {
        ComponentRegistry.Register<ArrowEffect>();
        ComponentRegistry.Register<GunEffect>();
        ComponentRegistry.Register<global::AudioAreaRange>();
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.RegisterComponent(typeof(WeaponEffect));
        registry.RegisterComponent(typeof(ArrowEffect));
        registry.RegisterComponent(typeof(GunEffect));
        registry.RegisterComponent(typeof(global::AudioAreaRange));
        // Both closed pool types have the same short reflection name, BloodPool`1, so explicit
        // names tell them apart.
        registry.Register(typeof(BloodPool<ParticleSystem>), "Marrowick.ParticleBloodPool");
        registry.Register(typeof(BloodPool<Transform>), "Marrowick.NodeBloodPool");
        registry.Register(typeof(ActorObjects));
    }
}
