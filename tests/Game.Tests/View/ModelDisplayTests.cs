/*
 * Checks the component that renders a model into a texture for the UI, together with three small
 * helpers for shader time, child placement and queue slots. The constructor writes a small content
 * tree that Setup loads models from, and Display builds a camera with the component and its
 * container. Some tests step the game loop to let sizes settle; others call OnRenderImage or
 * RunImagePasses directly and compare pixels. Expected errors are announced with ExpectLog before
 * the call that causes them, and LogCapture then checks their text.
 */
using Engine;
using Engine.Templating;
using MyCommon;

namespace Game.Tests.View;

/// <summary>The model display's shared render texture, camera size, model loading and greyscale pass, and the authoring helpers.</summary>
public sealed class ModelDisplayTests : ProcessTest
{
    public ModelDisplayTests()
        : base(0.1)
    {
        GameComponents.RegisterAll();
        string content = Path.Combine(Scope.DataRoot, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Models"));
        File.WriteAllText(Path.Combine(content, "Resources", "Models", "Deer.json"), """{ "name": "Deer", "children": [ { "name": "Body" } ] }""");
        // Secret.json exists but lies above Resources, so the path ../Secret would reach a real
        // file if it were simply joined to the folder. Setup must treat it like a missing model.
        File.WriteAllText(Path.Combine(content, "Secret.json"), """{ "name": "Secret" }""");
        Application.Configure(content: content);
    }

    static ModelDisplayOnUi Display()
    {
        var obj = new SceneObject("ModelCamera");
        // The object is inactive while the camera and container are attached, so the display finds
        // both when it wakes.
        obj.SetActive(false);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        var display = obj.AddComponent<ModelDisplayOnUi>();
        display.m_Container = new SceneObject("Container", obj.Transform).Transform;
        obj.SetActive(true);
        return display;
    }

    [Fact]
    public void Every_display_renders_into_one_shared_texture_sized_for_the_screen_width()
    {
        // The screen size comes first because the camera size is derived from it.
        Screen.SetSize(1080, 2340);
        var first = Display();
        var second = Display();
        GameLoop.Run(1);

        var tex = first.RenderTex;
        Assert.Same(tex, second.RenderTex);
        Assert.Same(tex, first.GetComponent<Camera>()!.TargetTexture);
        Assert.Same(tex, second.GetComponent<Camera>()!.TargetTexture);
        Assert.Equal((512, 512, 24, RenderTextureFormat.ARGB32, true), (tex.Width, tex.Height, tex.Depth, tex.Format, tex.IsCreated));
        // The size is 1.8 on a 9:16 screen (0.5625) and shrinks with the aspect: 1080 / 2340 =
        // 0.4615, divided by 0.5625 is 0.8205, times 1.8 gives 1.477.
        Assert.Equal(1.8f * (1080f / 2340f) / 0.5625f, first.GetComponent<Camera>()!.OrthographicSize, 4);
        Assert.Equal(1.477f, first.GetSize(), 3);

        // Under a canvas scaled by half the model is half as big in the world, and so is the view.
        var canvas = new SceneObject("Canvas");
        canvas.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var scaled = Display();
        // Passing false keeps the local scale, so the display takes on the canvas's 0.5. It was
        // already active before it got this parent, so the size has to be worked out in the
        // following frame.
        scaled.Transform.SetParent(canvas.Transform, false);
        GameLoop.Run(1);
        Assert.Equal(1.477f * 0.5f, scaled.GetComponent<Camera>()!.OrthographicSize, 3);
    }

    [Fact]
    public void Setup_puts_a_model_under_the_container_and_a_missing_or_outside_path_only_logs()
    {
        ExpectLog("Do not find ----------- Models/Bear");
        ExpectLog("Do not find ----------- ../Secret");
        var display = Display();
        display.Setup("Models/Deer", isUnlock: true);
        var first = display.ModelObject!;
        display.Setup("Models/Deer", isUnlock: false);

        // A second Setup adds its model beside the first instead of replacing it; ModelObject then
        // refers to the newer one.
        Assert.Equal(2, display.m_Container!.ChildCount);
        Assert.Same(display.m_Container, first.Transform.Parent);
        Assert.NotNull(display.ModelObject!.Transform.Find("Body"));
        Assert.Equal(1f, display.grayScaleAmount);

        using var log = new LogCapture();
        display.Setup("Models/Bear", isUnlock: true);
        display.Setup("../Secret", isUnlock: true);
        Assert.Equal(["Do not find ----------- Models/Bear", "Do not find ----------- ../Secret"], log.Messages(LogType.Error));
        Assert.Equal(2, display.m_Container.ChildCount);
        // The unlock state is applied even when no model is found: the amount was 1 after the
        // locked deer and is 0 now.
        Assert.Equal(0f, display.grayScaleAmount);
    }

    [Theory]
    [InlineData(false, true, 100, 100, 100)]
    [InlineData(true, true, 200, 100, 0)]
    [InlineData(true, false, 200, 100, 0)]
    public void The_image_pass_copies_or_greys_the_picture(bool unlocked, bool withShader, byte r, byte g, byte b)
    {
        var display = Display();
        if (withShader) display.curShader = Shader.Find("Hidden/GrayScale");
        display.grayScaleAmount = unlocked ? 0f : 1f;
        var source = new RenderTexture(2, 1, 24);
        // The first pixel shows what happens to the colour; the second has a half-transparent
        // alpha that must come through the pass unchanged.
        source.WritePixels([new Color32(200, 100, 0, 255), new Color32(10, 20, 30, 128)]);
        var output = new RenderTexture(2, 1, 0);

        display.OnRenderImage(source, output);

        // 0.299 x 200 + 0.587 x 100 = 118.5 rounds to 118 (to even); a plain or colour pass keeps the pixel.
        var expected = unlocked || !withShader ? new Color32(r, g, b, 255) : new Color32(118, 118, 118, 255);
        Assert.Equal(expected, output.Pixels[0]);
        Assert.Equal(128, output.Pixels[1].a);
        if (withShader) Assert.Equal(display.grayScaleAmount, display.material!.GetFloat("_LuminosityAmount"));
    }

    /// <summary>
    /// Supplies the pixels of a texture whose picture is held elsewhere and counts how often they
    /// are fetched, so a test can tell whether a pass needed them.
    /// </summary>
    sealed class HeldPicture : IRenderTextureCopy
    {
        public int Reads { get; private set; }

        public void ReadBack(Span<Color32> bottomRowFirst)
        {
            Reads++;
            bottomRowFirst.Fill(new Color32(200, 100, 0, 255));
        }
    }

    [Theory]
    [InlineData(false, 1f, 0)]
    [InlineData(true, 0f, 0)]
    [InlineData(true, 1f, 1)]
    public void A_pass_that_leaves_the_picture_over_itself_as_it_is_does_not_read_it(bool withShader, float grey, int reads)
    {
        var display = Display();
        // Greying takes both a shader and an amount above zero. With either one missing, a pass
        // from a texture onto itself has nothing to do and must not fetch the pixels.
        if (withShader) display.curShader = Shader.Find("Hidden/GrayScale");
        display.grayScaleAmount = grey;
        var picture = new RenderTexture(2, 1, 24);
        var held = new HeldPicture();
        // From here on the texture gets its pixels from held, through ReadBack, when something
        // asks for them.
        picture.MarkDrawnElsewhere(held);

        display.OnRenderImage(picture, picture);

        // The picture drawn elsewhere stays the one shown unless the pass greyed it.
        Assert.Equal(reads, held.Reads);
        Assert.Equal(reads == 0, picture.CurrentCopy is not null);
        // This check has to come last. Where the pass read nothing, asking for Pixels fetches the
        // held picture itself, which would raise Reads and spoil the two checks above.
        Assert.Equal(reads == 0 ? new Color32(200, 100, 0, 255) : new Color32(118, 118, 118, 255), picture.Pixels[0]);
    }

    [Fact]
    public void The_camera_runs_the_greyscale_pass_over_its_texture_after_a_render()
    {
        var display = Display();
        display.curShader = Shader.Find("Hidden/GrayScale");
        display.Setup("Models/Deer", isUnlock: false);
        var camera = display.GetComponent<Camera>()!;
        // No frame has been stepped, so the camera must have its texture from the display's
        // activation or Setup alone.
        camera.TargetTexture!.Clear(new Color32(200, 100, 0, 255)); // as the window leaves a rendered picture

        // The camera calls the display's image pass with its own texture. The locked model has set
        // the amount to 1, so 200, 100, 0 turns into the grey 118.
        camera.RunImagePasses();
        Assert.Equal(new Color32(118, 118, 118, 255), camera.TargetTexture.Pixels[0]);

        // A disabled display passes nothing over the picture.
        camera.TargetTexture.Clear(new Color32(200, 100, 0, 255));
        display.Enabled = false;
        camera.RunImagePasses();
        Assert.Equal(new Color32(200, 100, 0, 255), camera.TargetTexture.Pixels[0]);
    }

    [Fact]
    public void The_greyscale_material_is_released_on_disable_and_made_again_and_the_light_follows_its_switch()
    {
        var display = Display();
        display.curShader = Shader.Find("Hidden/GrayScale");
        var before = display.material!;
        // In Unity's model an object with these flags is left out of scene clean-up, so the
        // display has to release the material itself.
        Assert.Equal(HideFlags.HideAndDontSave, before.HideFlags);
        display.Enabled = false;
        display.Enabled = true;
        Assert.NotSame(before, display.material);

        display.m_DirectionLight = new SceneObject("Light").Transform;
        display.LightEnable(false);
        Assert.False(display.m_DirectionLight.SceneObject.ActiveSelf);
        display.LightEnable(true);
        Assert.True(display.m_DirectionLight.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_real_time_reaches_the_shaders_while_the_game_time_stands_still()
    {
        new SceneObject("Clock").AddComponent<SetUnscaledTime>();
        // A time scale of zero stops the game time, while three frames of 0.1 s still add 0.3 s of
        // real time, more than the 0.25 s asked for below.
        Time.TimeScale = 0f;
        GameLoop.Run(3);
        Assert.Equal(Time.RealtimeSinceStartup, Shader.GetGlobalFloat("_UnscaledTime"));
        Assert.True(Shader.GetGlobalFloat("_UnscaledTime") > 0.25f);
        // The scale is static and would otherwise stay at zero for whatever runs next in the
        // process.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_child_helper_fills_every_parent_that_has_the_path_and_names_the_one_that_lacks_it()
    {
        ExpectLog("B cant find child from Base/Slot");
        Transform Parent(string name, bool withPath)
        {
            var p = new SceneObject(name).Transform;
            if (withPath) new SceneObject("Slot", new SceneObject("Base", p).Transform);
            return p;
        }

        var helper = new SceneObject("Helper").AddComponent<AddChildHelper>();
        // The parent without the path stands in the middle, so C is filled only if the failure at
        // B does not end the loop.
        helper.parents = [Parent("A", true), Parent("B", false), Parent("C", true)];
        helper.childPath = "Base/Slot";
        helper.child = ObjectTemplate.Parse("""{ "name": "Flag" }""");
        using var log = new LogCapture();

        helper.Do();

        Assert.Equal("Flag", helper.parents[0].Find("Base/Slot/Flag")!.SceneObject.Name);
        Assert.NotNull(helper.parents[2].Find("Base/Slot/Flag"));
        Assert.Equal(["B cant find child from Base/Slot"], log.Messages(LogType.Error));

        helper.childPath = string.Empty;
        helper.Do();
        // The second Do, with the path emptied, adds nothing: the slot still holds just the first
        // Flag.
        Assert.Equal(1, helper.parents[0].Find("Base/Slot")!.ChildCount);
    }

    [Fact]
    public void The_queue_helper_fills_the_slots_three_levels_down_and_empties_them_again()
    {
        ExpectLog("排队对象为空");
        var root = new SceneObject("Queue");
        var helper = root.AddComponent<QueueEditorHelper>();
        var slots = new List<Transform>();
        for (int i = 0; i < 2; i++)
        {
            // Each row gets a Line of its own, so the tree is Queue, Line, Row, Slot with four
            // slots in all, three levels below the helper.
            var row = new SceneObject("Row" + i, new SceneObject("Line", root.Transform).Transform).Transform;
            for (int j = 0; j < 2; j++)
            {
                var slot = new SceneObject("Slot" + j, row).Transform;
                // Each slot has its own position and the second of each row is turned by 90
                // degrees, so a visitor placed at the wrong slot or left unturned is noticed.
                slot.Position = new Vector3(i, 0f, j);
                slot.Rotation = Quaternion.Euler(0f, 90f * j, 0f);
                slots.Add(slot);
            }
        }

        using (var log = new LogCapture())
        {
            // Without a template the call logs one error for the whole queue, not one for each
            // slot, and fills nothing.
            helper.Show(true);
            Assert.Equal(["排队对象为空"], log.Messages(LogType.Error));
        }

        Assert.All(slots, s => Assert.Equal(0, s.ChildCount));
        helper.template = ObjectTemplate.Parse("""{ "name": "Visitor", "children": [ { "name": "Hat" } ] }""");
        helper.Show(true);
        foreach (var slot in slots)
        {
            // Only direct children count here; the Hat sits one level lower, under the visitor.
            var visitor = Assert.Single(Enumerable.Range(0, slot.ChildCount).Select(slot.GetChild));
            Assert.True(Vector3.Distance(slot.Position, visitor.Position) < 1e-4f);
            Assert.True(Vector3.Distance(slot.Forward, visitor.Forward) < 1e-4f);
        }

        helper.Show(false);
        // No frame is stepped after Show(false), so the visitors must leave their slots at once
        // and not at the end of the frame.
        Assert.All(slots, s => Assert.Equal(0, s.ChildCount));
    }
}
