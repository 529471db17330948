namespace Engine;

/// <summary>
/// CRC-32 (the reflected 0xEDB88320 polynomial, initial value and final xor 0xFFFFFFFF), as PNG chunks and the
/// resource version lists use it. It detects damaged or truncated data; it is no proof of origin.
/// </summary>
public static class Crc32
{
    static readonly uint[] Table = CreateTable();

    static uint[] CreateTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }

        return table;
    }

    /// <summary>The checksum of <paramref name="data"/> as an unsigned value.</summary>
    public static uint ComputeUnsigned(ReadOnlySpan<byte> data) => ~Append(0xFFFFFFFFu, data);

    /// <summary>The hash code of <paramref name="data"/>, as the signed 32-bit value the version lists store.</summary>
    public static int Compute(ReadOnlySpan<byte> data) => unchecked((int)~Append(0xFFFFFFFFu, data));

    /// <summary>The hash code of a whole stream read from its current position.</summary>
    public static int Compute(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        uint crc = 0xFFFFFFFFu;
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) crc = Append(crc, buffer.AsSpan(0, read));
        return unchecked((int)~crc);
    }

    static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
