/*
 * Checks the texture helpers that copy, resize, scale, overlay, save and capture, mostly by
 * comparing pixel bytes with values worked out by hand. Gradient and Solid build the inputs. Files
 * go into a TempFolder that belongs to one test, since xUnit makes a new instance per test and
 * disposes it afterwards. A rise in Version is taken as the sign that a helper applied its pixel
 * changes. The capture test sits in a class of its own on ProcessTest and must put back the active
 * render texture it replaces.
 */
using Engine;
using Game.Tests.Shell;
using MyCommon;

namespace Game.Tests.Common;

public sealed class TextureTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Red follows the column, green the row, and alpha drops by one per column, so a shifted or
    /// swapped pixel shows up. The byte casts wrap: column 7 gives 280, stored as 24.
    /// </summary>
    static Texture2D Gradient(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        var tex = new Texture2D(width, height, format);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) tex.SetPixel32(x, y, new Color32((byte)(x * 40), (byte)(y * 40), 200, (byte)(255 - x)));
        }

        return tex;
    }

    static Texture2D Solid(int width, int height, Color32 colour)
    {
        var tex = new Texture2D(width, height);
        tex.Fill(colour);
        return tex;
    }

    [Fact]
    public void A_copy_is_a_new_applied_rgba_texture_with_the_same_pixels()
    {
        // The source is ARGB32 so that the RGBA32 result proves the copy does not take over the
        // source's format.
        var source = Gradient(3, 2, TextureFormat.ARGB32);
        var copy = source.NewCopy();

        Assert.NotSame(source, copy);
        Assert.Equal((3, 2, TextureFormat.RGBA32), (copy.Width, copy.Height, copy.Format));
        Assert.Equal(source.GetPixels32(), copy.GetPixels32());
        Assert.True(copy.Version > 0);
        // Writing to the copy and then reading the source shows that the two do not share pixels;
        // the expected colour is what Gradient puts at column 0, row 0.
        copy.SetPixel32(0, 0, new Color32(1, 2, 3, 4));
        Assert.Equal(new Color32(0, 0, 200, 255), source.GetPixel32(0, 0));
    }

    [Fact]
    public void Resizing_to_the_same_size_gives_a_distinct_copy()
    {
        var source = Gradient(4, 3);
        // An unchanged size must not be short-cut by returning the source itself, or a caller that
        // edits the result would edit the source too.
        var same = source.GetResized(4, 3);
        Assert.NotSame(source, same);
        Assert.Equal(source.GetPixels32(), same.GetPixels32());
    }

    [Fact]
    public void Resizing_samples_bilinearly_at_x_over_width()
    {
        var source = new Texture2D(2, 1, TextureFormat.ARGB32);
        source.SetPixel32(0, 0, new Color32(0, 0, 0, 255));
        source.SetPixel32(1, 0, new Color32(255, 255, 255, 255));

        // In source pixels the four samples lie at u * 2 - 0.5, that is -0.5, 0, 0.5 and 1. The
        // first is held at the edge, and the third is 127.5, stored as 128.
        var wide = source.GetResized(4, 2);

        // Unlike NewCopy, resizing keeps the source's format, here ARGB32.
        Assert.Equal((4, 2, TextureFormat.ARGB32, false), (wide.Width, wide.Height, wide.Format, wide.MipChain));
        // u = 0, 0.25, 0.5, 0.75: before the first centre, on it, halfway, on the second centre.
        Assert.Equal(new byte[] { 0, 0, 128, 255 }, Enumerable.Range(0, 4).Select(x => wide.GetPixel32(x, 1).r).ToArray());
        Assert.True(wide.Version > 0);
        Assert.Equal((2, 1), (source.Width, source.Height));
    }

    /// <summary>
    /// The second row scales the axes in opposite directions, 4 * 0.25 = 1 and 4 * 2 = 8, so mixing
    /// up the two factors would fail.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 1.5f, 0.5f, 8, 2)] // 7.5 and 1.5 round to the even neighbour
    [InlineData(4, 4, 0.25f, 2f, 1, 8)]
    [InlineData(10, 10, 1f, 1f, 10, 10)]
    public void Scaling_rounds_the_new_size_to_the_nearest(int w, int h, float sx, float sy, int ew, int eh)
    {
        var scaled = Gradient(w, h).GetScaled(sx, sy);
        Assert.Equal((ew, eh), (scaled.Width, scaled.Height));
    }

    [Fact]
    public void Overlay_blends_the_target_by_its_alpha_onto_the_source()
    {
        var source = Solid(4, 4, new Color32(0, 0, 255, 255));
        var target = new Texture2D(2, 2);
        // The four target pixels cover opaque, clear and half alpha, and the green one in the far
        // corner would land elsewhere if the axes were swapped.
        target.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        target.SetPixel32(1, 0, new Color32(255, 0, 0, 0));
        target.SetPixel32(0, 1, new Color32(255, 0, 0, 128));
        target.SetPixel32(1, 1, new Color32(0, 255, 0, 255));
        var targetBefore = target.GetPixels32();
        int version = source.Version;

        // Target pixel (x, y) lands on source pixel (1 + x, 2 + y), so only columns 1 to 2 of rows
        // 2 to 3 may change.
        source.Overlay(target, 1, 2);

        Assert.Equal(new Color32(255, 0, 0, 255), source.GetPixel32(1, 2)); // opaque: the target
        Assert.Equal(new Color32(0, 0, 255, 255), source.GetPixel32(2, 2)); // transparent: unchanged
        // With a = 128 / 255, red is 255a = 128, blue is 255(1 - a) = 127, and alpha is 128a +
        // 255(1 - a), about 191.25, stored as 191.
        Assert.Equal(new Color32(128, 0, 127, 191), source.GetPixel32(1, 3)); // half: every channel, alpha too
        Assert.Equal(new Color32(0, 255, 0, 255), source.GetPixel32(2, 3));
        // These points lie outside the covered square, some right beside it, to catch an overlay
        // that is shifted or too large.
        foreach (var (x, y) in new[] { (0, 0), (1, 1), (3, 2), (0, 3), (3, 3) })
            Assert.Equal(new Color32(0, 0, 255, 255), source.GetPixel32(x, y));
        Assert.Equal(targetBefore, target.GetPixels32());
        Assert.True(source.Version > version);
    }

    [Fact]
    public void Overlay_to_another_size_resizes_a_copy_of_the_target()
    {
        var source = Solid(4, 4, new Color32(0, 0, 0, 255));
        var target = Solid(1, 1, new Color32(255, 255, 255, 255));

        // The single white pixel is stretched to 2 by 3 and placed at (2, 0), so it covers columns
        // 2 to 3 of rows 0 to 2 and leaves row 3 black.
        source.Overlay(target, 2, 0, 2, 3);

        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
                Assert.Equal(x >= 2 && y < 3 ? (byte)255 : (byte)0, source.GetPixel32(x, y).r);
        }

        // The stretching must happen on a copy; the caller's target stays 1 by 1.
        Assert.Equal((1, 1), (target.Width, target.Height));
    }

    [Fact]
    public void Overlay_past_the_edge_writes_only_what_lies_inside()
    {
        var source = Solid(2, 2, new Color32(0, 0, 0, 255));
        // Only target pixel (0, 0) falls inside, on source pixel (1, 1), which is index 1 * 2 + 1
        // = 3 in the pixel array.
        source.Overlay(Solid(2, 2, new Color32(255, 255, 255, 255)), 1, 1);
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, source.GetPixels32().Select(p => p.r).ToArray());
    }

    /// <summary>
    /// Only the last extension counts, in any case, and any name here without a JPEG ending, even
    /// one with no extension, is written as PNG.
    /// </summary>
    [Theory]
    [InlineData("shot.jpg", true)]
    [InlineData("shot.JPEG", true)]
    [InlineData("shot.Jpeg", true)]
    [InlineData("shot.png.jpg", true)]
    [InlineData("shot.jpg.png", false)]
    [InlineData("shot.png", false)]
    [InlineData("shot", false)]
    public void Save_picks_the_encoding_from_the_path(string name, bool jpeg)
    {
        string path = Path.Combine(folder.Path, name);
        File.WriteAllBytes(path, new byte[100_000]); // a larger old file is replaced, not overwritten in part

        Gradient(19, 11).Save(path);

        var bytes = File.ReadAllBytes(path);
        // AssertJpeg reads the end marker from the last two bytes, so zeros left over from the
        // larger old file would fail it.
        if (jpeg)
            AssertJpeg(bytes, 19, 11);
        else
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [Fact]
    public void The_fixed_encodings_ignore_the_path()
    {
        var tex = Gradient(8, 8);
        // The extensions are crossed on purpose: a helper that chose its encoding from the path
        // would write the wrong format to both files.
        string png = Path.Combine(folder.Path, "a.jpg");
        string jpg = Path.Combine(folder.Path, "b.png");
        tex.SaveToPNG(png);
        tex.SaveToJPG(jpg);

        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(File.ReadAllBytes(png)));
        // PNG is lossless, so every pixel must come back, alpha included. JPEG is lossy, so for
        // that file only the structure is checked.
        Assert.Equal(tex.GetPixels32(), loaded.GetPixels32());
        AssertJpeg(File.ReadAllBytes(jpg), 8, 8);
    }

    [Fact]
    public void Saving_where_no_folder_exists_fails_with_the_file_error()
    {
        // The folder named missing is not created, so Save must neither create it nor hide the
        // error. Assert.Throws accepts only this exact exception type.
        string path = Path.Combine(folder.Path, "missing", "shot.png");
        Assert.Throws<DirectoryNotFoundException>(() => Gradient(2, 2).Save(path));
    }

    /// <summary>A baseline JPEG: start marker, the frame header with the picture's size and three components,
    /// the scan, and the end marker.</summary>
    static void AssertJpeg(byte[] bytes, int width, int height)
    {
        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, bytes[..3]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, bytes[^2..]);
        // After the two marker bytes come a two-byte segment length, the bits per sample at offset
        // 4, then height, width and the component count.
        int sof = IndexOf(bytes, 0xFF, 0xC0);
        Assert.True(sof > 0, "no baseline frame header");
        Assert.Equal(8, bytes[sof + 4]);
        // Sizes are stored high byte first, with height before width, so a height of 11 is the
        // bytes 0 and 11.
        Assert.Equal(height, (bytes[sof + 5] << 8) | bytes[sof + 6]);
        Assert.Equal(width, (bytes[sof + 7] << 8) | bytes[sof + 8]);
        Assert.Equal(3, bytes[sof + 9]);
        Assert.True(IndexOf(bytes, 0xFF, 0xDA) > sof, "no scan after the frame header");
    }

    /// <summary>
    /// Returns the index of the first adjacent pair a, b, or -1 if there is none. The bound i + 1
    /// keeps the second read inside the array, so an array shorter than two bytes also gives -1.
    /// </summary>
    static int IndexOf(byte[] bytes, byte a, byte b)
    {
        for (int i = 0; i + 1 < bytes.Length; i++)
        {
            if (bytes[i] == a && bytes[i + 1] == b) return i;
        }

        return -1;
    }
}

