using Engine.Templating;
using Scripting;

namespace Marrowick;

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
        ActorBindings.Register(registry, typeof(global::Trap));
        ActorBindings.Register(registry, typeof(global::Dog));
    }
}
