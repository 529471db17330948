using Engine.Templating;
using Scripting;

namespace Marrowick;

/// <summary>The hunters' room: the hunter and its animation-event receiver.</summary>
public static class HuntersRegistration
{
    public static void RegisterComponents()
    {
        ComponentRegistry.Register<Hunter>();
        ComponentRegistry.Register<HumanAnimatorEvent>();
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ActorBindings.Register(registry, typeof(Hunter));
        ActorBindings.Register(registry, typeof(HumanAnimatorEvent));
    }
}
