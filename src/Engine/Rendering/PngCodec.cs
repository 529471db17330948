/*
 * Converts between raw RGBA pixels and PNG bytes held wholly in memory. Encode puts a filter byte
 * before each row, compresses the rows as one zlib stream and frames the result through
 * WriteChunk. TryDecode goes the other way: it walks the chunks and collects the IDAT data, checks
 * the header, inflates everything, then undoes the row filters and widens each pixel to RGBA. Bad
 * input is reported through Fail as a reason and a false result. No state is kept between calls,
 * and both directions use the same checksum helper.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine;

/// <summary>
/// Our own small PNG writer and reader. Writes 8-bit RGBA, non-interlaced, one unfiltered row after another.
/// Reads 8-bit greyscale, grey with alpha, RGB, RGBA and palette images (with a transparency chunk), all five row
/// filters, non-interlaced; anything else, a bad checksum or truncated data is refused. Pixels are RGBA bytes in the
/// file's row order (top row first).
/// </summary>
internal static class PngCodec
{
    /// <summary>The largest side and pixel count accepted, so a hostile header cannot ask for a huge allocation.</summary>
    public const int MaxSide = 16384;
    /// <summary>
    /// This is tighter than MaxSide squared: 16384 x 4096 just fits, 16384 x 4097 does not. At four
    /// bytes a pixel it caps a decoded image at 268,435,456 bytes, so the int offsets computed in
    /// TryDecode cannot overflow.
    /// </summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// The span must hold at least width * height * 4 bytes, or slicing a row throws; bytes beyond
    /// that are ignored.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaTopDown)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filtering, no interlace
        WriteChunk(output, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            // Disposing this stream writes the last compressed block and the zlib trailer, so it
            // must close before the compressed length is read; leaveOpen keeps the memory stream
            // usable afterwards.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // row filter: none
                    z.Write(rgbaTopDown.Slice(y * stride, stride));
                }
            }

            // GetBuffer exposes the whole backing array, which can be longer than what was
            // written, hence the cut to Length.
            WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>Decodes a PNG into RGBA bytes, or answers false with the reason.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out int width, out int height, out byte[] rgbaTopDown, out string error)
    {
        // Set first so that every early return has its outputs assigned. After a failure the
        // pixels stay empty, but width and height may already hold the header's values.
        width = height = 0;
        rgbaTopDown = [];
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) return Fail("not a PNG file", out error);

        int depth = 0, colourType = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        bool ended = false;
        // Twelve bytes is the smallest chunk: length, type and checksum of four bytes each, with
        // no data.
        for (int at = 8; at + 12 <= file.Length;)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            // The loop condition keeps the right side from being negative. Passing this test also
            // proves that the length fits an int, which the casts below rely on.
            if (length > file.Length - at - 12) return Fail("truncated chunk", out error);
            // The checksum covers the type and the data but not the length field, so those two are
            // sliced together.
            var typeAndData = file.Slice(at + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            if (Crc(typeAndData) != crc) return Fail("bad chunk checksum", out error);
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            at += 12 + (int)length;
            // Chunk types not listed are skipped once their checksum has passed. Image data may be
            // split over several IDAT chunks, which are joined here into one zlib stream.
            switch (type)
            {
                case "IHDR":
                    if (data.Length != 13) return Fail("bad header", out error);
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    colourType = data[9];
                    interlace = data[12];
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            if (ended) break;
        }

        if (colourType < 0) return Fail("no header", out error);
        // Runs before any pixel buffer is allocated; the product is taken as long because two
        // large header values would overflow an int.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels) return Fail($"unsupported size {width}x{height}", out error);
        if (depth != 8) return Fail($"bit depth {depth} is not read", out error);
        if (interlace != 0) return Fail("interlaced images are not read", out error);
        // At 8 bits a channel this is also the bytes per pixel; a palette pixel is one index byte.
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0) return Fail($"colour type {colourType} is not read", out error);
        if (colourType == 3 && palette is null) return Fail("palette image without a palette", out error);

        int stride = width * channels;
        // Each row carries one leading filter byte: a 2 x 2 RGB image has a stride of 6 and needs
        // 14 bytes.
        var raw = new byte[(long)height * (stride + 1)];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full or the stream ends.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }

            if (read < raw.Length) return Fail("truncated image data", out error);
        }
        catch (InvalidDataException ex)
        {
            return Fail("bad image data: " + ex.Message, out error);
        }

        var rgba = new byte[(long)width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, so the next one sees unfiltered bytes.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = raw[start];
            // Leaves only 4 for the default arm of the filter switch below.
            if (filter > 4) return Fail($"unknown row filter {filter}", out error);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left neighbours, one whole pixel back rather than one
                // byte; those outside the image count as 0.
                int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                int x = raw[start + 1 + i];
                // The cast keeps the low eight bits, as the filters work modulo 256: 200 + 100
                // gives 44.
                row[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    _ => x + Paeth(a, b, c),
                });
            }

            for (int px = 0; px < width; px++)
            {
                int o = (y * width + px) * 4, s = px * channels;
                switch (colourType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = row[s]; rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = row[s]; rgba[o + 3] = row[s + 1]; break;
                    case 2: rgba[o] = row[s]; rgba[o + 1] = row[s + 1]; rgba[o + 2] = row[s + 2]; rgba[o + 3] = 255; break;
                    case 6: rgba[o] = row[s]; rgba[o + 1] = row[s + 1]; rgba[o + 2] = row[s + 2]; rgba[o + 3] = row[s + 3]; break;
                    default:
                        int index = row[s];
                        if (index * 3 + 2 >= palette!.Length) return Fail("palette index out of range", out error);
                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[index * 3 + 1];
                        rgba[o + 2] = palette[index * 3 + 2];
                        // The transparency chunk may be shorter than the palette; entries past its
                        // end are opaque.
                        rgba[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                }
            }

            (previous, row) = (row, previous);
        }

        rgbaTopDown = rgba;
        error = string.Empty;
        return true;
    }

    static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, without type or checksum.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeAndData = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData.AsSpan(4));
        output.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndData));
        output.Write(word);
    }

    static uint Crc(ReadOnlySpan<byte> bytes) => Crc32.ComputeUnsigned(bytes);
}
