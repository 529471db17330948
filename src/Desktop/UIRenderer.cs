using Engine.UI;
using Raylib_cs;
using EColor = Engine.Color;
using ERect = Engine.Rect;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws the UI canvases over the world from the engine's read-only draw list: images (solid or textured, with
/// their fill), and rich text in the shipped font, each clipped by its mask. UI coordinates have their origin at
/// the bottom left; the window's at the top left, so y is flipped here.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    readonly UIDrawList drawList = new();
    readonly List<float> lineWidths = [];

    // Render textures as the window last uploaded them, with the picture version uploaded.
    readonly Dictionary<Engine.RenderTexture, (Texture2D Texture, int Version)> pictures = new(ReferenceEqualityComparer.Instance);

    public void Draw(FontAtlas font)
    {
        ArgumentNullException.ThrowIfNull(font);
        int height = Raylib.GetScreenHeight();
        var canvases = drawList.Build();
        for (int n = 0; n < canvases.Count; n++)
        {
            var items = canvases[n].Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.ClipRect is ERect c) Raylib.BeginScissorMode((int)c.x, (int)(height - c.y - c.height), (int)Math.Ceiling(c.width), (int)Math.Ceiling(c.height));
                switch (item.Kind)
                {
                    case UIDrawKind.Image:
                        DrawImage(item, height);
                        break;
                    case UIDrawKind.Text:
                        DrawText(item, height, font);
                        break;
                    case UIDrawKind.RawImage:
                        DrawRawImage(item, height);
                        break;
                }

                if (item.ClipRect is not null) Raylib.EndScissorMode();
            }
        }
    }

    void DrawImage(in UIDrawItem item, int height)
    {
        var r = item.ScreenRect;
        var color = RenderColors.ToColor(item.Color);
        if (item.ImageType == ImageType.Filled && item.FillMethod == FillMethod.Radial360)
        {
            var centre = new NVector2(r.x + r.width * 0.5f, height - (r.y + r.height * 0.5f));
            float sweep = 360f * item.FillAmount;
            float start = -90f;
            Raylib.DrawCircleSector(centre, Math.Min(r.width, r.height) * 0.5f, start, item.FillClockwise ? start + sweep : start - sweep, 32, color);
            return;
        }

        if (item.ImageType == ImageType.Filled)
        {
            float f = item.FillAmount;
            if (item.FillMethod == FillMethod.Horizontal)
            {
                float w = r.width * f;
                r = new ERect(item.FillOrigin == 1 ? r.x + r.width - w : r.x, r.y, w, r.height);
            }
            else
            {
                float h = r.height * f;
                r = new ERect(r.x, item.FillOrigin == 1 ? r.y + r.height - h : r.y, r.width, h);
            }
        }

        var dest = new Rectangle(r.x, height - r.y - r.height, r.width, r.height);
        if (item.Sprite?.TexturePath is { } path && Texture(path) is Texture2D tex)
        {
            var src = item.Sprite.TextureRect.width > 0 ? item.Sprite.TextureRect : new ERect(0, 0, tex.Width, tex.Height);
            Raylib.DrawTexturePro(tex, new Rectangle(src.x, src.y, src.width, src.height), dest, NVector2.Zero, 0f, color);
            return;
        }

        Raylib.DrawRectangleRec(dest, color);
    }

    /// <summary>
    /// Stretches the render texture's last picture over the rectangle, tinted; without a texture a plain rectangle.
    /// A picture the scene renderer drew and nothing has written over since is drawn from the window's own render
    /// texture; otherwise the pixels are uploaded. Either way the rows run bottom first, so it is drawn flipped.
    /// </summary>
    void DrawRawImage(in UIDrawItem item, int height)
    {
        var r = item.ScreenRect;
        var dest = new Rectangle(r.x, height - r.y - r.height, r.width, r.height);
        var color = RenderColors.ToColor(item.Color);
        if (item.Texture is not { } picture)
        {
            Raylib.DrawRectangleRec(dest, color);
            return;
        }

        var tex = picture.CurrentCopy is WindowPicture drawn ? drawn.Target.Texture : Upload(picture);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, picture.Width, -picture.Height), dest, NVector2.Zero, 0f, color);
    }

    unsafe Texture2D Upload(Engine.RenderTexture picture)
    {
        if (pictures.TryGetValue(picture, out var known) && known.Version == picture.Version) return known.Texture;
        if (!pictures.TryGetValue(picture, out known))
        {
            Raylib_cs.Image blank = Raylib.GenImageColor(picture.Width, picture.Height, new RColor(0, 0, 0, 0));
            known.Texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
        }

        fixed (Engine.Color32* pixels = picture.Pixels) Raylib.UpdateTexture(known.Texture, pixels);
        pictures[picture] = (known.Texture, picture.Version);
        return known.Texture;
    }

    /// <summary>
    /// Lays the runs out line by line (a line break inside a run starts a new line); each line is measured first so
    /// the alignment can place it. The parts of a run are drawn as spans of its text, so nothing is allocated.
    /// </summary>
    void DrawText(in UIDrawItem item, int height, FontAtlas font)
    {
        var runs = item.TextRuns!;
        float baseSize = item.FontSize > 0 ? item.FontSize : 14;
        lineWidths.Clear();
        float width = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            font.EnsureCodepoints(run.Text);
            float size = run.Size ?? baseSize;
            var rest = run.Text.AsSpan();
            while (true)
            {
                int end = rest.IndexOf('\n');
                var part = end < 0 ? rest : rest[..end];
                if (part.Length > 0) width += font.Measure(part, size).X;
                if (end < 0) break;
                lineWidths.Add(width);
                width = 0f;
                rest = rest[(end + 1)..];
            }
        }

        lineWidths.Add(width);

        float lineHeight = baseSize * 1.2f * item.LineSpacing;
        float total = lineHeight * lineWidths.Count;
        var r = item.ScreenRect;
        float top = height - r.y - r.height;
        int anchor = (int)item.Alignment;
        int column = anchor % 3, row = anchor / 3;
        float y = row switch
        {
            0 => top,
            1 => top + (r.height - total) * 0.5f,
            _ => top + r.height - total,
        };
        var baseColor = RenderColors.ToColor(item.Color);
        int line = 0;
        float x = LineStart(r, column, lineWidths[0]);
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            float size = run.Size ?? baseSize;
            var color = run.Color is EColor c ? RenderColors.ToColor(new EColor(c.r, c.g, c.b, c.a * item.Color.a)) : baseColor;
            var rest = run.Text.AsSpan();
            while (true)
            {
                int end = rest.IndexOf('\n');
                var part = end < 0 ? rest : rest[..end];
                if (part.Length > 0)
                {
                    var pos = new NVector2(x, y + (lineHeight - size * 1.2f) * 0.5f);
                    font.Draw(part, pos, size, color);
                    if (run.Bold) font.Draw(part, pos + new NVector2(0.8f, 0f), size, color);
                    x += font.Measure(part, size).X;
                }

                if (end < 0) break;
                line++;
                y += lineHeight;
                x = LineStart(r, column, lineWidths[line]);
                rest = rest[(end + 1)..];
            }
        }
    }

    /// <summary>Where a line of <paramref name="width"/> starts in the rectangle for the alignment's column (0 left, 1 centre, 2 right).</summary>
    static float LineStart(ERect r, int column, float width) => column switch
    {
        0 => r.x,
        1 => r.x + (r.width - width) * 0.5f,
        _ => r.x + r.width - width,
    };

    Texture2D? Texture(string path)
    {
        if (textures.TryGetValue(path, out var cached)) return cached;
        string full = Path.IsPathRooted(path) ? path : Path.Combine(Engine.Application.ContentPath, path);
        Texture2D? tex = null;
        if (File.Exists(full))
        {
            var loaded = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(loaded)) tex = loaded;
        }

        textures[path] = tex;
        return tex;
    }


    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t is Texture2D tex) Raylib.UnloadTexture(tex);
        }

        textures.Clear();
        foreach (var (tex, _) in pictures.Values) Raylib.UnloadTexture(tex);
        pictures.Clear();
    }
}
