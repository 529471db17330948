/*
 * Encode checks its arguments, scales the two quantisation tables and writes the headers, then
 * walks the picture in 8×8 blocks, left to right and top to bottom. For each block it converts the
 * pixels and calls EncodeBlock for Y, Cb and Cr in that order, which is the component order the
 * headers announce. EncodeBlock transforms, quantises and Huffman-codes one block, returning its
 * DC value as the prediction for the next block of that component. A single BitWriter carries
 * leftover bits from block to block, so the headers must be in the stream before the first block
 * and Flush must run before the end marker. The static tables feed both the headers and the
 * coding, so a decoder reads with the values used to write.
 */
using Engine;

namespace MyCommon;

/// <summary>
/// A baseline JPEG writer (8-bit, YCbCr without subsampling, the standard Huffman tables and the standard quantisation
/// tables at quality 75) for pictures held as 32-bit pixels bottom row first. Alpha is dropped: JPEG has none.
/// </summary>
internal static class JpegEncoder
{
    /// <summary>The quality the standard tables are scaled to when none is asked for.</summary>
    public const int DefaultQuality = 75;

    /// <summary>
    /// Maps position k of the zigzag scan to its row-major index in the block: ZigZag[2] is 8,
    /// which is row 1, column 0. The headers and EncodeBlock both go through this map.
    /// </summary>
    static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5,
        12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51,
        58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Kept in row-major order like the coefficients; only WriteHeaders reorders it for the file.
    /// ScaleQuant leaves these values unchanged at quality 50.
    /// </summary>
    static readonly byte[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55,
        14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92,
        49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    static readonly byte[] ChromaQuant =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99,
        24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// Entry i is the number of codes that are i + 1 bits long. The counts must add up to the
    /// length of the matching value list, here 12, because HuffmanTable and the header both pair
    /// them up.
    /// </summary>
    static readonly byte[] DcLumaCounts = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    static readonly byte[] DcChromaCounts = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    static readonly byte[] AcLumaCounts = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    static readonly byte[] AcLumaValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    static readonly byte[] AcChromaCounts = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
    static readonly byte[] AcChromaValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    // cos((2x + 1) u π / 16) with the 1/√2 factor of u = 0 folded in, for the forward transform.
    static readonly float[] Cosines = MakeCosines();

    /// <summary>
    /// Code and bit length for each symbol, indexed by the symbol itself. A symbol absent from the
    /// value list keeps length 0, and BitWriter would then write nothing for it.
    /// </summary>
    sealed class HuffmanTable
    {
        public readonly ushort[] Codes = new ushort[256];
        public readonly byte[] Sizes = new byte[256];

        public HuffmanTable(byte[] counts, byte[] values)
        {
            int code = 0, k = 0;
            for (int length = 1; length <= 16; length++)
            {
                // Codes of one length are consecutive, and the shift after the loop moves on to
                // the next length. For DcLumaCounts, value 0 gets 00, values 1 to 5 get 010 to
                // 110, and value 6 gets 1110.
                for (int i = 0; i < counts[length - 1]; i++, k++)
                {
                    Codes[values[k]] = (ushort)code++;
                    Sizes[values[k]] = (byte)length;
                }

                code <<= 1;
            }
        }
    }

    /// <summary>
    /// Static initialisers run in textual order, so these four must stay below the count and value
    /// arrays they read.
    /// </summary>
    static readonly HuffmanTable DcLuma = new(DcLumaCounts, DcValues);
    static readonly HuffmanTable DcChroma = new(DcChromaCounts, DcValues);
    static readonly HuffmanTable AcLuma = new(AcLumaCounts, AcLumaValues);
    static readonly HuffmanTable AcChroma = new(AcChromaCounts, AcChromaValues);

    /// <summary>The picture as a JPEG file; <paramref name="bottomRowFirst"/> holds width × height pixels.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> bottomRowFirst, int quality = DefaultQuality)
    {
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535)
            throw new ArgumentOutOfRangeException(nameof(width), $"A JPEG of {width}x{height} is not possible.");
        if (bottomRowFirst.Length != width * height)
            throw new ArgumentException($"Expected {width * height} pixels, got {bottomRowFirst.Length}.", nameof(bottomRowFirst));
        // Both scaled tables go to the headers and to EncodeBlock; dividing by other values than
        // those written would decode to wrong colours.
        var luma = ScaleQuant(LumaQuant, quality);
        var chroma = ScaleQuant(ChromaQuant, quality);

        using var output = new MemoryStream();
        WriteHeaders(output, width, height, luma, chroma);
        var bits = new BitWriter(output);
        // Allocated once outside the loops, because stack memory is released only when the method
        // returns. EncodeBlock overwrites the block it is given, so all three are refilled for
        // each block.
        Span<float> y = stackalloc float[64], cb = stackalloc float[64], cr = stackalloc float[64];
        Span<float> scratch = stackalloc float[64];
        int dcY = 0, dcCb = 0, dcCr = 0;
        for (int by = 0; by < height; by += 8)
        {
            for (int bx = 0; bx < width; bx += 8)
            {
                for (int i = 0; i < 64; i++)
                {
                    // Image rows run top down; the pixels are stored bottom row first. Edges repeat the last pixel.
                    int px = Math.Min(bx + (i & 7), width - 1);
                    // With height 10, the second block row covers rows 8 to 15; rows 9 to 15 all
                    // read row 9, which is stored row 0.
                    int row = Math.Min(by + (i >> 3), height - 1);
                    var p = bottomRowFirst[(height - 1 - row) * width + px];
                    // Subtracting 128 centres luma on zero. The chroma weights add up to zero, so
                    // those values are centred already: white gives y = 127 and cb = cr = 0.
                    y[i] = 0.299f * p.r + 0.587f * p.g + 0.114f * p.b - 128f;
                    cb[i] = -0.168736f * p.r - 0.331264f * p.g + 0.5f * p.b;
                    cr[i] = 0.5f * p.r - 0.418688f * p.g - 0.081312f * p.b;
                }

                dcY = EncodeBlock(bits, y, scratch, luma, dcY, DcLuma, AcLuma);
                dcCb = EncodeBlock(bits, cb, scratch, chroma, dcCb, DcChroma, AcChroma);
                dcCr = EncodeBlock(bits, cr, scratch, chroma, dcCr, DcChroma, AcChroma);
            }
        }

        bits.Flush();
        // Written straight to the stream, since BitWriter would stuff a zero after 0xFF and break
        // the marker.
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    static byte[] ScaleQuant(byte[] table, int quality)
    {
        quality = Math.Clamp(quality, 1, 100);
        // Quality 75 gives scale 50, so an entry of 16 becomes (16 × 50 + 50) / 100 = 8. Quality
        // 100 gives scale 0, and the lower clamp then makes each entry 1, which also prevents a
        // division by zero in EncodeBlock.
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var scaled = new byte[64];
        for (int i = 0; i < 64; i++) scaled[i] = (byte)Math.Clamp((table[i] * scale + 50) / 100, 1, 255);
        return scaled;
    }

    static void WriteHeaders(Stream o, int width, int height, byte[] luma, byte[] chroma)
    {
        o.Write([0xFF, 0xD8]);
        o.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);

        // The length 132 is 2 for itself plus two tables of 1 id byte and 64 entries. The ids 0
        // and 1 are what the frame header below refers to for luma and chroma.
        o.Write([0xFF, 0xDB, 0, 132]);
        foreach (var (id, table) in new[] { (0, luma), (1, chroma) })
        {
            o.WriteByte((byte)id);
            for (int k = 0; k < 64; k++) o.WriteByte(table[ZigZag[k]]);
        }

        o.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);

