/*
 * Draws two small scenes through a real window, five frames each, and judges the result by
 * counting pixels. Each test hands its local Build function to a GameContent, which FrameLoop.Run
 * drives together with the window, and the last argument of Run takes the screenshot. The checks
 * come after the window and the content are disposed, so they rest on the PNG on disk and on the
 * pixels still held by textures that Build stored in captured variables.
 */
using Desktop;
using Engine;

namespace Desktop.Tests;

/// <summary>Opens the window in this process and draws a small scene of its own.</summary>
public sealed class SceneDrawingTests : ProcessTest
{
    [WindowFact]
    public void Meshes_outlines_particles_and_a_render_texture_are_drawn_on_the_right_sides()
    {
        string shot = Path.Combine(Scope.DataRoot, "scene.png");
        RenderTexture? target = null;
        void Build()
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.BackgroundColor = new Engine.Color(0.1f, 0.1f, 0.2f, 1f);
            camera.Transform.Position = new Engine.Vector3(0f, 2f, -8f);
            camera.Transform.LookAt(Engine.Vector3.Zero);

            // Left of the screen (world −x): a red box with a yellow outline.
            var box = new SceneObject("Box");
            box.Transform.Position = new Engine.Vector3(-2.5f, 0f, 0f);
            var mesh = box.AddComponent<MeshRenderer>();
            mesh.Size = new Engine.Vector3(1.5f, 1.5f, 1.5f);
            mesh.SharedMaterials = [new Material("Red", new Engine.Color(1f, 0f, 0f, 1f))];
            var outline = box.AddComponent<Outline>();
            outline.Color = new Engine.Color(1f, 1f, 0f, 1f);
            outline.Width = 0.12f;
            outline.SetHighlighted(true);

            // Right of the screen (world +x): a still cloud of green particles.
            var fx = new SceneObject("Cloud");
            // The object stays inactive while its particle system is set up, so the activation at
            // the end meets the complete settings, the burst at time 0 included.
            fx.SetActive(false);
            fx.Transform.Position = new Engine.Vector3(2.5f, 0f, 0f);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 1.2f;
            // Zero speed and a lifetime of 100 keep the cloud in place through the five frames,
            // and an emission rate of 0 leaves the burst of 300 as the only source. The centre at
            // 2.5 less the radius of 1.2 keeps the particle centres at x = 1.3 or more, right of
            // the middle.
            ps.StartSpeed = 0f;
            ps.StartSize = 0.35f;
            ps.StartColor = new Engine.Color(0.2f, 1f, 0.2f, 1f);
            ps.EmissionRate = 0f;
            ps.Bursts = [new ParticleBurst(0f, 300)];
            ps.StartLifetime = 100f;
            fx.SetActive(true);

            // A second camera renders the box into a small picture instead of the screen.
            target = new RenderTexture(64, 64, 24);
            // This camera has the box's own x and stands 4 units in front of it, so the box sits
            // in the middle with black background around it; the last two checks need both
            // colours.
            var side = new SceneObject("SideCamera").AddComponent<Camera>();
            side.BackgroundColor = new Engine.Color(0f, 0f, 0f, 1f);
            side.TargetTexture = target;
            side.Transform.Position = new Engine.Vector3(-2.5f, 0f, -4f);
            side.Transform.LookAt(box.Transform.Position);
        }

        using (var window = new RaylibWindow(RaylibWindow.DefaultFontPath))
        using (var content = new GameContent(Build))
        {
            FrameLoop.Run(window, content, 5, null, () => window.TakeScreenshot(shot));
        }

        // The window writes the picture with its own PNG writer; our reader must take it.
        var picture = new Texture2D(1, 1);
        // The 1x1 size is only a start: loading replaces it, so width and height are read after
        // this call.
        Assert.True(picture.LoadImage(File.ReadAllBytes(shot)));
        int w = picture.Width, h = picture.Height;
        int redLeft = 0, redRight = 0, yellow = 0, greenLeft = 0, greenRight = 0;
        foreach (var (p, i) in picture.GetPixels32().Select((p, i) => (p, i)))
        {
            // The pixels are row-major, so the remainder is the column, whichever row comes first.
            // With w = 640, index 1000 is column 360, in the right half.
            bool left = i % w < w / 2;
            // The three colour tests exclude each other: red needs green below 60 and yellow needs
            // it above 120, while green needs red below 110 and the other two need it above 120.
            if (p.r > 120 && p.g < 60 && p.b < 60) _ = left ? redLeft++ : redRight++;
            if (p.r > 120 && p.g > 120 && p.b < 60) yellow++;
            if (p.g > 120 && p.r < 110 && p.b < 110) _ = left ? greenLeft++ : greenRight++;
        }

