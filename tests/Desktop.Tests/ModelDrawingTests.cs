using Engine;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The scene renderer places its models itself (its own matrices, the shader bound once); the picture must be the one
/// the window library's model calls draw from the same primitives.
/// </summary>
public sealed class ModelDrawingTests : ProcessTest
{
    [WindowFact]
    public void Models_turned_scaled_and_in_runs_of_one_shape_draw_as_the_library_draws_them()
    {
        var camera = new SceneObject("Camera").AddComponent<Engine.Camera>();
        camera.BackgroundColor = new Engine.Color(0.1f, 0.1f, 0.2f, 1f);
        camera.Transform.Position = new Engine.Vector3(0f, 6f, -14f);
        camera.Transform.LookAt(Engine.Vector3.Zero);
        var shapes = new[] { PrimitiveShape.Plane, PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule };
        for (int i = 0; i < shapes.Length; i++)
        {
            // Each shape turned about all three axes and stretched unevenly, one of them highlighted (drawn as wires).
            var s = new SceneObject($"shape{i}").AddComponent<ShapeRenderer>();
            s.Shape = shapes[i];
            s.Transform.Position = new Engine.Vector3(i * 2.4f - 4.8f, 1f, 2f);
            s.Transform.Rotation = Engine.Quaternion.Euler(25f + i * 20f, 40f + i * 30f, 15f - i * 10f);
            s.Transform.LocalScale = new Engine.Vector3(1f, 1.6f, 0.7f);
            s.Offset = new Engine.Vector3(0.1f, 0f, 0f);
            s.Color = new Engine.Color(0.2f + i * 0.15f, 0.8f - i * 0.1f, 0.4f, 1f);
            s.Outline = i == 1;
        }

        // A run of one shape, and a composite model whose parts turn on their own and take their materials.
        for (int i = 0; i < 12; i++)
        {
            var box = new SceneObject($"box{i}").AddComponent<ShapeRenderer>();
            box.Transform.Position = new Engine.Vector3(i - 5.5f, 0f, -2f);
            box.Transform.Rotation = Engine.Quaternion.Euler(0f, i * 17f, 0f);
            box.Size = new Engine.Vector3(0.6f, 0.3f + i * 0.1f, 0.6f);
            box.Color = new Engine.Color(1f, i / 12f, 0.2f, 1f);
        }

        var figure = new SceneObject("figure").AddComponent<MeshRenderer>();
        figure.Transform.Position = new Engine.Vector3(0f, 0f, -5f);
        figure.Transform.Rotation = Engine.Quaternion.Euler(0f, -30f, 10f);
        figure.Parts =
        [
            new MeshPart(PrimitiveShape.Box, Engine.Vector3.Zero, new Engine.Vector3(2f, 0.8f, 1f)),
            new MeshPart(PrimitiveShape.Sphere, new Engine.Vector3(1.2f, 0.6f, 0f), new Engine.Vector3(0.7f, 0.7f, 0.7f), 1),
            new MeshPart(PrimitiveShape.Cylinder, new Engine.Vector3(-0.8f, -0.6f, 0f), new Engine.Vector3(0.2f, 0.8f, 0.2f), 1, new Engine.Vector3(0f, 0f, 30f)),
        ];
        // Out of view: behind the camera (not drawn at all), and across the left edge with only a corner showing (drawn).
        var behind = new SceneObject("behind").AddComponent<ShapeRenderer>();
        behind.Transform.Position = new Engine.Vector3(0f, 6f, -20f);
        var edge = new SceneObject("edge").AddComponent<ShapeRenderer>();
        edge.Transform.Position = new Engine.Vector3(-17.5f, 0f, 2f);
        edge.Size = new Engine.Vector3(3f, 3f, 3f);
        edge.Color = new Engine.Color(0f, 0.4f, 1f, 1f);
        figure.SharedMaterials = [new Engine.Material("Coat", new Engine.Color(0.6f, 0.4f, 0.2f, 1f)), new Engine.Material("Head", new Engine.Color(0.9f, 0.9f, 0.8f, 1f))];
        Frames.Run(2);

        string ours = Path.Combine(Scope.DataRoot, "renderer.png"), library = Path.Combine(Scope.DataRoot, "library.png");
        var capture = new DrawCapture();
        using (var window = new RaylibWindow(RaylibWindow.DefaultFontPath, 640, 360))
        using (var renderer = new SceneRenderer())
        {
            renderer.Capture = capture;
            Raylib.BeginDrawing();
            renderer.Draw(window.Font);
            window.TakeScreenshot(ours);
            Raylib.EndDrawing();
            renderer.Capture = null;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(26, 26, 51, 255));
            capture.Replay(renderer.ModelOf);
            window.TakeScreenshot(library);
            Raylib.EndDrawing();
        }

