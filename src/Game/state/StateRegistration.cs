using Scripting;

namespace MyCommon;

/// <summary>The save store's types: the cloud-save component for scenes; preferences, save helpers, observable properties
/// and save files for the scripts.</summary>
public static class StateRegistration
{
    public static void RegisterComponents()
    {
        Engine.Templating.ComponentRegistry.Register<SaveFileProcesser>();
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        registry.RegisterDeclared(typeof(VxPrefs), nameof(VxPrefs.Drain));
        registry.RegisterDeclared(typeof(SaveHelper), nameof(SaveHelper.SerializeObject), nameof(SaveHelper.DeserializeObject), nameof(SaveHelper.TextKeySetting));
        ObservablePropertyBindings.Register(registry);
        // What the scripts do with a property they made: read and set its value and watch it change. These members
        // are inherited from the shared base, which is not exposed itself; they are seen through each typed class.
        foreach (var type in ObservablePropertyBindings.Types)
            registry.RegisterMembers(type, null, "Value", "Name", "AsValue", "AddObserver", "RemoveObserver", "RemoveAllObservers");
        registry.Register(typeof(SaveFileProcesser));
    }
}
