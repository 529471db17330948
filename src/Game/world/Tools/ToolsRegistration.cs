/*
 * Puts Trap and Dog into the component registry and, separately, into the script registry the
 * caller passes; WorldRegistration calls both methods as part of the world's own registration.
 */
using Engine.Templating;
using Marrowick;
using Scripting;

namespace MyCommon;

/// <summary>The tools' room: traps, baits and dogs.</summary>
public static class ToolsRegistration
{
    public static void RegisterComponents()
    {
        ComponentRegistry.Register<global::Trap>();
        ComponentRegistry.Register<global::Dog>();
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.RegisterComponent(typeof(global::Trap));
        registry.RegisterComponent(typeof(global::Dog));
    }
}
