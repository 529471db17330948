/*
 * Fills the template registry from a fixed list, one generic call per component class. The list is
 * kept by hand: nothing here searches for FrameworkComponent subclasses, so a new one that scenes
 * should name needs its own line.
 */
using Engine.Templating;

namespace Framework;

/// <summary>Registers the framework's components with the template registry, so that scenes can name them.</summary>
public static class FrameworkComponentTypes
{
    /// <summary>Registers every framework component under its type name. Safe to call more than once.</summary>
    public static void RegisterAll()
    {
        // These calls deal with types only. An instance enters FrameworkComponents separately,
        // through the base class's Awake, and its place in the update comes from UpdatePriority,
        // not from its position in this list.
        ComponentRegistry.Register<BaseComponent>();
        ComponentRegistry.Register<ConfigComponent>();
        ComponentRegistry.Register<DataNodeComponent>();
        ComponentRegistry.Register<DataTableComponent>();
        ComponentRegistry.Register<DebuggerComponent>();
        ComponentRegistry.Register<DownloadComponent>();
        ComponentRegistry.Register<EntityComponent>();
        ComponentRegistry.Register<EventComponent>();
        ComponentRegistry.Register<FileSystemComponent>();
        ComponentRegistry.Register<FsmComponent>();
        ComponentRegistry.Register<LocalizationComponent>();
        ComponentRegistry.Register<NetworkComponent>();
        ComponentRegistry.Register<ObjectPoolComponent>();
        ComponentRegistry.Register<ProcedureComponent>();
        ComponentRegistry.Register<ResourceComponent>();
        ComponentRegistry.Register<SceneManagerComponent>();
        ComponentRegistry.Register<SettingComponent>();
        ComponentRegistry.Register<SoundComponent>();
        ComponentRegistry.Register<UIComponent>();
        ComponentRegistry.Register<WebRequestComponent>();
        ComponentRegistry.Register<EditorResourceComponent>();
    }
}
