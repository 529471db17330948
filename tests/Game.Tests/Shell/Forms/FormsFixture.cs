using Engine;
using Engine.Templating;
using Framework;
using MyCommon;

namespace Game.Tests.Shell.Forms;

/// <summary>
/// The shipped launch scene without its procedures (nothing starts up by itself), its content copied to a temporary
/// folder, after the frame in which the game entry found its components. The text store starts unread.
/// </summary>
sealed class FormsFixture : IDisposable
{
    readonly LaunchFixture launch = new();

    public FormsFixture()
    {
        // These loads read the content folder: the editor resource mode, which the launch scene no longer chooses.
        launch.Build(editorResourceMode: true);
        EngineObject.DestroyImmediate(FrameworkComponents.Get<ProcedureComponent>()!.SceneObject);
        GameLoop.Step();
    }

    public TestScope Scope => launch.Scope;

    public string Content => launch.Content;

    public UIFormLoader Loader => GameEntry.UIFormLoader!;

    public EditorResourceComponent Editor => FrameworkComponents.Get<EditorResourceComponent>()!;

    /// <summary>Writes a file of the content folder.</summary>
    public void Write(string relativePath, string text)
    {
        string path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Makes the screen adapter with a safe area already applied.</summary>
    public static UIAdapter Adapter(Vector2 anchorMin, Vector2 anchorMax)
    {
        var adapter = new SceneObject("UIAdapter").AddComponent<UIAdapter>();
        adapter.anchorMin = anchorMin;
        adapter.anchorMax = anchorMax;
        return adapter;
    }

    public void Dispose() => launch.Dispose();
}
