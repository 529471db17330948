using System.Diagnostics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// A font loaded from the shipped .otf with just the code points it has been asked to draw. The text
/// renderer rasterises glyphs only when the font loads, so new characters mean a reload: call
/// <see cref="EnsureCodepoints"/> with every string before drawing it. Needs an open window.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    readonly byte[] fontData;
    readonly string fileType;
    readonly GlyphSet glyphs;
    readonly Stopwatch clock = Stopwatch.StartNew();
    bool loaded;

    /// <summary>Loads the font file's bytes and builds the atlas with ASCII and <paramref name="initialText"/>.</summary>
    public FontAtlas(string path, int baseSize, string initialText = "", TimeSpan? minReloadInterval = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"font not found: {path}", path);
        fontData = File.ReadAllBytes(path);
        fileType = Path.GetExtension(path).ToLowerInvariant();
        if (fileType is not (".otf" or ".ttf")) throw new ArgumentException($"font must be .otf or .ttf: {path}", nameof(path));
        BaseSize = baseSize;
        glyphs = new GlyphSet(minReloadInterval ?? TimeSpan.FromSeconds(0.25));
        glyphs.Add(initialText);
        Rebuild();
    }

    public Font Font { get; private set; }

    public int BaseSize { get; }

    /// <summary>How many code points the current atlas was built with.</summary>
    public int GlyphCount => Font.GlyphCount;

    /// <summary>
    /// Makes sure the text's characters are in the atlas, reloading it when new ones appeared. Reloads
    /// are rate-limited; until the next one, new characters draw as the font's missing-glyph shape.
    /// </summary>
    public void EnsureCodepoints(string text)
    {
        glyphs.Add(text);
        if (glyphs.RebuildDue(clock.Elapsed.TotalSeconds)) Rebuild();
    }

    void Rebuild()
    {
        int[] codepoints = glyphs.TakeForBuild(clock.Elapsed.TotalSeconds);
        Font next = Raylib.LoadFontFromMemory(fileType, fontData, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(next) || next.GlyphCount != codepoints.Length)
        {
            if (Raylib.IsFontValid(next)) Raylib.UnloadFont(next);
            throw new InvalidOperationException($"the font could not be loaded ({codepoints.Length} code points)");
        }

        Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);
        if (loaded) Raylib.UnloadFont(Font);
        Font = next;
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.UnloadFont(Font);
        loaded = false;
    }
}
