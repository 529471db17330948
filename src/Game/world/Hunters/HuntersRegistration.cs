/*
 * Registers the same two types with the static component registry and with the caller's script
 * bindings; the two lists are separate, so a type added to one is not in the other.
 */
using Engine.Templating;
using Marrowick;
using Scripting;

namespace MyCommon;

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
        // A null registry throws here, before either type is bound.
        ArgumentNullException.ThrowIfNull(registry);
        registry.RegisterComponent(typeof(Hunter));
        registry.RegisterComponent(typeof(HumanAnimatorEvent));
    }
}
