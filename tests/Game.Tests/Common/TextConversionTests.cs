/*
 * Checks the StringExtension helpers that turn text into numbers, bools, dates, vectors, colours
 * and enum values, plus two that edit strings. Where a test passes a fallback, a failed parse
 * shows up as that fallback coming back, so the fallbacks are chosen to be told apart from a
 * parsed value. The number and date tests hold a CultureScope until they end, because the decimal
 * and group signs depend on the current culture, while vector and colour texts must read the same
 * under another culture. The enum test also holds a LogCapture, since a failed enum parse must
 * leave an error in the log.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

public sealed class TextConversionTests
{
    /// <summary>
    /// Target of the enum parse test. Deer and Bear are separate bits, so a list of both gives 1 |
    /// 2 = 3, a value with no name of its own; None is the zero value expected after a failure.
    /// </summary>
    public enum Kind
    {
        None = 0,
        Deer = 1,
        Bear = 2,
    }

    /// <summary>
    /// Outer spaces and a sign are accepted, but a decimal point or a group comma is not.
    /// 2147483648 is one above int.MaxValue, so an overflow must give the fallback instead of
    /// wrapping or throwing.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 7, 42)]
    [InlineData("-42", 7, -42)]
    [InlineData("+3", 7, 3)]
    [InlineData("4.2", 7, 7)]
    [InlineData("1,000", 7, 7)]
    [InlineData("2147483648", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData(null, 7, 7)]
    public void Ints_fall_back_to_the_default(string? text, int fallback, int expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, StringExtension.ToInt(text!, fallback));
    }

    /// <summary>
    /// Each readable text is paired with the opposite fallback, so merely returning the fallback
    /// would fail. The text 1 appears with both fallbacks to show that the result follows the
    /// fallback and not the digit.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData("false", true, false)]
    [InlineData(" True ", false, true)]
    [InlineData("1", false, false)]
    [InlineData("1", true, true)] // not a bool text: the default
    [InlineData("yes", true, true)]
    public void Bools_are_true_or_false_in_any_case(string text, bool fallback, bool expected)
    {
        Assert.Equal(expected, StringExtension.ToBool(text, fallback));
    }

    [Theory]
    [InlineData("1.5", 1.5)]
    [InlineData(" -2.5e3 ", -2500)]
    [InlineData("1,234.5", 1234.5)]
    [InlineData("abc", 9)]
    public void Floating_point_numbers_take_decimals_exponents_and_groups(string text, double expected)
    {
        using var culture = new CultureScope("en-US");
        // The expected values, 9 included, are exact in float as well as double, so the narrowing
        // cast loses nothing and plain equality holds for both types.
        Assert.Equal((float)expected, StringExtension.ToFloat(text, 9f));
        Assert.Equal(expected, StringExtension.ToDouble(text, 9d));
    }

    [Fact]
    public void Longs_dates_and_time_spans_read_the_platform_forms()
    {
        using var culture = new CultureScope("en-US");
        // Nine billion does not fit in an int, so a read that went through int would fail here.
        Assert.Equal(9_000_000_000L, StringExtension.ToLong("9000000000"));
        Assert.Equal(5L, StringExtension.ToLong("x", 5L));
        Assert.Equal(new DateTime(2024, 3, 1, 13, 45, 0), StringExtension.ToDateTime("2024-03-01 13:45"));
        // With no fallback given, an unreadable date yields DateTime.MinValue; the time span below
        // yields TimeSpan.Zero in the same way.
        Assert.Equal(DateTime.MinValue, StringExtension.ToDateTime("someday"));
        // The form is days.hours:minutes:seconds, so the leading 1 is a whole day.
        Assert.Equal(new TimeSpan(1, 2, 3, 4), StringExtension.ToTimeSpan("1.02:03:04"));
        Assert.Equal(TimeSpan.Zero, StringExtension.ToTimeSpan("soon"));
    }

    [Fact]
    public void Plain_numbers_follow_the_current_culture()
    {
        // In German the comma marks decimals and the dot groups digits, the reverse of en-US, so
        // 1.234,5 reads as 1234.5.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(1.5f, StringExtension.ToFloat("1,5"));
        Assert.Equal(1234.5d, StringExtension.ToDouble("1.234,5"));
    }

    [Fact]
    public void A_failed_conversion_leaves_the_target_untouched()
    {
        int i = 3;
        var v = new Vector3(1, 2, 3);
        var c = Color.Red;
        // ConvertTo reports failure through its return value and must not write to the ref
        // argument, even when part of the text is readable, as with the two good numbers offered
        // for a Vector3.
        Assert.False(StringExtension.ConvertTo("x", ref i));
        Assert.False(StringExtension.ConvertTo("(1, 2)", ref v));
        Assert.False(StringExtension.ConvertTo("#ff0000", ref c));
        Assert.Equal((3, new Vector3(1, 2, 3), Color.Red), (i, v, c));
        // A good text does change the target, which shows that the untouched values above come
        // from the failures and not from a method that never writes.
        Assert.True(StringExtension.ConvertTo("(4, 5, 6)", ref v));
        Assert.Equal(new Vector3(4, 5, 6), v);
    }

    /// <summary>
    /// The last column tells whether the text parses; where it is false, x and y are not used.
    /// Missing or doubled parentheses are tolerated, but a wrong number of parts, an empty part or
    /// a part that is no number gives the fallback.
    /// </summary>
    [Theory]
    [InlineData("(1.5, -2)", 1.5f, -2f, true)]
    [InlineData("  (1.0, 2.0)  ", 1f, 2f, true)]
    [InlineData("3,4", 3f, 4f, true)]
    [InlineData("((1, 2))", 1f, 2f, true)]
    [InlineData("(a, b)", 0f, 0f, false)]
    [InlineData("(1, 2, 3)", 0f, 0f, false)]
    [InlineData("(1)", 0f, 0f, false)]
    [InlineData("( 1 , )", 0f, 0f, false)]
    public void Vector2_texts_are_the_engine_form(string text, float x, float y, bool ok)
    {
        var fallback = new Vector2(9, 9);
        Assert.Equal(ok ? new Vector2(x, y) : fallback, StringExtension.ToVector2(text, fallback));
    }

    [Theory]
    [InlineData("(1.0, 2.0, 3.0)", true)]
    [InlineData("(1.0, 2.0)", false)]
    [InlineData("(1.0, 2.0, 3.0, 4.0)", false)]
    public void Vector3_texts_need_exactly_three_parts(string text, bool ok)
    {
        var fallback = new Vector3(9, 9, 9);
        Assert.Equal(ok ? new Vector3(1, 2, 3) : fallback, StringExtension.ToVector3(text, fallback));
        // The overload without a fallback returns Vector3.Zero on failure, so the two calls tell
        // the explicit and the implied default apart.
        Assert.Equal(ok ? new Vector3(1, 2, 3) : Vector3.Zero, StringExtension.ToVector3(text));
    }

    /// <summary>
    /// The RGBA prefix is matched with its case, and all four components must be present and
    /// numeric. Hexadecimal forms and a bare bracketed list count as failures.
    /// </summary>
    [Theory]
    [InlineData("RGBA(1, 0.5, 0, 1)", true)]
    [InlineData("RGBA(1.000, 0.500, 0.000, 1.000)", true)]
    [InlineData("RGBA(1, 0.5, 0)", false)]
    [InlineData("RGBA(1, x, 0, 1)", false)]
    [InlineData("rgba(1, 0.5, 0, 1)", false)]
    [InlineData("#FF8000FF", false)]
    [InlineData("0xFF8000", false)]
    [InlineData("(1, 0.5, 0, 1)", false)]
    public void Colour_texts_are_the_engine_RGBA_form_only(string text, bool ok)
    {
        var fallback = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(ok ? new Color(1, 0.5f, 0, 1) : fallback, StringExtension.ToColor(text, fallback));
        // Without a fallback a failed colour is all zero, alpha included, so it is fully
        // transparent and not opaque black.
        Assert.Equal(ok ? new Color(1, 0.5f, 0, 1) : new Color(0, 0, 0, 0), StringExtension.ToColor(text));
    }

    [Fact]
    public void The_engine_written_forms_read_the_same_in_a_decimal_comma_culture()
    {
        using var culture = new CultureScope("de-DE");
        // Under de-DE the dot is a group sign, so reading 1.5 by the current culture would give
        // 15. The vector and colour readers therefore have to ignore the culture.
        Assert.Equal(new Vector2(1.5f, -2f), StringExtension.ToVector2("(1.5, -2.0)"));
        // Feeding the engine's own ToString back in ties the reader to the form the engine writes,
        // so a change on either side fails here.
        Assert.Equal(new Vector3(1f, 2f, 3f), StringExtension.ToVector3(new Vector3(1, 2, 3).ToString()));
        Assert.Equal(new Color(1, 0.5f, 0, 1), StringExtension.ToColor(new Color(1, 0.5f, 0, 1).ToString()));
    }

    [Fact]
    public void Hexadecimal_colours_are_not_read()
    {
        var c = Color.Blue;
        // HexConvertTo must return false for well-formed hexadecimal too, and leave the ref colour
        // as it was.
        foreach (var text in new[] { "#FF0000", "0xFF0000", "#0xFF0000", "FF0000", "" })
            Assert.False(StringExtension.HexConvertTo(text, ref c));
        Assert.Equal(Color.Blue, c);
    }

    /// <summary>
    /// Digits are accepted as a value, so 2 gives Bear. The lower-case bear fails only because
    /// ignoreCase is false in that row.
    /// </summary>
    [Theory]
    [InlineData("Deer", true, true, Kind.Deer)]
    [InlineData("bEaR", true, true, Kind.Bear)]
    [InlineData("bear", false, false, Kind.None)]
    [InlineData("2", true, true, Kind.Bear)]
    [InlineData("Deer, Bear", true, true, (Kind)3)]
    [InlineData("Wolf", true, false, Kind.None)]
    public void Enum_names_parse_and_failures_are_logged(string text, bool ignoreCase, bool ok, Kind expected)
    {
        using var log = new LogCapture();
        Assert.Equal(ok, StringExtension.ConvertToEnum(text, out Kind kind, ignoreCase));
        Assert.Equal(expected, kind);
        // Checks both directions at once: a failure must log an error that quotes the text, and a
        // success must not.
        Assert.Equal(!ok, log.Entries.Any(e => e.Type == LogType.Error && e.Message.Contains(text, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Only the exact marker (Clone) goes, wherever it stands, and the rest is joined up. A
    /// lower-case marker stays, and so does the space before it.
    /// </summary>
    [Theory]
    [InlineData("Deer(Clone)", "Deer")]
    [InlineData("Deer(Clone)(Clone)", "Deer")]
    [InlineData("Meat(Clone)_2", "Meat_2")]
    [InlineData("Deer (clone)", "Deer (clone)")]
    [InlineData("", "")]
    public void Clone_markers_are_removed_everywhere(string name, string expected)
    {
        Assert.Equal(expected, StringExtension.RemoveCloneSuffix(name));
    }

    [Fact]
    public void A_colour_tag_wraps_the_text()
    {
        // The colour goes into the tag as given, name or code, and an empty text still gets both
        // the opening and the closing tag.
        Assert.Equal("<color=red>Hit!</color>", StringExtension.AddColorTag("Hit!", "red"));
        Assert.Equal("<color=#FF0000FF></color>", StringExtension.AddColorTag("", "#FF0000FF"));
    }
}
