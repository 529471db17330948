using System.Buffers.Binary;

namespace Desktop.Tests;

/// <summary>A PNG file the game writes, read through the engine's own PNG reader into RGBA pixels, top row first.</summary>
public sealed class Png
{
    public int Width { get; private init; }

    public int Height { get; private init; }

    /// <summary>Row-major from the top row, 4 bytes a pixel.</summary>
    public byte[] Rgba { get; private init; } = [];

    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    public static Png Read(string path)
    {
        var texture = new Engine.Texture2D(1, 1);
        if (!texture.LoadImage(File.ReadAllBytes(path))) throw new InvalidDataException($"not a readable PNG file: {path}");
        int w = texture.Width, h = texture.Height;
        var pixels = texture.GetPixels32();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = pixels[(h - 1 - y) * w + x]; // the texture keeps its bottom row first
                int o = (y * w + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (p.r, p.g, p.b, p.a);
            }
        }

        return new Png { Width = w, Height = h, Rgba = rgba };
    }
}
