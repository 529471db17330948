using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// What the window shows until the game loop lands: sky, a ground plane with a grid seen through a
/// 3D camera, and the title in the shipped font. Headless it does nothing.
/// </summary>
public sealed class PlaceholderScene : IFrameContent
{
    public const string Heading = "Hunting Grounds  狩猎场";

    static readonly Color Sky = new(135, 190, 235, 255);
    static readonly Color Ground = new(96, 140, 72, 255);
    static readonly Color GridLine = new(60, 90, 45, 255);

    Camera3D camera = new()
    {
        Position = new Vector3(12f, 9f, 12f),
        Target = Vector3.Zero,
        Up = Vector3.UnitY,
        FovY = 45f,
        Projection = CameraProjection.Perspective,
    };

    public void Update(IFrameHost host)
    {
    }

    public void Draw(IFrameHost host)
    {
        if (host is not RaylibWindow window) return;
        Raylib.ClearBackground(Sky);
        Raylib.BeginMode3D(camera);
        Raylib.DrawPlane(Vector3.Zero, new Vector2(40f, 40f), Ground);
        DrawGrid(20, 1f);
        Raylib.DrawCube(new Vector3(0f, 0.5f, 0f), 1f, 1f, 1f, new Color(150, 110, 70, 255));
        Raylib.EndMode3D();

        window.Font.EnsureCodepoints(Heading);
        Raylib.DrawTextEx(window.Font.Font, Heading, new Vector2(24f, 20f), window.Font.BaseSize, 1f, Color.White);
    }

    // Raylib's own grid draws grey lines at y = 0 that fight with the plane; ours sits just above it.
    static void DrawGrid(int half, float spacing)
    {
        const float y = 0.01f;
        float extent = half * spacing;
        for (int i = -half; i <= half; i++)
        {
            float p = i * spacing;
            Raylib.DrawLine3D(new Vector3(p, y, -extent), new Vector3(p, y, extent), GridLine);
            Raylib.DrawLine3D(new Vector3(-extent, y, p), new Vector3(extent, y, p), GridLine);
        }
    }
}
