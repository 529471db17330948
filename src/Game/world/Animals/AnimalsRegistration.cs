using Engine.Templating;
using Marrowick;
using Scripting;

namespace MyCommon;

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
        registry.RegisterComponent(typeof(Animal));
        registry.RegisterComponent(typeof(MeatObj));
        registry.RegisterComponent(typeof(MeatBlocker));
    }
}
