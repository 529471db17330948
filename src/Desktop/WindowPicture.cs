using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window's own render texture for an engine render texture: cameras render into it, the UI draws it as it is,
/// and the engine's pixels are read back from it only when something reads them.
/// </summary>
internal sealed class WindowPicture(int width, int height) : Engine.IRenderTextureCopy, IDisposable
{
    /// <summary>The GL render texture; its first row is the picture's bottom row, as the engine's pixels are.</summary>
    public RenderTexture2D Target { get; } = Raylib.LoadRenderTexture(width, height);

    public int Width { get; } = width;

    public int Height { get; } = height;

    public unsafe void ReadBack(Span<Engine.Color32> bottomRowFirst)
    {
        if (bottomRowFirst.Length != Width * Height) throw new ArgumentException($"Expected room for {Width * Height} pixels, got {bottomRowFirst.Length}.", nameof(bottomRowFirst));
        Image image = Raylib.LoadImageFromTexture(Target.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // The bytes are r, g, b, a per pixel: the layout of a 32-bit pixel.
            new ReadOnlySpan<Engine.Color32>(image.Data, Width * Height).CopyTo(bottomRowFirst);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Raylib.UnloadRenderTexture(Target);
}
