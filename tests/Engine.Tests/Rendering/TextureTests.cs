namespace Engine.Tests.Rendering;

public sealed class TextureTests : ProcessTest
{
    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Clear = new(0, 0, 0, 0), Half = new(10, 200, 30, 128);

    static Texture2D TwoByTwo()
    {
        // Bottom row: red, blue; top row: transparent, half-transparent green.
        var t = new Texture2D(2, 2);
        t.SetPixel32(0, 0, Red);
        t.SetPixel32(1, 0, Blue);
        t.SetPixel32(0, 1, Clear);
        t.SetPixel32(1, 1, Half);
        return t;
    }

    [Fact]
    public void Pixels_are_set_and_read_and_outside_reads_follow_the_wrap_mode()
    {
        var t = TwoByTwo();
        Assert.Equal(Half, t.GetPixel32(1, 1));
        Assert.Equal((Color)Blue, t.GetPixel(1, 0));
        Assert.Equal([Red, Blue, Clear, Half], t.GetPixels32());

        t.SetPixel32(5, 0, Half); // outside: ignored
        t.SetPixel32(-1, 0, Half);
        Assert.Equal([Red, Blue, Clear, Half], t.GetPixels32());

        Assert.Equal(Blue, t.GetPixel32(9, -3)); // clamped to (1, 0)
        t.WrapMode = TextureWrapMode.Repeat;
        Assert.Equal(Half, t.GetPixel32(-1, 3)); // (1, 1)

        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Theory]
    // u, v, expected r, g, b, a (the 2×2 texture: centres at 0.25 and 0.75)
    [InlineData(0.25f, 0.25f, 1f, 0f, 0f, 1f)]
    [InlineData(0.75f, 0.25f, 0f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)] // clamped at the edge
    [InlineData(0.5f, 0.5f, 0.2598039f, 0.1960784f, 0.2794118f, 0.6254902f)] // the mean of all four
    public void Bilinear_sampling_blends_the_four_nearest_pixel_centres(float u, float v, float r, float g, float b, float a)
    {
        var c = TwoByTwo().GetPixelBilinear(u, v);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void A_png_encoded_and_loaded_again_gives_the_same_pixels_and_size()
    {
        var source = new Texture2D(5, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                source.SetPixel32(x, y, new Color32((byte)(x * 50), (byte)(y * 100), (byte)(x * y * 17), (byte)(255 - x * 40)));

        byte[] png = source.EncodeToPNG();
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);

        var loaded = new Texture2D(1, 1);
        int version = loaded.Version;
        Assert.True(loaded.LoadImage(png));
        Assert.Equal((5, 3), (loaded.Width, loaded.Height));
        Assert.Equal(source.GetPixels32(), loaded.GetPixels32());
        Assert.True(loaded.Version > version);
    }

    [Fact]
    public void The_png_file_holds_the_top_row_first()
    {
        var t = TwoByTwo();
        var loaded = new Texture2D(1, 1);
        loaded.LoadImage(t.EncodeToPNG());
        Assert.Equal(Red, loaded.GetPixel32(0, 0));

        // Decoding with the file's own row order: the first row in the file is the texture's top row.
        Assert.True(PngFile.TopLeft(t.EncodeToPNG()) == Clear);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not a png")]
    [InlineData("bad checksum")]
    [InlineData("truncated")]
    [InlineData("huge header")]
    public void A_bad_file_leaves_the_texture_as_it_was_and_answers_false(string fault)
    {
        byte[] good = TwoByTwo().EncodeToPNG();
        byte[] data = fault switch
        {
            "empty" => [],
            "not a png" => "GIF89a......"u8.ToArray(),
            "bad checksum" => Corrupt(good, 20),
            "truncated" => good[..(good.Length - 20)],
            _ => HugeHeader(good),
        };

        var t = new Texture2D(3, 1);
        t.SetPixel32(2, 0, Half);
        using var log = new LogCapture();
        Assert.False(t.LoadImage(data));
        Assert.Equal((3, 1), (t.Width, t.Height));
        Assert.Equal(Half, t.GetPixel32(2, 0));
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning);
    }

    [Fact]
    public void ReadPixels_copies_from_the_active_render_texture()
    {
        var rt = new RenderTexture(4, 4, 24);
        rt.Clear(Blue);
        var picture = rt.Pixels.ToArray();
        picture[1 * 4 + 2] = Red; // (2, 1)
        rt.WritePixels(picture);
        var t = new Texture2D(2, 2);

        ReadWhileActive(rt, t, new Rect(2, 1, 2, 2));

        Assert.Equal([Red, Blue, Blue, Blue], t.GetPixels32());
        Assert.True(rt.IsCreated);
        Assert.Equal((4, 4, 24), (rt.Width, rt.Height, rt.Depth));
    }

    static void ReadWhileActive(RenderTexture rt, Texture2D into, Rect source)
    {
        RenderTexture.Active = rt;
        try
        {
            into.ReadPixels(source, 0, 0);
        }
        finally
        {
            RenderTexture.Active = null;
        }
    }

    /// <summary>A picture held elsewhere: counts its read-backs and gives a fixed colour.</summary>
    sealed class HeldPicture(Color32 color) : IRenderTextureCopy
    {
        public int Reads { get; private set; }

        public void ReadBack(Span<Color32> bottomRowFirst)
        {
            Reads++;
            bottomRowFirst.Fill(color);
        }
    }

    [Fact]
    public void A_picture_drawn_elsewhere_is_read_back_once_on_the_first_read_and_only_while_no_write_replaced_it()
    {
        var rt = new RenderTexture(2, 2, 24);
        var held = new HeldPicture(Red);
        rt.MarkDrawnElsewhere(held);
        Assert.Equal((0, 1, true), (held.Reads, rt.Version, rt.IsCreated));
        Assert.Same(held, rt.CurrentCopy);

        // Read through ReadPixels, then directly: one read-back serves both, and the copy stays the current picture.
        var t = new Texture2D(1, 1);
        ReadWhileActive(rt, t, new Rect(1, 1, 1, 1));

        Assert.Equal(Red, t.GetPixel32(0, 0));
        Assert.All(rt.Pixels, p => Assert.Equal(Red, p));
        Assert.Equal(1, held.Reads);
        Assert.Same(held, rt.CurrentCopy);

        // A write or clear after a new picture replaces it unread, and the copy is no longer current.
        rt.MarkDrawnElsewhere(held);
        rt.WritePixels([Blue, Blue, Blue, Blue]);
        Assert.Equal((1, Blue), (held.Reads, rt.Pixels[0]));
        Assert.Null(rt.CurrentCopy);
        rt.MarkDrawnElsewhere(held);
        rt.Clear(Half);
        Assert.Equal((1, Half), (held.Reads, rt.Pixels[3]));

        // Detaching the copy reads a picture the pixels have not got yet, then forgets the copy.
        rt.MarkDrawnElsewhere(held);
        rt.DetachCopy(held);
        Assert.Equal((2, Red), (held.Reads, rt.Pixels[0]));
        Assert.Null(rt.CurrentCopy);
        rt.DetachCopy(held);
        Assert.Equal(2, held.Reads);
    }

    static byte[] Corrupt(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    // A header that claims 100000 × 100000 pixels, with its checksum mended so only the size is at fault.
    static byte[] HugeHeader(byte[] file)
    {
        var copy = (byte[])file.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), 100000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), 100000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), PngFile.Crc(copy.AsSpan(12, 17)));
        return copy;
    }

    /// <summary>Reads a PNG file the plain way, independent of the texture's row order.</summary>
    static class PngFile
    {
        public static Color32 TopLeft(byte[] file)
        {
            // The single IDAT chunk of our writer follows the 33 bytes of signature and header.
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(33));
            using var z = new System.IO.Compression.ZLibStream(new MemoryStream(file, 41, length), System.IO.Compression.CompressionMode.Decompress);
            var row = new byte[5];
            z.ReadExactly(row);
            return new Color32(row[1], row[2], row[3], row[4]);
        }

        public static uint Crc(ReadOnlySpan<byte> bytes)
        {
            uint c = 0xFFFFFFFFu;
            foreach (byte b in bytes)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            return ~c;
        }
    }
}
