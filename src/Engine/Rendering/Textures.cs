namespace Engine;

/// <summary>The pixel formats a texture reports. Pixels are always kept as 32-bit RGBA.</summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    RGB24,
}

/// <summary>How reads outside a texture are answered: the nearest edge pixel, or the texture repeated.</summary>
public enum TextureWrapMode
{
    Clamp,
    Repeat,
}

/// <summary>
/// A 2D texture held in memory as 32-bit pixels, row by row from the bottom row (y = 0) up, as texture
/// coordinates run. Reads outside the texture follow <see cref="WrapMode"/> (clamped by default); writes outside it
/// are ignored. <see cref="Apply"/> marks the pixels changed for the window, which uploads a texture again when its
/// <see cref="Version"/> moves. PNG encoding and decoding are our own (<see cref="EncodeToPNG"/>, <see cref="LoadImage"/>);
/// there is no JPEG codec.
/// </summary>
public sealed class Texture2D
{
    Color32[] pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Format = format;
        MipChain = mipChain;
        pixels = new Color32[width * height];
    }

    public string Name { get; set; } = string.Empty;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; private set; }

    /// <summary>Recorded only: nothing here makes mipmaps.</summary>
    public bool MipChain { get; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Counts the calls of <see cref="Apply"/> and the loads: a drawer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) pixels[y * Width + x] = color;
    }

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public Color[] GetPixels() => [.. pixels.Select(p => (Color)p)];

    /// <summary>Replaces every pixel; the array must hold exactly width × height pixels, bottom row first.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.", nameof(colors));
        colors.CopyTo(pixels, 0);
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        SetPixels32([.. colors.Select(c => (Color32)c)]);
    }

    /// <summary>Fills the texture with one colour.</summary>
    public void Fill(Color32 color) => Array.Fill(pixels, color);

    /// <summary>
    /// The texture sampled bilinearly at the normalised coordinates (u, v): pixel centres lie at ((x + 0.5) / width,
    /// (y + 0.5) / height), and between them the four nearest pixels are blended; outside, <see cref="WrapMode"/> applies.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color a = GetPixel(x0, y0), b = GetPixel(x0 + 1, y0), c = GetPixel(x0, y0 + 1), d = GetPixel(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(a, b, tx), Color.LerpUnclamped(c, d, tx), ty);
    }

    /// <summary>Changes the size (and format); the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height, TextureFormat? format = null)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        if (format is TextureFormat f) Format = f;
        pixels = new Color32[width * height];
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => Version++;

    /// <summary>The texture as a PNG file (8-bit RGBA), top row first as image files run.</summary>
    public byte[] EncodeToPNG()
    {
        var rgba = new byte[pixels.Length * 4];
        for (int y = 0; y < Height; y++)
        {
            int row = (Height - 1 - y) * Width;
            for (int x = 0; x < Width; x++)
            {
                var p = pixels[y * Width + x];
                int o = (row + x) * 4;
                rgba[o] = p.r;
                rgba[o + 1] = p.g;
                rgba[o + 2] = p.b;
                rgba[o + 3] = p.a;
            }
        }

        return PngCodec.Encode(Width, Height, rgba);
    }

    /// <summary>
    /// Replaces size and pixels with a PNG image and applies them. A file that is not a PNG this reader takes (see
    /// <see cref="PngCodec"/>) leaves the texture as it was, logs a warning and answers false.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!PngCodec.TryDecode(data, out int w, out int h, out var rgba, out string error))
        {
            Log.Warning($"Texture '{Name}': the image was not loaded ({error}).");
            return false;
        }

        Width = w;
        Height = h;
        Format = TextureFormat.RGBA32;
        pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int row = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                int o = (row + x) * 4;
                pixels[y * w + x] = new Color32(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
            }
        }

        Version++;
        return true;
    }

    /// <summary>
    /// Copies the rectangle <paramref name="source"/> of the active render texture (<see cref="RenderTexture.Active"/>)
    /// into this texture with its lower-left corner at (<paramref name="destX"/>, <paramref name="destY"/>). Without an
    /// active render texture nothing is read (a warning says so). Parts outside either picture are skipped.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var from = RenderTexture.Active;
        if (from is null)
        {
            Log.Warning("ReadPixels: no render texture is active; nothing was read.");
            return;
        }

        int sx = (int)MathF.Round(source.x), sy = (int)MathF.Round(source.y);
        int w = (int)MathF.Round(source.width), h = (int)MathF.Round(source.height);
        var picture = from.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int fx = sx + x, fy = sy + y;
                if ((uint)fx >= (uint)from.Width || (uint)fy >= (uint)from.Height) continue;
                SetPixel32(destX + x, destY + y, picture[fy * from.Width + fx]);
            }
        }
    }

    int Index(int x, int y)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }

        return y * Width + x;
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > PngCodec.MaxSide || height > PngCodec.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} is not possible.");
    }
}