        Assert.True(redLeft > 2000 && redRight == 0, $"red {redLeft} left, {redRight} right");
        Assert.True(yellow > 300, $"{yellow} outline pixels");
        // Red must be wholly absent on the right, but a few green pixels may fall on the left:
        // with 4000 on the right, up to 199 pass.
        Assert.True(greenRight > 2000 && greenLeft < greenRight / 20, $"green {greenLeft} left, {greenRight} right");
        // The bottom row comes first, so this is the top right corner, clear of box and cloud. The
        // camera's 0.1 gives 25.5, rounded to 26, and 0.2 gives 51.
        var background = picture.GetPixel32(w - 1, h - 1);
        Assert.Equal((26, 26, 51), (background.r, background.g, background.b));

        Assert.NotNull(target);
        Assert.True(target.Version > 0);
        Assert.Contains(target.Pixels, p => p.r > 120 && p.g < 60);
        Assert.Contains(target.Pixels, p => p.r == 0 && p.g == 0 && p.b == 0);
    }

    [WindowFact]
    public void A_3D_speaker_portrait_shows_the_model_on_the_dialog()
    {
        string shot = Path.Combine(Scope.DataRoot, "portrait.png");
        Engine.UI.RawImage? people = null;
        void Build()
        {
            MyCommon.GameComponents.RegisterAll();
            var canvas = Engine.UI.UIComponents.CreateObject("Canvas", null, typeof(Engine.UI.Canvas));
            var holder = new SceneObject("Holder", rectTransform: true);
            // The holder is inactive until Build ends, so the dialog has its model and its text
            // before it first becomes active.
            holder.SetActive(false);
            holder.Transform.SetParent(canvas.Transform, false);
            ((Engine.UI.RectTransform)holder.Transform).Stretch();
            var file = Path.Combine(Application.ContentPath, "Assets", "_Project_Assets", "Prefabs", "GuideHintDialog.prefab");
            var obj = EngineObject.Instantiate(Engine.Templating.ObjectTemplate.Parse(File.ReadAllText(file)), holder.Transform);
            var dialog = obj.GetComponent<Vx.GuideHintDialogAnim>()!;
            dialog.skipAnimAndGoStraitToTypeText = true;
            dialog.SetModel("Models/GuideSpeaker");
            dialog.SetUp("Hello", "null", "Ranger", true);
            // Looked up by its path in the prefab: renaming Label or People there makes this line
            // throw.
            people = obj.Transform.Find("Label/People")!.SceneObject.GetComponent<Engine.UI.RawImage>();
            holder.SetActive(true);
        }

        using (var window = new RaylibWindow(RaylibWindow.DefaultFontPath))
        using (var content = new GameContent(Build))
        {
            FrameLoop.Run(window, content, 5, null, () => window.TakeScreenshot(shot));
        }

        // The model's picture holds the speaker (drawn pixels) on a clear background.
        var texture = people!.Texture!;
        Assert.True(texture.Version > 0);
        // The lower bound proves that a model was drawn, the upper one that it does not fill the
        // picture; the corner pixel must be fully clear.
        int drawn = texture.Pixels.Count(p => p.a > 200);
        Assert.True(drawn > 1000 && drawn < texture.Pixels.Length / 2, $"{drawn} model pixels of {texture.Pixels.Length}");
        Assert.Equal(0, texture.Pixels[0].a);

        // On the screen the portrait's rectangle (20..320 across, 280..640 up) shows the green jacket; the dialog's
        // other corner shows none.
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(shot)));
        int inside = 0, outside = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var p = picture.GetPixel32(x, y);
                // Green must lead red by more than 25 and blue by more than 40: (60, 100, 50)
                // counts, while a grey such as (100, 100, 100) does not.
                if (!(p.g > 70 && p.g > p.r + 25 && p.g > p.b + 40)) continue;
                if (x >= 20 && x < 320 && y >= 280 && y < 640) inside++;
                else outside++;
            }
        }

        Assert.True(inside > 300 && outside == 0, $"jacket pixels: {inside} inside the portrait, {outside} outside");
    }
}