        var tables = new[] { (0x00, DcLumaCounts, DcValues), (0x10, AcLumaCounts, AcLumaValues), (0x01, DcChromaCounts, DcValues), (0x11, AcChromaCounts, AcChromaValues) };
        // Each table takes 1 class byte, 16 counts and its values: 2 + 29 + 179 + 29 + 179 = 418.
        int length = 2 + tables.Sum(t => 17 + t.Item3.Length);
        o.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length]);
        foreach (var (klass, counts, values) in tables)
        {
            o.WriteByte((byte)klass);
            o.Write(counts);
            o.Write(values);
        }

        o.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    /// <summary>
    /// Overwrites block with its transform and uses scratch between the two passes. Halving in each
    /// pass, with the factor folded into Cosines, makes the DC term 8 times the block's mean: a
    /// black luma block of −128 gives −1024, or −128 after division by 8.
    /// </summary>
    static int EncodeBlock(BitWriter bits, Span<float> block, Span<float> scratch, byte[] quant, int previousDc, HuffmanTable dc, HuffmanTable ac)
    {
        // Rows, then columns, of the 8-point transform.
        for (int row = 0; row < 8; row++)
        {
            for (int u = 0; u < 8; u++)
            {
                float sum = 0f;
                for (int x = 0; x < 8; x++) sum += block[row * 8 + x] * Cosines[u * 8 + x];
                scratch[row * 8 + u] = sum / 2f;
            }
        }

        for (int col = 0; col < 8; col++)
        {
            for (int v = 0; v < 8; v++)
            {
                float sum = 0f;
                for (int y = 0; y < 8; y++) sum += scratch[y * 8 + col] * Cosines[v * 8 + y];
                block[v * 8 + col] = sum / 2f;
            }
        }

        Span<int> coefficients = stackalloc int[64];
        for (int k = 0; k < 64; k++)
        {
            int n = ZigZag[k];
            coefficients[k] = (int)MathF.Round(block[n] / quant[n], MidpointRounding.AwayFromZero);
        }

        // DC is sent as the difference from the previous block of the same component; the first
        // block is predicted from 0.
        int diff = coefficients[0] - previousDc;
        int category = Category(diff);
        bits.Write(dc.Codes[category], dc.Sizes[category]);
        bits.WriteValue(diff, category);

        int zeros = 0;
        for (int k = 1; k < 64; k++)
        {
            int c = coefficients[k];
            if (c == 0)
            {
                zeros++;
                continue;
            }

            // A symbol has only four bits for the run, so longer runs first emit 0xF0 for each 16
            // zeros. Twenty zeros before a 5 give one 0xF0, then symbol 0x43: run 4, size 3.
            for (; zeros >= 16; zeros -= 16) bits.Write(ac.Codes[0xF0], ac.Sizes[0xF0]);
            int size = Category(c);
            int symbol = (zeros << 4) | size;
            bits.Write(ac.Codes[symbol], ac.Sizes[symbol]);
            bits.WriteValue(c, size);
            zeros = 0;
        }

        // Symbol 0x00 ends the block early and stands for all trailing zeros. It is left out when
        // coefficient 63 is non-zero, as the block is then already full.
        if (zeros > 0) bits.Write(ac.Codes[0x00], ac.Sizes[0x00]);
        return coefficients[0];
    }

    /// <summary>
    /// The number of bits in the magnitude: 0 gives 0, 5 and −5 give 3, 128 gives 8.
    /// </summary>
    static int Category(int value)
    {
        uint magnitude = (uint)Math.Abs(value);
        return magnitude == 0 ? 0 : 32 - System.Numerics.BitOperations.LeadingZeroCount(magnitude);
    }

    static float[] MakeCosines()
    {
        var table = new float[64];
        for (int u = 0; u < 8; u++)
        {
            double scale = u == 0 ? 1.0 / Math.Sqrt(2.0) : 1.0;
            for (int x = 0; x < 8; x++) table[u * 8 + x] = (float)(scale * Math.Cos((2 * x + 1) * u * Math.PI / 16.0));
        }

        return table;
    }

    /// <summary>Entropy-coded bits, most significant first, with a zero byte stuffed after every 0xFF.</summary>
    sealed class BitWriter(Stream output)
    {
        /// <summary>
        /// Between calls, count is 0 to 7 and buffer holds that many pending bits.
        /// </summary>
        uint buffer;
        int count;

        public void Write(int code, int size)
        {
            for (int i = size - 1; i >= 0; i--)
            {
                buffer = (buffer << 1) | (uint)((code >> i) & 1);
                if (++count == 8) Emit();
            }
        }

        /// <summary>The low <paramref name="size"/> bits of a coefficient; negative values are sent as value − 1.</summary>
        public void WriteValue(int value, int size)
        {
            // For −5 at size 3, the low bits of −6 are 010, the inverse of 101 for 5. A leading 0
            // thus tells the decoder that the value is negative.
            if (size == 0) return;
            Write(value < 0 ? value - 1 : value, size);
        }

        /// <summary>Pads the last byte with one bits.</summary>
        public void Flush()
        {
            while (count != 0) Write(1, 1);
        }

        void Emit()
        {
            byte b = (byte)buffer;
            output.WriteByte(b);
            if (b == 0xFF) output.WriteByte(0);
            buffer = 0;
            count = 0;
        }
    }
}