/// <summary>Screen capture reads the active render texture, which is process-wide.</summary>
public sealed class ScreenCaptureTests : ProcessTest
{
    [Fact]
    public void Capture_copies_a_rectangle_of_the_render_target_and_applies()
    {
        var screen = new RenderTexture(4, 4, 0);
        var picture = new Color32[16];
        for (int i = 0; i < 16; i++) picture[i] = new Color32((byte)i, 0, 0, 255);
        screen.WritePixels(picture);
        // The old target is kept so that the finally block can restore it even when an assertion
        // fails; otherwise later code would read this test's screen.
        var previous = RenderTexture.Active;
        RenderTexture.Active = screen;
        try
        {
            var shot = new Texture2D(3, 3);
            int version = shot.Version;

            // The rectangle starts at screen pixel (1, 2) and is 2 by 2; its first pixel goes to
            // (1, 0) of the texture. That pixel holds 1 + 4 * 2 = 9, and the row above it starts
            // at 13.
            shot.CaptureScreen(new Rect(1, 2, 2, 2), 1, 0);

            // Screen pixel (x, y) holds x + 4y.
            Assert.Equal((byte)9, shot.GetPixel32(1, 0).r);
            Assert.Equal((byte)10, shot.GetPixel32(2, 0).r);
            Assert.Equal((byte)13, shot.GetPixel32(1, 1).r);
            Assert.Equal((byte)14, shot.GetPixel32(2, 1).r);
            // Pixels outside the copied rectangle keep the zero value of the new texture.
            Assert.Equal(new Color32(0, 0, 0, 0), shot.GetPixel32(0, 0));
            Assert.True(shot.Version > version);
        }
        finally
        {
            RenderTexture.Active = previous;
        }
    }
}