        Assert.Equal(5 + 12 + 1 + 3 + 1, capture.Primitives.Count);
        Assert.DoesNotContain(capture.Primitives, p => p.Position.Z > 19f);
        var a = Png.Read(ours);
        var b = Png.Read(library);
        int drawn = 0, differ = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                uint p = a.Pixel(x, y), q = b.Pixel(x, y);
                if (p != 0x1A1A33FF) drawn++;
                int most = 0;
                for (int shift = 8; shift < 32; shift += 8) most = Math.Max(most, Math.Abs((int)((p >> shift) & 0xFF) - (int)((q >> shift) & 0xFF)));
                if (most > 6) differ++;
            }
        }

        Assert.True(drawn > 5_000, $"only {drawn} pixels drawn");
        int edgeBlue = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < 40; x++) edgeBlue += a.Pixel(x, y) >> 8 is var c && (c & 0xFF) > 150 && (c >> 16) < 40 ? 1 : 0;
        }

        Assert.True(edgeBlue > 50, $"{edgeBlue} pixels of the box across the left edge");
        // Rounding may move an edge pixel or two; a wrong matrix moves whole shapes.
        Assert.True(differ < 40, $"{differ} pixels differ from the library's picture");
    }

    [WindowFact]
    public void See_through_shapes_lying_on_one_another_blend_evenly()
    {
        var camera = new SceneObject("Camera").AddComponent<Engine.Camera>();
        camera.BackgroundColor = new Engine.Color(0.1f, 0.1f, 0.2f, 1f);
        camera.Transform.Position = new Engine.Vector3(0f, 9f, -9f);
        camera.Transform.LookAt(Engine.Vector3.Zero);
        var ground = new SceneObject("ground").AddComponent<ShapeRenderer>();
        ground.Size = new Engine.Vector3(30f, 0.02f, 30f);
        ground.Color = new Engine.Color(0.3f, 0.5f, 0.2f, 1f);
        // Two rings of a herd on the same ground, half over each other, and one alone.
        foreach (var (name, x, z) in new[] { ("left", -1.5f, 0f), ("right", 1.5f, 0f), ("alone", 0f, -5f) })
        {
            var ring = new SceneObject(name).AddComponent<ShapeRenderer>();
            ring.Shape = PrimitiveShape.Cylinder;
            ring.Transform.Position = new Engine.Vector3(x, 0.02f, z);
            ring.Size = new Engine.Vector3(6f, 0.02f, 6f);
            ring.Color = new Engine.Color(1f, 0.2f, 0.2f, 0.25f);
        }

        Frames.Run(2);
        string shot = Path.Combine(Scope.DataRoot, "rings.png");
        using (var window = new RaylibWindow(RaylibWindow.DefaultFontPath, 640, 360))
        using (var renderer = new SceneRenderer())
        {
            Raylib.BeginDrawing();
            renderer.Draw(window.Font);
            window.TakeScreenshot(shot);
            Raylib.EndDrawing();
        }

        var png = Png.Read(shot);
        var (overlap, alone) = (Patch(png, 320, 180), Patch(png, 320, 300));
        // Where both rings lie every pixel has both on it (no stripes of one ring hiding the other), redder than one.
        Assert.True(overlap.Max - overlap.Min <= 3, $"the overlap's red runs from {overlap.Min} to {overlap.Max}");
        Assert.True(overlap.Min > alone.Max, $"the overlap's red {overlap.Min} is not above one ring's {alone.Max}");

        // The red channel's least and most over a 21 x 21 patch around a point.
        static (int Min, int Max) Patch(Png png, int cx, int cy)
        {
            int min = 255, max = 0;
            for (int y = cy - 10; y <= cy + 10; y++)
            {
                for (int x = cx - 10; x <= cx + 10; x++)
                {
                    int red = (int)(png.Pixel(x, y) >> 24);
                    (min, max) = (Math.Min(min, red), Math.Max(max, red));
                }
            }

            return (min, max);
        }
    }
}
