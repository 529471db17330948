/*
 * Builds the shipped prefabs for the overlay, the hint and the dialog, and runs them for some
 * frames on the fixture's canvas. Load parses a prefab from the repository's content folder, and
 * the tests then drive the result through the manager or the dialog component. Errors are often
 * only logged while building or running, so a LogCapture is opened before the first Load and
 * searched for errors after the frames have run.
 */
using Engine;
using Engine.Templating;
using Engine.UI;
using Game.Tests.Shell;
using MyCommon;
using Vx;

namespace Game.Tests.View;

/// <summary>The shipped overlay, hint and dialog templates build cleanly and work together.</summary>
public sealed class GuideTemplateTests : WidgetTestBase
{
    public GuideTemplateTests() => GameComponents.RegisterAll();

    /// <summary>
    /// Reads from disk on each call; a missing prefab throws and so fails the test that asked for
    /// it.
    /// </summary>
    static ObjectTemplate Load(string name) =>
        ObjectTemplate.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Assets", "_Project_Assets", "Prefabs", name + ".prefab")));

    [Fact]
    public void Shipped_overlay_and_hint_highlight_a_button_and_pass_taps_on_it_only()
    {
        int clicks = 0;
        var button = Rect("Play", 100f, 100f, 120f, 60f);
        Add<Image>(button);
        Add<Button>(button).OnClick.AddListener(() => clicks++);

        using var log = new LogCapture();
        var manager = GuideObjectManager.GetInstance();

        // No resource layer runs here: the highlight template is handed over directly.
        var resolver = TemplateBuilder.AssetResolver;
        // The resolver is static and shared with other tests, so it is put back in the finally
        // block even if Init throws.
        TemplateBuilder.AssetResolver = null;
        try
        {
            manager.Init(Load("GuideCanvas"));
        }
        finally
        {
            TemplateBuilder.AssetResolver = resolver;
        }

        var overlay = manager.Canvas!;
        // Without a resolver the overlay's reference to the highlight prefab may be empty; it has
        // to be filled before ShowHints creates a highlight from it.
        overlay.template ??= Load("GuideHighlight");
        var hint = EngineObject.Instantiate(Load("GuideHintUiTarget"));
        hint.GetComponent<GuideHintUiTarget>()!.targetPath = "Canvas/Play";
        manager.ShowHints("Canvas/Play", hint);
        manager.Show();
        // 0.4 s lets the highlight finish shrinking onto the button and takes the hint past its
        // 0.3 s marker delay.
        Idle(8);
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Error);

        Touch(300f, 300f);
        Lift();
        Assert.Equal(0, clicks);

        // Inside the highlight the hint's click catcher, laid over the button, takes the tap for the scripts.
        var tapped = 0;
        hint.GetComponent<GuideHintUiTarget>()!.SetClickAction(() => tapped++);
        // Inside the button's area, x 100 to 220 and y 100 to 160, whereas the earlier tap at
        // (300, 300) lay outside it.
        Touch(150f, 120f);
        Lift();
        Assert.Equal(1, tapped);
    }

    [Fact]
    public void Shipped_dialog_enters_and_types()
    {
        using var log = new LogCapture();
        var obj = EngineObject.Instantiate(Load("GuideHintDialog"), Canvas.Transform);
        var dialog = obj.GetComponent<GuideHintDialogAnim>()!;
        dialog.SetUp("Hi <b>there</b>", "null", "Ranger", false);
        // One second covers the entrance of about 0.5 s and the eight visible characters at 20 a
        // second, 0.4 s.
        Idle(20);
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Error);
        Assert.Equal("Hi <b>there</b>", obj.Transform.Find("Label/Dialog/Text")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal("Ranger", obj.Transform.Find("Label/Dialog/NameArea/NameText")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Shipped_dialog_shows_a_3D_speaker_through_its_model_display()
    {
        // Sets the content root from which the model path below is loaded.
        Application.Configure(content: Repo.Content);
        using var log = new LogCapture();
        var obj = EngineObject.Instantiate(Load("GuideHintDialog"), Canvas.Transform);
        var dialog = obj.GetComponent<GuideHintDialogAnim>()!;
        dialog.SetModel("Models/GuideSpeaker");
        dialog.SetUp("Hello", "null", "Ranger", true);
        Idle(20);
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Error);

        var people = obj.Transform.Find("Label/People")!.SceneObject;
        var camera = obj.Transform.Find("Label/Camera")!.SceneObject.GetComponent<Camera>()!;
        // Single also returns the child, so exactly one model must have been placed in front of
        // the display camera.
        var model = Assert.Single(obj.Transform.Find("Label/Camera/Model")!.Children);
        Assert.True(people.ActiveSelf);
        Assert.False(obj.Transform.Find("Label/Portrait")!.SceneObject.ActiveSelf);
        Assert.NotNull(camera.TargetTexture);
        // The speaker image has to show the very texture that the camera renders into, not merely
        // some texture.
        Assert.Same(camera.TargetTexture, people.GetComponent<RawImage>()!.Texture);
        Assert.NotNull(model.SceneObject.GetComponent<MeshRenderer>());
        Assert.Equal(1f, people.GetComponent<RawImage>()!.Color.a); // faded in
    }
}
