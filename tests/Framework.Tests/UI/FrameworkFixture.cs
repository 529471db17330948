using Engine;
using Engine.Templating;
using Engine.UI;

namespace Framework.Tests.UI;

/// <summary>
/// A framework root of its own for one test: base (editor resource mode), events, the resource components, the UI
/// component with two groups and the scene component, over a temporary content folder whose "Assets" the test fills.
/// </summary>
sealed class FrameworkFixture : IDisposable
{
    public FrameworkFixture()
    {
        Scope = new TestScope(0.1);
        Root = Scope.DataRoot;
        Application.Configure(content: Path.Combine(Root, "content"));
        FrameworkComponentTypes.RegisterAll();
        UIComponents.RegisterAll();
        ComponentRegistry.Register<RecordingLogic>();
        Framework = EngineObject.Instantiate(ObjectTemplate.Parse("""
            { "name": "Framework", "children": [ { "name": "Builtin", "components": [
              { "type": "BaseComponent" },
              { "type": "EventComponent" },
              { "type": "ResourceComponent" },
              { "type": "EditorResourceComponent" },
              { "type": "SceneManagerComponent" },
              { "type": "LocalizationComponent" },
              { "type": "DebuggerComponent" },
              { "type": "UIComponent", "fields": { "m_UIGroups": [ { "Name": "Default", "Depth": 0 }, { "Name": "Top", "Depth": 2 } ], "m_InstanceCapacity": 2 } } ] } ] }
            """));
        UI = FrameworkComponents.Get<UIComponent>()!;
        Events = FrameworkComponents.Get<EventComponent>()!;
    }

    public TestScope Scope { get; }

    public string Root { get; }

    public SceneObject Framework { get; }

    public UIComponent UI { get; }

    public EventComponent Events { get; }

    /// <summary>Every event of type T delivered from now on, in order (a copy of the fields the test reads).</summary>
    public List<string> Record<T>(Func<T, string> describe)
        where T : GameEventArgs
    {
        var list = new List<string>();
        int id = (int)typeof(T).GetField("EventId")!.GetValue(null)!;
        Events.Subscribe(id, (_, e) => list.Add(describe((T)e)));
        return list;
    }

    /// <summary>Writes an asset file of the content folder ("Assets/...").</summary>
    public void WriteAsset(string assetName, string text)
    {
        string path = Path.Combine(Application.ContentPath, assetName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A form template whose root carries <see cref="RecordingLogic"/> and a child "FrontPanel".</summary>
    public static string FormTemplate(string name) => $$"""
        { "name": "{{name}}", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
          "components": [ { "type": "RecordingLogic" } ],
          "children": [ { "name": "FrontPanel", "rect": {} } ] }
        """;

    public void Dispose() => Scope.Dispose();
}

/// <summary>A form logic that writes each step it receives, with the form's name, into <see cref="Trace"/>.</summary>
sealed class RecordingLogic : UIFormLogic
{
    public static readonly List<string> Trace = [];

    void Add(string step) => Trace.Add(SceneObject.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal) + " " + step);

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Add("init");
    }

    protected override void OnRecycle()
    {
        base.OnRecycle();
        Add("recycle");
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Add("open " + userData);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        Add("close" + (isShutdown ? " shutdown" : string.Empty));
    }

    protected override void OnPause()
    {
        base.OnPause();
        Add("pause");
    }

    protected override void OnResume()
    {
        base.OnResume();
        Add("resume");
    }

    protected override void OnCover() => Add("cover");

    protected override void OnReveal() => Add("reveal");

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) => Add($"depth {uiGroupDepth}/{depthInUIGroup}");
}
