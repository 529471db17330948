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

    // Render textures as the window last uploaded them, with the picture version uploaded.
    readonly Dictionary<Engine.RenderTexture, (Texture2D Texture, int Version)> pictures = new(ReferenceEqualityComparer.Instance);

    public void Draw(FontAtlas font)
    {
        ArgumentNullException.ThrowIfNull(font);
        int height = Raylib.GetScreenHeight();
        foreach (var canvas in UIDrawList.Build())
        {
            foreach (var item in canvas.Items)
            {
                bool clipped = item.ClipRect is ERect clip;
                if (clipped)
                {
                    var c = item.ClipRect!.Value;
                    Raylib.BeginScissorMode((int)c.x, (int)(height - c.y - c.height), (int)Math.Ceiling(c.width), (int)Math.Ceiling(c.height));
                }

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

                if (clipped) Raylib.EndScissorMode();
            }
        }
    }

    void DrawImage(UIDrawItem item, int height)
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
    /// The picture's rows run bottom first, so it is drawn flipped.
    /// </summary>
    void DrawRawImage(UIDrawItem item, int height)
    {
        var r = item.ScreenRect;
        var dest = new Rectangle(r.x, height - r.y - r.height, r.width, r.height);
        var color = RenderColors.ToColor(item.Color);
        if (item.Texture is not { } picture)
        {
            Raylib.DrawRectangleRec(dest, color);
            return;
        }

        var tex = Upload(picture);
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

    static void DrawText(UIDrawItem item, int height, FontAtlas font)
    {
        var runs = item.TextRuns!;
        float baseSize = item.FontSize > 0 ? item.FontSize : 14;
        // Lay the runs out line by line; each line is measured first so the alignment can place it.
        var lines = new List<List<(RichTextRun Run, string Text)>> { new() };
        foreach (var run in runs)
        {
            font.EnsureCodepoints(run.Text);
            var parts = run.Text.Split('\n');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) lines.Add([]);
                if (parts[i].Length > 0) lines[^1].Add((run, parts[i]));
            }
        }

        float lineHeight = baseSize * 1.2f * item.LineSpacing;
        float total = lineHeight * lines.Count;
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
        foreach (var line in lines)
        {
            float width = line.Sum(p => Raylib.MeasureTextEx(font.Font, p.Text, p.Run.Size ?? baseSize, 1f).X);
            float x = column switch
            {
                0 => r.x,
                1 => r.x + (r.width - width) * 0.5f,
                _ => r.x + r.width - width,
            };
            foreach (var (run, text) in line)
            {
                float size = run.Size ?? baseSize;
                var color = run.Color is EColor c ? RenderColors.ToColor(new EColor(c.r, c.g, c.b, c.a * item.Color.a)) : baseColor;
                var pos = new NVector2(x, y + (lineHeight - size * 1.2f) * 0.5f);
                Raylib.DrawTextEx(font.Font, text, pos, size, 1f, color);
                if (run.Bold) Raylib.DrawTextEx(font.Font, text, pos + new NVector2(0.8f, 0f), size, 1f, color);
                x += Raylib.MeasureTextEx(font.Font, text, size, 1f).X;
            }

            y += lineHeight;
        }
    }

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
