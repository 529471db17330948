using Engine.Templating;
using Framework;

namespace MyCommon;

/// <summary>
/// Registers the game's types that content may name: scene components for templates, the start-up procedures for
/// the procedure component, the JSON helper for the base component and the dictionary reader for the localization
/// component. Each folder registers its own; the engine's own components (cameras, UI) are registered with them.
/// </summary>
public static class GameComponents
{
    /// <summary>Registers everything (the framework's components too). Safe to call more than once.</summary>
    public static void RegisterAll()
    {
        EngineComponents.RegisterAll();
        Engine.UI.UIComponents.RegisterAll();
        FrameworkComponentTypes.RegisterAll();
        // Form templates (the update-progress form among them) are made of the engine's UI components.
        Engine.UI.UIComponents.RegisterAll();

        ShellRegistration.RegisterComponents();
        StateRegistration.RegisterComponents();
        CommonRegistration.RegisterComponents();
        WorldRegistration.RegisterComponents();
        BehaviourRegistration.RegisterComponents();
        ServicesRegistration.RegisterComponents();
        ViewRegistration.RegisterComponents();
    }
}
