/*
 * Extension methods that build engine values from consecutive fixed-size fields, starting at the
 * reader's current position. C# evaluates arguments from left to right, so the order of the reads
 * in a constructor call is the byte order of the data and must not be rearranged. No tag or length
 * is read: the caller has to know which type comes next. If the data ends inside a value,
 * EndOfStreamException is thrown and the components already read stay consumed.
 */
using Engine;

namespace MyCommon;

/// <summary>Reads engine values from a little-endian binary reader, components in declaration order.</summary>
public static class BinaryReaderExtension
{
    /// <summary>
    /// Takes 4 bytes, one per channel: FF 80 00 FF gives (255, 128, 0, 255).
    /// </summary>
    public static Color32 ReadColor32(this BinaryReader binaryReader)
    {
        ArgumentNullException.ThrowIfNull(binaryReader);
        return new Color32(binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte());
    }

    /// <summary>
    /// Takes 16 bytes, four floats, so it can't stand in for ReadColor32, which would leave the
    /// reader 12 bytes behind.
    /// </summary>
    public static Color ReadColor(this BinaryReader binaryReader)
    {
        ArgumentNullException.ThrowIfNull(binaryReader);
        return new Color(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());
    }

    /// <summary>A date and time of the tick count (100 ns units from 0001-01-01) that comes next.</summary>
    public static DateTime ReadDateTime(this BinaryReader binaryReader)
    {
        ArgumentNullException.ThrowIfNull(binaryReader);
        // The 8 bytes are consumed before the range check: a negative count or one beyond
        // DateTime.MaxValue throws ArgumentOutOfRangeException. The Kind is Unspecified. For
        // example, 864000000000 ticks give 0001-01-02.
        return new DateTime(binaryReader.ReadInt64());
    }

    public static Quaternion ReadQuaternion(this BinaryReader binaryReader)
    {
        ArgumentNullException.ThrowIfNull(binaryReader);
        return new Quaternion(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());
    }

    public static Rect ReadRect(this BinaryReader binaryReader)
    {
        ArgumentNullException.ThrowIfNull(binaryReader);
        return new Rect(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());
    }

    public static Vector2 ReadVector2(this BinaryReader binaryReader)
    {
        ArgumentNullException.ThrowIfNull(binaryReader);
        return new Vector2(binaryReader.ReadSingle(), binaryReader.ReadSingle());
    }

    /// <summary>
    /// Takes 12 bytes, against 8 for ReadVector2 and 16 for ReadVector4.
    /// </summary>
    public static Vector3 ReadVector3(this BinaryReader binaryReader)
    {
        ArgumentNullException.ThrowIfNull(binaryReader);
        return new Vector3(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());
    }

    public static Vector4 ReadVector4(this BinaryReader binaryReader)
    {
        ArgumentNullException.ThrowIfNull(binaryReader);
        return new Vector4(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());
    }
}
