/*
 * Pins the text that Digit and ToBigNumber give for large numbers on an English and two Chinese
 * scales, and the way BitNumber packs equal-width fields into one int. The formatting tests open a
 * CultureScope first and hold it to their end, because the separators come from the current
 * culture while the expected strings are fixed. The field tests need no culture; they check field
 * values, DataLength and the raw Data.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

public sealed class NumberFormattingTests
{
    /// <summary>
    /// The value is divided by the largest unit it reaches: 1,234,567 ÷ 10^6 gives 1.2M.
    /// 999,950,000 is 999.95 million, which must not print as 1,000.0M, and 5e70 ÷ 10^63 runs on as
    /// 50,000,000v because no larger unit follows.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(123456d, "123,456")]
    [InlineData(-123456d, "-123,456")]
    [InlineData(999999.6d, "1,000,000")] // row 0 rounds by the format, no suffix
    [InlineData(1e6d, "1.0M")]
    [InlineData(1234567d, "1.2M")]
    [InlineData(-1234567d, "-1.2M")]
    [InlineData(2.5e9d, "2.5B")]
    [InlineData(999950000d, "999.9M")] // held below the next unit
    [InlineData(1e12d, "1.0t")]
    [InlineData(4.5e45d, "4.5Qt")]
    [InlineData(9.99e62d, "999.0N")]
    [InlineData(1e63d, "1v")] // the last unit: no decimals
    [InlineData(5e70d, "50,000,000v")]
    public void English_scale_abbreviates_from_millions_up(double value, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, Digit.Format(value));
        Assert.Equal(expected, value.ToBigNumber());
        Assert.Equal(expected, Digit.Format(value, Digit.DIGITS, pointNum: 0));
    }

    /// <summary>
    /// 99,999,999 ÷ 10^4 is 9,999.9999, held at 9,999.9 rather than rounded up to 10,000.0; 2e48
    /// falls in the last row and so has no decimals.
    /// </summary>
    [Theory]
    [InlineData(9999d, "9,999", "9,999")]
    [InlineData(123456d, "12.3万", "12.3萬")]
    [InlineData(99999999d, "9,999.9万", "9,999.9萬")]
    [InlineData(3e8d, "3.0亿", "3.0億")]
    [InlineData(2e48d, "2极", "2極")]
    public void Chinese_scales_step_every_four_places(double value, string simplified, string traditional)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(simplified, value.ToBigNumber(Digit.DIGITS_CN));
        Assert.Equal(traditional, Digit.Format(value, Digit.DIGITS_CT));
    }

    [Fact]
    public void Tables_ascend_by_place_with_powers_of_ten()
    {
        Assert.Equal(21, Digit.DIGITS_EN.Length);
        Assert.Equal(13, Digit.DIGITS_CN.Length);
        Assert.Equal(13, Digit.DIGITS_CT.Length);
        foreach (var table in new[] { Digit.DIGITS_EN, Digit.DIGITS_CN, Digit.DIGITS_CT })
        {
            Assert.Equal(("", "", 0, 1d), (table[0].name, table[0].symbol, table[0].place, table[0].unit));
            for (int i = 1; i < table.Length; i++)
            {
                Assert.True(table[i].place > table[i - 1].place);
                Assert.Equal(Math.Pow(10, table[i].place), table[i].unit);
            }
        }

        Assert.Equal(("Quattuordecillion", "Qt", 45), (Digit.DIGITS_EN[14].name, Digit.DIGITS_EN[14].symbol, Digit.DIGITS_EN[14].place));
        Assert.Equal("万", new Digit("万", 4).symbol);
    }

    [Fact]
    public void Separators_follow_the_current_culture()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("123.456", Digit.Format(123456));
        Assert.Equal("1,2M", Digit.Format(1234567));
    }

    [Fact]
    public void A_single_row_table_writes_every_value_without_decimals()
    {
        using var culture = new CultureScope("en-US");
        // The only row is also the last one, so 1,234.567 is rounded to a whole 1,235 instead of
        // being held down at one decimal.
        Assert.Equal("1,235k", Digit.Format(1234567, [new Digit("thousand", "k", 3)]));
    }

    [Fact]
    public void Fields_of_eight_bits_pack_four_to_an_int()
    {
        var n = new BitNumber(0, 8);
        Assert.Equal(4, n.DataLength);
        Assert.True(n.SetData(1, 0x1FF)); // only the field's low 8 bits are kept
        Assert.Equal(0xFF00, n.Data);
        Assert.Equal(0xFF, n.GetData(1));
        Assert.False(n.SetData(4, 1));
        Assert.Equal(0, n.GetData(4));
        Assert.Equal(0xFF00, n.Data);

        Assert.True(n.SetData(3, 0x80));
        Assert.Equal(0x80, n.GetData(3)); // the top field reads unsigned despite the sign-extending shift
        // The old 0xFF must be cleared before 0x12 goes in, as a plain OR would leave 0xFF there;
        // field 3 keeps its 0x80.
        Assert.True(n.SetData(1, 0x12));
        Assert.Equal(unchecked((int)0x80001200), n.Data);

        n.Clean();
        Assert.Equal(0, n.Data);
    }

    /// <summary>
    /// Width 32 needs a mask of all bits, which 1 &lt;&lt; 32 cannot supply, since C# takes int
    /// shift counts modulo 32. At width 5, index 5 starts at bit 25 and reads 31.
    /// </summary>
    [Theory]
    [InlineData(-1, 32, 0, -1, 1)]
    [InlineData(-1, 5, 5, 31, 6)] // 32 ÷ 5: the top two bits belong to no field
    [InlineData(0x12345678, 4, 7, 1, 8)]
    [InlineData(0x12345678, 4, -1, 1, 8)] // a negative index wraps to offset 28
    [InlineData(0x12345678, 16, 1, 0x1234, 2)]
    public void Fields_are_read_at_index_times_width(int data, int width, int index, int expected, int length)
    {
        var n = new BitNumber(data, width);
        Assert.Equal(length, n.DataLength);
        Assert.Equal(expected, n.GetData(index));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    [InlineData(-4)]
    public void A_width_outside_one_to_thirty_two_logs_and_has_no_fields(int width)
    {
        // The capture opens before the constructor runs, because the error is logged there.
        using var log = new LogCapture();
        var n = new BitNumber(0x7F, width);

        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message == "BitNumber > blockBits error ~ ");
        Assert.Equal(0, n.DataLength);
        Assert.Equal(0, n.GetData(0));
        Assert.False(n.SetData(0, 1));
        Assert.Equal(0x7F, n.Data);
    }
}
