/*
 * Runs the framework's components inside the engine loop and checks registration, events,
 * procedures, the JSON helper, shutdown with restart, and loading of editor resources.
 * BuildFramework creates the component tree from a template, and tests then step GameLoop by 0.1 s
 * at a time. The procedures write to the shared Trace list, so the order of its entries is what
 * the timing tests compare. Component and procedure types have to be registered before the
 * template is built, which the constructor does.
 */
using Engine;
using Engine.Templating;

namespace Framework.Tests.Components;

public sealed class FrameworkComponentTests : ProcessTest
{
    /// <summary>
    /// Static because the framework creates the procedures itself and they have no reference to the
    /// test. The constructor empties it, so entries of an earlier test do not leak in.
    /// </summary>
    static readonly List<string> Trace = [];

    public FrameworkComponentTests()
        : base(0.1)
    {
        Application.Configure(content: Path.Combine(Scope.DataRoot, "content"));
        FrameworkComponentTypes.RegisterAll();
        ProcedureTypes.Register<FirstProcedure>();
        ProcedureTypes.Register<SecondProcedure>();
        Trace.Clear();
    }

    sealed class Ping : GameEventArgs
    {
        /// <summary>
        /// Handlers are subscribed under this number and events carry it as their Id, so both must
        /// be the same value. A type's hash code serves only within one process run and must not be
        /// stored.
        /// </summary>
        public static readonly int EventId = typeof(Ping).GetHashCode();

        public override int Id => EventId;

        public override void Clear()
        {
        }
    }

    sealed class FirstProcedure : ProcedureBase
    {
        protected override void OnEnter(Fsm<ProcedureManager> fsm) => Trace.Add("enter first");

        protected override void OnUpdate(Fsm<ProcedureManager> fsm, float elapseSeconds, float realElapseSeconds)
        {
            Trace.Add("update first");
            // With steps of 0.1 s the limit of 0.15 is passed in the second update, not the first.
            // The HasState check lets tests list FirstProcedure alone, in which case it simply
            // stays current.
            if (fsm.CurrentStateTime > 0.15f && fsm.HasState<SecondProcedure>()) ChangeState<SecondProcedure>(fsm);
        }

        protected override void OnLeave(Fsm<ProcedureManager> fsm, bool isShutdown) => Trace.Add("leave first " + isShutdown);
    }

    sealed class SecondProcedure : ProcedureBase
    {
        protected override void OnEnter(Fsm<ProcedureManager> fsm) => Trace.Add("enter second");

        protected override void OnLeave(Fsm<ProcedureManager> fsm, bool isShutdown) => Trace.Add("leave second " + isShutdown);
    }

    /// <summary>
    /// Returns a constant that no real serializer would give for the number 1, so the result shows
    /// which helper answered.
    /// </summary>
    sealed class FixedJson : Utility.Json.IJsonHelper
    {
        public string ToJson(object? obj) => "fixed";

        public T? ToObject<T>(string json) => default;

        public object? ToObject(Type objectType, string json) => null;
    }

    /// <summary>A framework root as scene data: base, events, procedures and the editor resources, with field values.</summary>
    static SceneObject BuildFramework(string jsonHelper = "", params string[] procedures)
    {
        string names = string.Join(", ", procedures.Select(p => $"\"{p}\""));
        string entrance = procedures.Length > 0 ? procedures[0] : string.Empty;
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // can stand as they are.
        var template = ObjectTemplate.Parse($$"""
            { "name": "Framework", "children": [ { "name": "Builtin", "components": [
              { "type": "BaseComponent", "fields": { "m_JsonHelperTypeName": "{{jsonHelper}}" } },
              { "type": "EventComponent" },
              { "type": "ProcedureComponent", "fields": { "m_AvailableProcedureTypeNames": [{{names}}], "m_EntranceProcedureTypeName": "{{entrance}}" } },
              { "type": "ResourceComponent" },
              { "type": "EditorResourceComponent" },
              { "type": "SettingComponent" } ] } ] }
            """);
        return EngineObject.Instantiate(template);
    }

    /// <summary>
    /// The full name of a nested type joins it to the outer type with a plus sign. The template
    /// refers to procedures by this string.
    /// </summary>
    static string Name<T>() => typeof(T).FullName!;

