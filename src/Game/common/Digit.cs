using System.Globalization;

namespace MyCommon;

/// <summary>
/// One unit of a number scale (a word, the suffix written after an abbreviated number, and its power of ten), the
/// scales themselves, and the abbreviation of large numbers: 1234567 reads "1.2M", 123456 with the Chinese scale
/// reads "12.3万". Numbers are written with the current culture's group separator and decimal point.
/// </summary>
public struct Digit
{
    public string name;
    public string symbol;
    public int place;
    public double unit;

    /// <summary>A unit whose symbol is its name.</summary>
    public Digit(string name, int place) : this(name, name, place)
    {
    }

    public Digit(string name, string symbol, int place)
    {
        this.name = name;
        this.symbol = symbol;
        this.place = place;
        unit = Math.Pow(10, place);
    }

    /// <summary>The short scale in English: millions and up (numbers below one million are written in full).</summary>
    public static readonly Digit[] DIGITS_EN =
    [
        new("", 0),
        new("Million", "M", 6),
        new("Billion", "B", 9),
        new("trillion", "t", 12),
        new("quadrillion", "q", 15),
        new("Quintillion", "Q", 18),
        new("sextillion", "s", 21),
        new("Septillion", "S", 24),
        new("octillion", "o", 27),
        new("nonillion", "n", 30),
        new("decillion", "d", 33),
        new("Undecillion", "U", 36),
        new("Duodecillion", "D", 39),
        new("Tredecillion", "T", 42),
        new("Quattuordecillion", "Qt", 45),
        new("Quindecillion", "Qd", 48),
        new("Sexdecillion", "Sd", 51),
        new("Septendecillion", "St", 54),
        new("Octodecillion", "O", 57),
        new("Novemdecillion", "N", 60),
        new("vigintillion", "v", 63),
    ];

    /// <summary>The Chinese scale in simplified characters: a unit every four powers of ten.</summary>
    public static readonly Digit[] DIGITS_CN =
    [
        new("", 0),
        new("万", 4), new("亿", 8), new("兆", 12), new("京", 16), new("垓", 20), new("秭", 24),
        new("穰", 28), new("溝", 32), new("澗", 36), new("正", 40), new("載", 44), new("极", 48),
    ];

    /// <summary>The Chinese scale in traditional characters.</summary>
    public static readonly Digit[] DIGITS_CT =
    [
        new("", 0),
        new("萬", 4), new("億", 8), new("兆", 12), new("京", 16), new("垓", 20), new("秭", 24),
        new("穰", 28), new("溝", 32), new("澗", 36), new("正", 40), new("載", 44), new("極", 48),
    ];

    /// <summary>The default scale, <see cref="DIGITS_EN"/>.</summary>
    public static Digit[] DIGITS => DIGITS_EN;

    /// <summary>The value abbreviated with <see cref="DIGITS_EN"/>; <paramref name="pointNum"/> has no effect.</summary>
    public static string Format(double value, int pointNum = 3) => Format(value, DIGITS_EN, pointNum);

    /// <summary>
    /// The value divided by the largest unit it reaches, with one decimal (none for the first row), followed by that
    /// unit's symbol. A number just below the next unit is held at one tenth below it, so 999,950,000 shows as
    /// "999.9M" rather than rounding up to "1,000.0M". Beyond the last unit the quotient is written without decimals.
    /// The table must hold at least one row and ascend by unit; <paramref name="pointNum"/> has no effect.
    /// </summary>
    public static string Format(double value, Digit[] digits, int pointNum = 3)
    {
        ArgumentNullException.ThrowIfNull(digits);
        double magnitude = Math.Abs(value);
        for (int i = 0; i < digits.Length - 1; i++)
        {
            if (magnitude >= digits[i + 1].unit) continue;
            double shown = Math.Min(value / digits[i].unit, digits[i + 1].unit / digits[i].unit - 0.1);
            return shown.ToString(i > 0 ? "N1" : "N0", CultureInfo.CurrentCulture) + digits[i].symbol;
        }

        var last = digits[^1];
        return (value / last.unit).ToString("N0", CultureInfo.CurrentCulture) + last.symbol;
    }

    public override readonly string ToString() => name;
}

/// <summary>Big numbers written short, as <see cref="Digit.Format(double, Digit[], int)"/> writes them.</summary>
public static class DoubleExtension
{
    public static string ToBigNumber(this double self) => Digit.Format(self, Digit.DIGITS_EN);

    public static string ToBigNumber(this double self, Digit[] digits) => Digit.Format(self, digits);
}
