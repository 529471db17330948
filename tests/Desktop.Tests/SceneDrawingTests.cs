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
            fx.SetActive(false);
            fx.Transform.Position = new Engine.Vector3(2.5f, 0f, 0f);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 1.2f;
            ps.StartSpeed = 0f;
            ps.StartSize = 0.35f;
            ps.StartColor = new Engine.Color(0.2f, 1f, 0.2f, 1f);
            ps.EmissionRate = 0f;
            ps.Bursts = [new ParticleBurst(0f, 300)];
            ps.StartLifetime = 100f;
            fx.SetActive(true);

            // A second camera renders the box into a small picture instead of the screen.
            target = new RenderTexture(64, 64, 24);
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
        Assert.True(picture.LoadImage(File.ReadAllBytes(shot)));
        int w = picture.Width, h = picture.Height;
        int redLeft = 0, redRight = 0, yellow = 0, greenLeft = 0, greenRight = 0;
        foreach (var (p, i) in picture.GetPixels32().Select((p, i) => (p, i)))
        {
            bool left = i % w < w / 2;
            if (p.r > 120 && p.g < 60 && p.b < 60) _ = left ? redLeft++ : redRight++;
            if (p.r > 120 && p.g > 120 && p.b < 60) yellow++;
            if (p.g > 120 && p.r < 110 && p.b < 110) _ = left ? greenLeft++ : greenRight++;
        }

        Assert.True(redLeft > 2000 && redRight == 0, $"red {redLeft} left, {redRight} right");
        Assert.True(yellow > 300, $"{yellow} outline pixels");
        Assert.True(greenRight > 2000 && greenLeft < greenRight / 20, $"green {greenLeft} left, {greenRight} right");
        var background = picture.GetPixel32(w - 1, h - 1);
        Assert.Equal((26, 26, 51), (background.r, background.g, background.b));

        Assert.NotNull(target);
        Assert.True(target.Version > 0);
        Assert.Contains(target.Pixels, p => p.r > 120 && p.g < 60);
        Assert.Contains(target.Pixels, p => p.r == 0 && p.g == 0 && p.b == 0);
    }
}
