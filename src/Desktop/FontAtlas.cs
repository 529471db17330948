using System.Diagnostics;
using System.Numerics;
using System.Text;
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
    byte[] utf8 = new byte[256];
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

    /// <summary>The size of <paramref name="text"/> (a whole string or a part of one) drawn in this font.</summary>
    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 1f)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, spacing);
    }

    /// <summary>Draws <paramref name="text"/> (a whole string or a part of one) with its top left at <paramref name="position"/>.</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, float spacing = 1f)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(Font, (sbyte*)p, position, size, spacing, color);
    }

    /// <summary>The text as null-terminated UTF-8 in one buffer kept for every call, so drawing text allocates nothing.</summary>
    byte[] Utf8(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < most) utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
        return utf8;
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
