using System.Globalization;
using Engine;
using Scripting;

namespace MyCommon;

/// <summary>
/// Text to values with a fallback, clone-marker removal and rich-text tags. Numbers, dates and time spans are read
/// with the current culture. Vector and colour texts are the engine's own written forms, "(1.0, 2.0)" and
/// "RGBA(1.000, 0.000, 0.000, 1.000)", which the engine always writes with a decimal point: their components are
/// read with the invariant culture, so that a culture with a decimal comma does not read "1.0" as 10.
/// </summary>
[ScriptVisible]
public static class StringExtension
{
    const NumberStyles IntegerStyle = NumberStyles.Integer;
    const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;
    const string CloneMarker = "(Clone)";

    // ----- try-converters: true and the value on success, false and `to` untouched on failure -----

    /// <summary>"True" or "False" in any letter case.</summary>
    public static bool ConvertTo(string from, ref bool to) => Assign(bool.TryParse(from, out bool v), v, ref to);

    public static bool ConvertTo(string from, ref int to) =>
        Assign(int.TryParse(from, IntegerStyle, CultureInfo.CurrentCulture, out int v), v, ref to);

    public static bool ConvertTo(string from, ref float to) =>
        Assign(float.TryParse(from, FloatStyle, CultureInfo.CurrentCulture, out float v), v, ref to);

    public static bool ConvertTo(string from, ref long to) =>
        Assign(long.TryParse(from, IntegerStyle, CultureInfo.CurrentCulture, out long v), v, ref to);

    public static bool ConvertTo(string from, ref double to) =>
        Assign(double.TryParse(from, FloatStyle, CultureInfo.CurrentCulture, out double v), v, ref to);

    public static bool ConvertTo(string from, ref DateTime to) =>
        Assign(DateTime.TryParse(from, CultureInfo.CurrentCulture, DateTimeStyles.None, out var v), v, ref to);

    public static bool ConvertTo(string from, ref TimeSpan to) =>
        Assign(TimeSpan.TryParse(from, CultureInfo.CurrentCulture, out var v), v, ref to);

    /// <summary>The engine's colour text "RGBA(r, g, b, a)"; any other text is tried as hexadecimal
    /// (<see cref="HexConvertTo"/>).</summary>
    public static bool ConvertTo(string from, ref Color to)
    {
        if (from is null) return false;
        if (!from.StartsWith("RGBA", StringComparison.Ordinal)) return HexConvertTo(from, ref to);
        Span<float> c = stackalloc float[4];
        if (!TryReadComponents(from[4..], c)) return false;
        to = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    /// <summary>The engine's vector text "(x, y)"; the brackets may be left out.</summary>
    public static bool ConvertTo(string from, ref Vector2 to)
    {
        Span<float> c = stackalloc float[2];
        if (from is null || !TryReadComponents(from.Trim(), c)) return false;
        to = new Vector2(c[0], c[1]);
        return true;
    }

    /// <summary>The engine's vector text "(x, y, z)"; the brackets may be left out.</summary>
    public static bool ConvertTo(string from, ref Vector3 to)
    {
        Span<float> c = stackalloc float[3];
        if (from is null || !TryReadComponents(from.Trim(), c)) return false;
        to = new Vector3(c[0], c[1], c[2]);
        return true;
    }

    /// <summary>
    /// A hexadecimal colour. No layout of hexadecimal colours is settled, so after removing a leading "#" and then a
    /// leading "0x" this reads nothing and answers false for every text.
    /// </summary>
    public static bool HexConvertTo(string from, ref Color to)
    {
        if (from is null) return false;
        string hex = from.StartsWith('#') ? from[1..] : from;
        if (hex.StartsWith("0x", StringComparison.Ordinal)) hex = hex[2..];
        // The digits left in `hex` are not read: no channel order or length is agreed for them.
        return false;
    }

    /// <summary>The enum value named (or numbered) by <paramref name="from"/>; a failure is logged as an error.</summary>
    public static bool ConvertToEnum<T>(string from, out T to, bool ignoreCase = true)
        where T : struct, Enum
    {
        try
        {
            to = Enum.Parse<T>(from, ignoreCase);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or OverflowException)
        {
            Log.Error(ex);
            to = default;
            return false;
        }
    }

    // ----- converters with a default -----

    public static bool ToBool(string from, bool defaultValue = false) => Or(from, defaultValue, ConvertTo);

    public static int ToInt(string from, int defaultValue = 0) => Or(from, defaultValue, ConvertTo);

    public static float ToFloat(string from, float defaultValue = 0f) => Or(from, defaultValue, ConvertTo);

    public static long ToLong(string from, long defaultValue = 0L) => Or(from, defaultValue, ConvertTo);

    public static double ToDouble(string from, double defaultValue = 0d) => Or(from, defaultValue, ConvertTo);

    /// <summary>The colour, or <paramref name="defaultValue"/> (transparent black when none is given).</summary>
    public static Color ToColor(string from, Color defaultValue = default) => Or(from, defaultValue, ConvertTo);

    public static Vector2 ToVector2(string from, Vector2 defaultValue = default) => Or(from, defaultValue, ConvertTo);

    public static Vector3 ToVector3(string from, Vector3 defaultValue = default) => Or(from, defaultValue, ConvertTo);

    /// <summary>The date-time, or <paramref name="defaultValue"/> (year 1, January 1, midnight when none is given).</summary>
    public static DateTime ToDateTime(string from, DateTime defaultValue = default) => Or(from, defaultValue, ConvertTo);

    public static TimeSpan ToTimeSpan(string from, TimeSpan defaultValue = default) => Or(from, defaultValue, ConvertTo);

    // ----- names and rich text -----

    /// <summary>The name without any of the "(Clone)" markers the engine appends to copied objects.</summary>
    public static string RemoveCloneSuffix(string from)
    {
        ArgumentNullException.ThrowIfNull(from);
        return from.Replace(CloneMarker, string.Empty, StringComparison.Ordinal);
    }

    /// <summary>The text in a colour tag: "&lt;color=NAME&gt;text&lt;/color&gt;".</summary>
    public static string AddColorTag(string text, string colorName) => AddTag(text, "color", colorName);

    static string AddTag(string text, string tagName, string value1) =>
        string.Format(CultureInfo.InvariantCulture, "<{0}={1}>{2}</{3}>", tagName, value1, text, tagName);

    // ----- reading -----

    delegate bool TryConvert<T>(string from, ref T to);

    static T Or<T>(string from, T defaultValue, TryConvert<T> convert)
    {
        convert(from, ref defaultValue);
        return defaultValue;
    }

    static bool Assign<T>(bool ok, T value, ref T to)
    {
        if (ok) to = value;
        return ok;
    }

    /// <summary>
    /// Reads exactly <paramref name="into"/>.Length comma-separated floats from <paramref name="text"/> after trimming
    /// "(" and ")" from both ends; each part may carry white space around it.
    /// </summary>
    static bool TryReadComponents(string text, Span<float> into)
    {
        var parts = text.Trim('(', ')').Split(',');
        if (parts.Length != into.Length) return false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i].Trim(), FloatStyle, CultureInfo.InvariantCulture, out into[i])) return false;
        }

        return true;
    }
}
