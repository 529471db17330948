using Engine;
using Framework;

namespace MyCommon;

/// <summary>
/// The game's entry: when its scene object starts it looks up the framework's twenty components and the game's own
/// components once and keeps them in static properties, so that procedures, loaders, forms and the scripts reach
/// them as <c>GameEntry.Setting</c>, <c>GameEntry.BuiltinData</c> and so on. The statics are filled before the
/// framework enters its first procedure and are never cleared.
/// </summary>
public sealed class GameEntry : SceneComponent
{
    public static BaseComponent? Base { get; private set; }

    public static ConfigComponent? Config { get; private set; }

    public static DataNodeComponent? DataNode { get; private set; }

    public static DataTableComponent? DataTable { get; private set; }

    public static DebuggerComponent? Debugger { get; private set; }

    public static DownloadComponent? Download { get; private set; }

    public static EntityComponent? Entity { get; private set; }

    public static EventComponent? Event { get; private set; }

    public static FileSystemComponent? FileSystem { get; private set; }

    public static FsmComponent? Fsm { get; private set; }

    public static LocalizationComponent? Localization { get; private set; }

    public static NetworkComponent? Network { get; private set; }

    public static ObjectPoolComponent? ObjectPool { get; private set; }

    public static ProcedureComponent? Procedure { get; private set; }

    public static ResourceComponent? Resource { get; private set; }

    public static SceneManagerComponent? Scene { get; private set; }

    public static SettingComponent? Setting { get; private set; }

    public static SoundComponent? Sound { get; private set; }

    public static UIComponent? UI { get; private set; }

    public static WebRequestComponent? WebRequest { get; private set; }

    public static BuiltinDataComponent? BuiltinData { get; private set; }

    public static UIFormLoader? UIFormLoader { get; private set; }

    /// <summary>The game's application-event component; the scripts may replace it.</summary>
    public static ApplicationEventComponent? ApplicationEvent;

    static GameEntry() => ProcessState.RegisterInitialValues(typeof(GameEntry));

    protected override void Start()
    {
        InitBuiltinComponents();
        InitCustomComponents();
    }

    /// <summary>Stores each framework component of the registry in the property of the same name, in table order.</summary>
    public static void InitBuiltinComponents()
    {
        Base = FrameworkComponents.Get<BaseComponent>();
        Config = FrameworkComponents.Get<ConfigComponent>();
        DataNode = FrameworkComponents.Get<DataNodeComponent>();
        DataTable = FrameworkComponents.Get<DataTableComponent>();
        Debugger = FrameworkComponents.Get<DebuggerComponent>();
        Download = FrameworkComponents.Get<DownloadComponent>();
        Entity = FrameworkComponents.Get<EntityComponent>();
        Event = FrameworkComponents.Get<EventComponent>();
        FileSystem = FrameworkComponents.Get<FileSystemComponent>();
        Fsm = FrameworkComponents.Get<FsmComponent>();
        Localization = FrameworkComponents.Get<LocalizationComponent>();
        Network = FrameworkComponents.Get<NetworkComponent>();
        ObjectPool = FrameworkComponents.Get<ObjectPoolComponent>();
        Procedure = FrameworkComponents.Get<ProcedureComponent>();
        Resource = FrameworkComponents.Get<ResourceComponent>();
        Scene = FrameworkComponents.Get<SceneManagerComponent>();
        Setting = FrameworkComponents.Get<SettingComponent>();
        Sound = FrameworkComponents.Get<SoundComponent>();
        UI = FrameworkComponents.Get<UIComponent>();
        WebRequest = FrameworkComponents.Get<WebRequestComponent>();
    }

    /// <summary>Stores the game's own components and sets up the UI form loader.</summary>
    public static void InitCustomComponents()
    {
        BuiltinData = FrameworkComponents.Get<BuiltinDataComponent>();
        ApplicationEvent = FrameworkComponents.Get<ApplicationEventComponent>();
        UIFormLoader = FrameworkComponents.Get<UIFormLoader>();
        var loader = UIFormLoader;
        if (loader == null)
        {
            // Without the loader no script can open a form; say so instead of failing on the missing object.
            Log.Error("UIFormLoader is missing from the launch scene; UI forms can not be opened.");
            return;
        }

        loader.Init();
    }
}