    [Fact]
    public void Components_register_when_they_wake_and_are_found_by_type()
    {
        Assert.Null(FrameworkComponents.Get<EventComponent>());
        var framework = BuildFramework();
        var events = FrameworkComponents.Get<EventComponent>();
        Assert.NotNull(events);
        Assert.Same(framework.GetComponentInChildren<EventComponent>(), events);

        // The second component logs an error and stays alive, but the first one remains
        // registered.
        var second = new SceneObject("again").AddComponent<EventComponent>();
        ExpectLog("Framework component type 'Framework.EventComponent' is already exist.");
        Assert.Same(events, FrameworkComponents.Get<EventComponent>());

        // Destroying the root clears the registration. The surviving duplicate does not move up
        // into the free place, so the lookup gives null although second is alive.
        EngineObject.DestroyImmediate(framework);
        Assert.Null(FrameworkComponents.Get<EventComponent>());
        Assert.Null(FrameworkComponents.Get<BaseComponent>());
        Assert.True(second.Alive());
    }

    [Fact]
    public void Events_fired_in_a_frame_arrive_in_the_next_framework_update_after_the_procedures()
    {
        BuildFramework("", Name<FirstProcedure>());
        var events = FrameworkComponents.Get<EventComponent>()!;
        events.Subscribe(Ping.EventId, (_, _) => Trace.Add("ping"));
        // The first step only enters the procedure. Its updates begin with the following step.
        GameLoop.Step();
        Assert.Equal(["enter first"], Trace);

        events.Fire(this, ReferencePool.Acquire<Ping>());
        // Join makes sure the worker's event is queued before the next step, so the number of
        // pings is fixed. Neither Fire calls the handler on the spot, which the unchanged trace
        // shows.
        var worker = new Thread(() => events.Fire(this, ReferencePool.Acquire<Ping>()));
        worker.Start();
        worker.Join();
        Assert.Equal(["enter first"], Trace);

        GameLoop.Step();
        Assert.Equal(["enter first", "update first", "ping", "ping"], Trace);
        // One more step without new events shows that a delivered event is not delivered again.
        GameLoop.Step();
        Assert.Equal(["enter first", "update first", "ping", "ping", "update first"], Trace);
    }

    [Fact]
    public void Subscribing_the_same_handler_twice_is_an_error()
    {
        BuildFramework();
        var events = FrameworkComponents.Get<EventComponent>()!;
        // Kept in a variable so that both calls pass the same delegate. The same lambda written
        // out twice would give two different handlers.
        EventHandler<GameEventArgs> handler = (_, _) => { };
        events.Subscribe(Ping.EventId, handler);
        var ex = Assert.Throws<FrameworkException>(() => events.Subscribe(Ping.EventId, handler));
        Assert.Contains("duplicate handler", ex.Message, StringComparison.Ordinal);
        Assert.Equal(1, events.Count(Ping.EventId));
    }

    [Fact]
    public void The_entrance_is_entered_after_the_scene_started_and_procedures_change_in_their_updates()
    {
        BuildFramework("", Name<FirstProcedure>(), Name<SecondProcedure>());
        var procedures = FrameworkComponents.Get<ProcedureComponent>()!;
        Assert.Null(procedures.CurrentProcedure);
        GameLoop.Step();
        Assert.IsType<FirstProcedure>(procedures.CurrentProcedure);
        // The state time reaches about 0.1 and then 0.2, so the change comes in the second of
        // these updates. The old procedure is left before the new one is entered, and False marks
        // a normal change instead of a shutdown.
        GameLoop.Run(2);
        Assert.IsType<SecondProcedure>(procedures.CurrentProcedure);
        Assert.Equal(["enter first", "update first", "update first", "leave first False", "enter second"], Trace);

        // 2 to the power of 40 does not fit in 32 bits, so a value cut down to an int on the way
        // would be noticed.
        procedures.ProcedureFsm!.SetData<VarInt64>("total", 1L << 40);
        Assert.Equal(1L << 40, (long)procedures.ProcedureFsm.GetData<VarInt64>("total"));
    }

