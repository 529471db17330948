/*
 * Tests the scene, localization and debugger components inside a framework that the fixture builds
 * anew for each test. Scene loads are requests: LoadScene returns at once, and the result arrives
 * through subscribed events once GameLoop has run frames. Localization works synchronously on a
 * table of raw strings, filled singly or by parsing an XML document for the current language. The
 * debugger passes frames and draw calls to one selected window, and the nested Window class
 * records each call so that a test can compare the exact sequence.
 */
using Engine;

namespace Framework.Tests.UI;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. These need that because the components,
/// the game loop and the scene objects are reached through static members.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SceneLocalizationDebuggerTests : IDisposable
{
    readonly FrameworkFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_scene_file_loads_next_to_the_framework_and_unloads_by_name()
    {
        fx.WriteAsset("Assets/Scenes/Field.json", """[ { "name": "Tree", "children": [ { "name": "Leaf" } ] }, { "name": "Rock" } ]""");
        var scenes = FrameworkComponents.Get<SceneManagerComponent>()!;
        var heard = new List<string>();
        fx.Events.Subscribe(LoadSceneUpdateEventArgs.EventId, (_, e) => heard.Add("update " + ((LoadSceneUpdateEventArgs)e).Progress + " " + ((LoadSceneUpdateEventArgs)e).UserData));
        fx.Events.Subscribe(LoadSceneSuccessEventArgs.EventId, (_, e) => heard.Add("success " + ((LoadSceneSuccessEventArgs)e).SceneAssetName));
        fx.Events.Subscribe(LoadSceneFailureEventArgs.EventId, (_, e) => heard.Add("failure " + ((LoadSceneFailureEventArgs)e).SceneAssetName));

        scenes.LoadScene("Assets/Scenes/Field.json", 0, "me");
        Assert.True(scenes.SceneIsLoading("Assets/Scenes/Field.json"));
        // The name is taken as soon as its load is pending, so a second request for it throws at
        // once instead of queueing.
        Assert.Throws<FrameworkException>(() => scenes.LoadScene("Assets/Scenes/Field.json"));
        // A missing file does not throw here; it comes back later as a failure event.
        scenes.LoadScene("Assets/Scenes/Missing.json");
        GameLoop.Run(2);

        Assert.Equal(["update 1 me", "success Assets/Scenes/Field.json", "failure Assets/Scenes/Missing.json"], heard);
        Assert.Equal(["Assets/Scenes/Field.json"], scenes.GetLoadedSceneAssetNames());
        Assert.NotNull(SceneObject.Find("Tree/Leaf"));
        // The scene's objects are added beside the existing ones, so the framework root must
        // survive the load, and the unload below as well.
        Assert.True(fx.Framework.Alive());

        scenes.UnloadScene("Assets/Scenes/Field.json");
        // The scene's objects are gone as soon as UnloadScene returns; no frame runs in between.
        Assert.Null(SceneObject.Find("Rock"));
        Assert.Empty(scenes.GetLoadedSceneAssetNames());
        Assert.True(fx.Framework.Alive());
        Assert.Throws<FrameworkException>(() => scenes.UnloadScene("Assets/Scenes/Field.json"));
    }

    [Fact]
    public void GetString_fills_the_raw_string_and_marks_a_missing_key_or_a_format_that_does_not_fit()
    {
        var localization = FrameworkComponents.Get<LocalizationComponent>()!;
        Assert.True(localization.AddRawString("Tips", "{0} of {1}"));
        Assert.False(localization.AddRawString("Tips", "again"));
        Assert.Equal("2 of 5", localization.GetString("Tips", 2, 5));
        // Without arguments the raw string is returned unformatted, so its placeholders stay in
        // the text.
        Assert.Equal("{0} of {1}", localization.GetString("Tips"));
        Assert.Equal("<NoKey>Absent", localization.GetString("Absent", 1));
        // One argument cannot fill two placeholders. The failure is returned as text made of the
        // key, the raw string and the argument, and is not thrown.
        Assert.StartsWith("<Error>Tips,{0} of {1},2,", localization.GetString("Tips", 2), StringComparison.Ordinal);
    }

    [Fact]
    public void The_default_reader_takes_the_current_language_only_stops_at_a_refused_key_and_reads_no_DTD()
    {
        var localization = FrameworkComponents.Get<LocalizationComponent>()!;
        Assert.IsType<DefaultLocalizationHelper>(localization.Helper);
        // The language has to be set before parsing, since the reader picks dictionaries by it.
        // Here A becomes "a" from the English block and not "甲".
        localization.Language = Language.English;
        const string Document = """
            <Dictionaries>
              <Dictionary Language="ChineseSimplified"><String Key="A" Value="甲" /></Dictionary>
              <Dictionary Language="English"><String Key="A" Value="a" /><String Key="B" Value="b" /></Dictionary>
              <Other><String Key="C" Value="c" /></Other>
            </Dictionaries>
            """;
        Assert.True(localization.ParseData(Document));
        Assert.Equal("a", localization.GetRawString("A"));
        Assert.Equal("b", localization.GetRawString("B"));
        Assert.False(localization.HasRawString("C"));

        using (var log = new LogCapture())
        {
            // Parsing stops at the first refused key without undoing earlier ones: Z is added, the
            // duplicate A ends the run with false, and Y is not reached.
            Assert.False(localization.ParseData("""<Dictionaries><Dictionary Language="English"><String Key="Z" Value="z" /><String Key="A" Value="again" /><String Key="Y" Value="y" /></Dictionary></Dictionaries>"""));
            Assert.True(log.Contains("Can not add raw string with key 'A' which may be invalid or duplicate."));
        }

        Assert.Equal("z", localization.GetRawString("Z"));
        Assert.False(localization.HasRawString("Y"));

        // Expanding the entity x would place this file's text in the value of E. The parse is
        // expected to fail at the DTD instead, leaving E without any entry.
        string secret = Path.Combine(fx.Root, "secret.txt");
        File.WriteAllText(secret, "leaked");
        string withDtd = $$"""
            <?xml version="1.0"?>
            <!DOCTYPE Dictionaries [ <!ENTITY x SYSTEM "file://{{secret}}"> ]>
            <Dictionaries><Dictionary Language="English"><String Key="E" Value="&x;" /></Dictionary></Dictionaries>
            """;
        using (var log = new LogCapture())
        {
            Assert.False(localization.ParseData(withDtd));
            Assert.True(log.Contains("DTD"));
        }

        Assert.False(localization.HasRawString("E"));
    }

    sealed class Window : IDebuggerWindow
    {
        public List<string> Steps { get; } = [];

        /// <summary>
        /// With no arguments the join is empty and the step is "init " with a trailing space, which
        /// is what window b expects below.
        /// </summary>
        public void Initialize(params object[] args) => Steps.Add("init " + string.Join(",", args));

        public void Shutdown() => Steps.Add("shutdown");

        public void OnEnter() => Steps.Add("enter");

        public void OnLeave() => Steps.Add("leave");

        public void OnUpdate(float elapseSeconds, float realElapseSeconds) => Steps.Add("update");

        public void OnDraw()
        {
            Steps.Add("draw");
            DebugGui.Label("hello");
        }
    }

    [Fact]
    public void The_debugger_drives_the_selected_window_only_while_it_is_active()
    {
        var debugger = FrameworkComponents.Get<DebuggerComponent>()!;
        var a = new Window();
        var b = new Window();
        debugger.RegisterDebuggerWindow("Other/A", a, 7);
        debugger.RegisterDebuggerWindow("Other/B", b);
        Assert.Throws<FrameworkException>(() => debugger.RegisterDebuggerWindow("Other/A", new Window()));
        Assert.True(debugger.SelectDebuggerWindow("Other/A"));
        GameLoop.Step();
        debugger.DrawSelected();
        // Registering and selecting reach the window immediately, but while the debugger is
        // inactive neither the frame nor the draw call does.
        Assert.Equal(["init 7", "enter"], a.Steps);

        debugger.ActiveWindow = true;
        GameLoop.Step();
        debugger.DrawSelected();
        Assert.Equal([new DebugGuiCall("Label", "hello")], DebugGui.Calls);
        Assert.True(debugger.SelectDebuggerWindow("Other/B"));
        // An unknown path returns false and leaves the selection alone, so b gets no "leave". It
        // gets no "update" either, because no frame runs after it was selected.
        Assert.False(debugger.SelectDebuggerWindow("Other/C"));
        Assert.Equal(["init 7", "enter", "update", "draw", "leave"], a.Steps);
        Assert.Equal(["init ", "enter"], b.Steps);
    }
}
