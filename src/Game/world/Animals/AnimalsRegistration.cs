using Engine.Templating;
using Scripting;

namespace Marrowick;

/// <summary>The animals' room: the animal, its meat pieces and the carcass's tap blocker.</summary>
public static class AnimalsRegistration
{
    public static void RegisterComponents()
    {
        ComponentRegistry.Register<Animal>();
        ComponentRegistry.Register<MeatObj>();
        ComponentRegistry.Register<MeatBlocker>();
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ActorBindings.Register(registry, typeof(Animal));
        ActorBindings.Register(registry, typeof(MeatObj));
        ActorBindings.Register(registry, typeof(MeatBlocker));
    }
}

/// <summary>How an actor-side component type is exposed: its own marked members, and the scene object, node and
/// name it has from the engine.</summary>
internal static class ActorBindings
{
    public static void Register(BindingRegistry registry, Type type) =>
        registry.RegisterMembers(type, null, nameof(Engine.SceneComponent.SceneObject), nameof(Engine.SceneComponent.Transform), nameof(Engine.SceneComponent.Name));
}
