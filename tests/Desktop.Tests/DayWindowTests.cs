using Desktop;
using Engine;
using MyCommon;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The whole game in this process, stepped at the fixed headless step, then drawn in the window.</summary>
public sealed class DayWindowTests : ProcessTest
{
    public DayWindowTests()
        : base(1.0 / 60.0)
    {
    }

    /// <summary>What a picture shows: grass, the figures' colours, and the world displays' own colours.</summary>
    sealed record Picture(double Grass, int Figures, int Displays);

    static Picture Look(string path)
    {
        var png = Png.Read(path);
        int grass = 0, figures = 0, displays = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)((p >> 16) & 0xFF), b = (int)((p >> 8) & 0xFF);
                if (g > r + 20 && g > b + 40) grass++;
                // The deer's light brown and the hunters' orange; the boars' dark brown.
                if ((r > 130 && r > g + 30 && r > b + 50) || (r is > 50 and < 90 && g is > 40 and < 70 && b is > 30 and < 60 && r > b + 12)) figures++;
                // The countdown circles' yellow fill and the bubbles' paper.
                if ((r > 230 && g is > 190 and < 235 && b < 110) || (r > 240 && g > 240 && b is > 215 and < 245)) displays++;
            }
        }

        return new Picture(grass / (double)(png.Width * png.Height), figures, displays);
    }

    [WindowFact]
    public void Every_ground_of_the_day_is_busy_with_figures_and_their_displays_when_the_camera_pans_over_it()
    {
        // An earlier run played the tutorial (whose mask would dim the grounds): this one starts on its save.
        MyCommon.VxPrefs.Init();
        MyCommon.VxPrefs.SaveInt("GuideHuntGroundDone", 1);
        Assert.True(MyCommon.VxPrefs.Drain());
        Scope.Restart();
        Application.Configure(data: Path.Combine(Application.ContentPath, "Package"));
        // The start-up, the scene load and the special hunts narrate at error level on their normal road.
        foreach (string line in (string[])["baseZipPath   jar:file:", "OnSceneLoaded ....", MyCommon.ProcedureLaunchTsEnv.DestroyLogLine, GetBunkerPosAction.BunkerTrace,
                     Marrowick.HelicopterTimeLineController.CompleteMessage])
            Scope.Tolerate(line);
        EngineRandom.InitState(11);
        using var window = new RaylibWindow(RaylibWindow.DefaultFontPath);
        using var host = new HeadlessHost();
        using var scene = new SceneRenderer();
        using var ui = new UIRenderer();
        using var content = new GameContent(() => LaunchScene.Build());
        try
        {
            // Forty seconds of game time: the grounds have filled and the first customers hunt.
            for (int i = 0; i < 60 * 40; i++)
            {
                host.BeginFrame();
                content.Update(host);
                host.EndFrame();
            }

            var camera = Camera.Main!;
            var looks = new List<(int Ground, Picture Picture)>();
            for (int g = 1; g <= 6; g++)
            {
                // Over the middle of the ground, at the camera's height and angle; one frame places the displays.
                float width = 4 * (8 + g), depth = 4 * (6 + g);
                var at = camera.Transform.Position;
                camera.Transform.Position = new Engine.Vector3(200 * g + width / 2, at.y, depth / 2 - at.y);
                host.BeginFrame();
                content.Update(host);
                string shot = Path.Combine(Scope.DataRoot, $"ground{g}.png");
                Raylib.BeginDrawing();
                scene.Draw(window.Font);
                ui.Draw(window.Font);
                window.TakeScreenshot(shot);
                Raylib.EndDrawing();
                host.EndFrame();
                looks.Add((g, Look(shot)));
            }

            foreach (var (g, look) in looks)
            {
                // The ground shows (on ground 1 the alert rings of its many animals cover much of the grass).
                Assert.True(look.Grass > 0.25, $"ground {g}: grass {look.Grass:P0}");
                Assert.True(look.Figures > 1500, $"ground {g}: {look.Figures} figure pixels");
            }

            Assert.True(looks.Count(l => l.Picture.Displays > 40) >= 3, string.Join(", ", looks.Select(l => $"ground {l.Ground}: {l.Picture.Displays} display pixels")));
        }
        finally
        {
            LaunchScene.Quit();
        }
    }
}
