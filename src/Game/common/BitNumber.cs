using Engine;

namespace MyCommon;

/// <summary>
/// Several small unsigned fields of equal width packed into one 32-bit integer: field i holds the bits from
/// i × width upwards. Only the upper end of a field index is checked; a negative index addresses the bits at
/// (index × width) modulo 32.
/// </summary>
public sealed class BitNumber
{
    int _Data;
    readonly int _BlockBits;
    readonly int _Mask;
    readonly int _BitLength = 32;

    /// <summary>
    /// Packs fields of <paramref name="blockBits"/> bits (1 … 32) into <paramref name="num"/>. Another width logs an
    /// error and leaves an instance without fields: no field reads anything but 0 and none can be set.
    /// </summary>
    public BitNumber(int num, int blockBits = 8)
    {
        _Data = num;
        if (blockBits < 1 || blockBits > _BitLength)
        {
            Log.Error("BitNumber > blockBits error ~ ");
            return;
        }

        _BlockBits = blockBits;
        _Mask = blockBits == 32 ? -1 : (1 << blockBits) - 1;
    }

    /// <summary>The number of whole fields: 32 ÷ width (32 ÷ 5 = 6; the top bits belong to no field).</summary>
    public int DataLength => _BlockBits == 0 ? 0 : _BitLength / _BlockBits;

    /// <summary>The packed value.</summary>
    public int Data => _Data;

    /// <summary>The field at <paramref name="index"/>, or 0 when the index is past the last field.</summary>
    public int GetData(int index) => index < DataLength ? (_Data >> Offset(index)) & _Mask : 0;

    /// <summary>Replaces the field's bits with the low bits of <paramref name="num"/>; false (and no change) when the
    /// index is past the last field.</summary>
    public bool SetData(int index, int num)
    {
        if (index >= DataLength) return false;
        int offset = Offset(index);
        _Data = (_Data & ~(_Mask << offset)) | ((num & _Mask) << offset);
        return true;
    }

    /// <summary>Clears every field.</summary>
    public void Clean() => _Data = 0;

    int Offset(int index)
    {
        int offset = unchecked(index * _BlockBits) % _BitLength;
        return offset < 0 ? offset + _BitLength : offset;
    }
}
