using Engine;

namespace MyCommon;

/// <summary>
/// Copies, resizes, saves, screen captures and overlays of 2D textures. Results are new textures, except the
/// operations that write into their <c>source</c> (<see cref="CaptureScreen"/>, <see cref="Overlay(Texture2D, Texture2D, int, int, int, int)"/>).
/// </summary>
public static class Texture2DExtension
{
    /// <summary>Writes the texture to <paramref name="path"/>, replacing the file: as JPEG when the path ends with
    /// ".jpg" or ".jpeg" (in any letter case), else as PNG.</summary>
    public static void Save(this Texture2D tex, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase))
            tex.SaveToJPG(path);
        else
            tex.SaveToPNG(path);
    }

    /// <summary>Writes the texture to <paramref name="path"/> as JPEG (the encoder's default quality).</summary>
    public static void SaveToJPG(this Texture2D tex, string path)
    {
        ArgumentNullException.ThrowIfNull(tex);
        File.WriteAllBytes(path, JpegEncoder.Encode(tex.Width, tex.Height, tex.GetPixels32()));
    }

    /// <summary>Writes the texture to <paramref name="path"/> as PNG.</summary>
    public static void SaveToPNG(this Texture2D tex, string path)
    {
        ArgumentNullException.ThrowIfNull(tex);
        File.WriteAllBytes(path, tex.EncodeToPNG());
    }

    /// <summary>A new 32-bit RGBA texture of the same size with the source's pixels, applied.</summary>
    public static Texture2D NewCopy(this Texture2D tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var copy = new Texture2D(tex.Width, tex.Height);
        copy.SetPixels32(tex.GetPixels32());
        copy.Apply();
        return copy;
    }

    /// <summary>
    /// A new texture of the given size in the source's format, without mipmaps, whose pixel (x, y) is the source
    /// sampled bilinearly at (x ÷ width, y ÷ height); applied. At the source's own size it is <see cref="NewCopy"/>.
    /// </summary>
    public static Texture2D GetResized(this Texture2D tex, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (tex.Width == width && tex.Height == height) return tex.NewCopy();
        var resized = new Texture2D(width, height, tex.Format, false);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) resized.SetPixel(x, y, tex.GetPixelBilinear(x / (float)width, y / (float)height));
        }

        resized.Apply();
        return resized;
    }

    /// <summary><see cref="GetResized"/> to the size times the factors, rounded to the nearest whole number.</summary>
    public static Texture2D GetScaled(this Texture2D tex, float scaleX, float scaleY)
    {
        ArgumentNullException.ThrowIfNull(tex);
        return tex.GetResized(Mathf.RoundToInt(tex.Width * scaleX), Mathf.RoundToInt(tex.Height * scaleY));
    }

    /// <summary>Reads <paramref name="fromRect"/> of the current render target into <paramref name="source"/> at
    /// (<paramref name="toX"/>, <paramref name="toY"/>) and applies it.</summary>
    public static void CaptureScreen(this Texture2D source, Rect fromRect, int toX, int toY)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.ReadPixels(fromRect, toX, toY);
        source.Apply();
    }

    /// <summary><see cref="Overlay(Texture2D, Texture2D, int, int, int, int)"/> at the target's own size.</summary>
    public static void Overlay(this Texture2D source, Texture2D target, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(target);
        source.Overlay(target, x, y, target.Width, target.Height);
    }

    /// <summary>
    /// Blends <paramref name="target"/>, brought to width × height (a resized copy; the caller's texture is untouched),
    /// onto <paramref name="source"/> with the target's pixel (0, 0) at (x, y): each covered source pixel moves towards
    /// the target pixel by the target's alpha (limited to 0 … 1), on all four channels. Then the source is applied.
    /// </summary>
    public static void Overlay(this Texture2D source, Texture2D target, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (target.Width != width || target.Height != height) target = target.GetResized(width, height);
        for (int i = y; i < y + target.Height; i++)
        {
            for (int j = 0; j < target.Width; j++)
            {
                var s = source.GetPixel(x + j, i);
                var t = target.GetPixel(j, i - y);
                source.SetPixel(x + j, i, s + (t - s) * Mathf.Clamp01(t.a));
            }
        }

        source.Apply();
    }
}