/// <summary>The formats a render texture can be made in (recorded; the window renders 8-bit RGBA).</summary>
public enum RenderTextureFormat
{
    ARGB32,
    Default,
    Depth,
}

/// <summary>
/// A copy of a render texture's picture held outside its CPU pixels (the window keeps the picture it rendered where
/// it drew it), which can be read back into those pixels.
/// </summary>
public interface IRenderTextureCopy
{
    /// <summary>Writes the copy's picture into <paramref name="bottomRowFirst"/> (the texture's pixels, bottom row first).</summary>
    void ReadBack(Span<Color32> bottomRowFirst);
}

/// <summary>
/// A picture a camera renders into instead of the screen (<see cref="Camera.TargetTexture"/>). It holds the last
/// picture as 32-bit pixels, bottom row first, which <see cref="Texture2D.ReadPixels"/> reads while it is
/// <see cref="Active"/>. The window fills it when it draws that camera; headless it stays as cleared. The window
/// may keep its picture to itself (<see cref="MarkDrawnElsewhere"/>): the pixels are then read back from it the
/// first time anything reads <see cref="Pixels"/>.
/// </summary>
public sealed class RenderTexture
{
    readonly Color32[] pixels;

    // The copy that holds a newer picture than the pixels, until they are read back from it.
    IRenderTextureCopy? unread;

    // The copy that holds the picture of the version it was given at.
    IRenderTextureCopy? copy;
    int copyVersion;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0 || width > PngCodec.MaxSide || height > PngCodec.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width}x{height} is not possible.");
        Width = width;
        Height = height;
        Depth = depth;
        Format = format;
        pixels = new Color32[width * height];
    }

    static RenderTexture() => ProcessState.RegisterInitialValues(typeof(RenderTexture));

    /// <summary>The render texture that reads and blits use, or null for the screen.</summary>
    public static RenderTexture? Active { get; set; }

    public string Name { get; set; } = string.Empty;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer (0, 16 or 24).</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public bool IsCreated { get; private set; }

    /// <summary>The last picture, bottom row first (read back first when a copy holds a newer one).</summary>
    public Color32[] Pixels
    {
        get
        {
            if (unread is { } from)
            {
                unread = null;
                from.ReadBack(pixels);
            }

            return pixels;
        }
    }

    /// <summary>Counts the pictures written into it, so a drawer knows when to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>The copy given by <see cref="MarkDrawnElsewhere"/> while it holds the current picture, else null.</summary>
    public IRenderTextureCopy? CurrentCopy => copy is not null && copyVersion == Version ? copy : null;

    public bool Create() => IsCreated = true;

    /// <summary>Frees the picture; it is made again when next rendered into.</summary>
    public void Release()
    {
        IsCreated = false;
        Forget();
        Array.Clear(pixels);
        if (ReferenceEquals(Active, this)) Active = null;
    }

    /// <summary>Stores a picture (the window calls this after rendering into it, unless it keeps its own copy).</summary>
    public void WritePixels(ReadOnlySpan<Color32> bottomRowFirst)
    {
        if (bottomRowFirst.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {bottomRowFirst.Length}.", nameof(bottomRowFirst));
        unread = null;
        bottomRowFirst.CopyTo(pixels);
        IsCreated = true;
        Version++;
    }

    /// <summary>
    /// Records a new picture that <paramref name="holder"/> holds and the pixels do not yet: it is the current picture
    /// until something writes the pixels, and they are read back from it when first read.
    /// </summary>
    public void MarkDrawnElsewhere(IRenderTextureCopy holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        unread = holder;
        copy = holder;
        IsCreated = true;
        Version++;
        copyVersion = Version;
    }

    /// <summary>
    /// Drops <paramref name="holder"/> as the picture's copy (its owner is freeing it), reading the picture back first
    /// if the pixels do not hold it yet.
    /// </summary>
    public void DetachCopy(IRenderTextureCopy holder)
    {
        if (!ReferenceEquals(copy, holder) && !ReferenceEquals(unread, holder)) return;
        if (ReferenceEquals(unread, holder)) _ = Pixels;
        Forget();
    }

    /// <summary>Sets every pixel to one colour, as a camera's clear does.</summary>
    public void Clear(Color32 color)
    {
        unread = null;
        Array.Fill(pixels, color);
        Version++;
    }

    void Forget()
    {
        unread = null;
        copy = null;
    }
}