    [Fact]
    public void Json_helper_is_installed_by_its_registered_name_only()
    {
        BuildFramework("No.Such.Helper");
        ExpectLog("Can not find JSON helper type 'No.Such.Helper'.");
        Assert.Equal("JSON helper is invalid.", Assert.Throws<FrameworkException>(() => Utility.Json.ToJson(1)).Message);

        // Both the loop and the component registry start again here, so that a second framework
        // can be built within the same test.
        GameLoop.Reset(new FixedStepClock(0.1));
        FrameworkComponents.Reset();
        JsonHelperTypes.Register("Tests.FixedJson", () => new FixedJson());
        BuildFramework("Tests.FixedJson");
        Assert.Equal("fixed", Utility.Json.ToJson(1));
    }

    [Fact]
    public void Shutdown_leaves_the_procedure_and_a_restart_builds_again_in_the_next_update()
    {
        int restarts = 0;
        // The handler loads a scene that builds a new framework, and the counter tells when it
        // ran.
        FrameworkComponents.RestartHandler = () =>
        {
            restarts++;
            World.LoadScene("again", _ => BuildFramework("", Name<FirstProcedure>()));
        };
        var first = BuildFramework("", Name<FirstProcedure>());
        GameLoop.Step();
        // Leaving the procedure happens within this call, with True for shutdown, while the
        // restart waits for the next step.
        FrameworkComponents.Get<BaseComponent>()!.Shutdown(ShutdownType.Restart);
        Assert.Equal(["enter first", "leave first True"], Trace);
        Assert.Equal(0, restarts);

        GameLoop.Step();
        Assert.Equal(1, restarts);
        Assert.False(first.Alive());
        // The rebuilt framework follows the same rhythm as the first: one step to enter the
        // procedure, another for its first update.
        GameLoop.Step();
        Assert.Equal(["enter first", "leave first True", "enter first"], Trace);
        GameLoop.Step();
        Assert.Equal("update first", Trace[^1]);
    }

    [Fact]
    public void Editor_resources_load_from_the_content_folder_in_a_later_frame()
    {
        // The framework is built without procedures here, so this message about the entrance is
        // expected once the loop runs.
        ExpectLog("Entrance procedure '' is invalid.");
        string dir = Path.Combine(Application.ContentPath, "Assets", "_Project_Assets", "Json");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "a.json"), "{\"k\":1}");
        File.WriteAllText(Path.Combine(Application.ContentPath, "outside.txt"), "no");
        BuildFramework();
        var resource = FrameworkComponents.Get<ResourceComponent>()!;
        var answers = new List<string>();
        // The last argument of each request comes back as data, which ties an answer to its
        // request.
        var callbacks = new LoadAssetCallbacks(
            (name, asset, _, data) => answers.Add($"ok {name} {((TextAsset)asset).Text} {data}"),
            (name, status, _, data) => answers.Add($"fail {name} {status} {data}"));

        // The four requests cover a good path, a missing file, a path that climbs out of Assets,
        // and a type that does not match. The file outside.txt does exist, so its NotExist answer
        // comes from the path and not from the disk.
        resource.LoadAsset("Assets/_Project_Assets/Json/a.json", callbacks, 1);
        resource.LoadAsset("Assets/_Project_Assets/Json/missing.json", callbacks, 2);
        resource.LoadAsset("Assets/../outside.txt", callbacks, 3);
        resource.LoadAsset("Assets/_Project_Assets/Json/a.json", typeof(Vector3), 0, callbacks, 4);
        // No callback runs inside LoadAsset in editor mode. One step then answers all four, in the
        // order of the requests.
        Assert.Empty(answers);

        GameLoop.Step();
        Assert.Equal(
            [
                "ok Assets/_Project_Assets/Json/a.json {\"k\":1} 1",
                "fail Assets/_Project_Assets/Json/missing.json NotExist 2",
                "fail Assets/../outside.txt NotExist 3",
                "fail Assets/_Project_Assets/Json/a.json TypeError 4",
            ],
            answers);

        // The updatable resource mode knows no asset before a check set up its resources.
        FrameworkComponents.Get<BaseComponent>()!.EditorResourceMode = false;
        // In this mode the failure is reported during the call itself, so no step is needed before
        // reading the answer.
        resource.LoadAsset("Assets/_Project_Assets/Json/a.json", callbacks, 5);
        Assert.Equal("fail Assets/_Project_Assets/Json/a.json NotExist 5", answers[^1]);
    }
}
