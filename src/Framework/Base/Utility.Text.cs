using System.Globalization;

namespace Framework;

/// <summary>Small helpers shared by the framework and the game.</summary>
public static partial class Utility
{
    /// <summary>Text formatting. Formats with the invariant culture so logs and texts read the same on every machine.</summary>
    public static class Text
    {
        public static string Format(string format, object? arg0)
        {
            CheckFormat(format);
            return string.Format(CultureInfo.InvariantCulture, format, arg0);
        }

        public static string Format(string format, object? arg0, object? arg1)
        {
            CheckFormat(format);
            return string.Format(CultureInfo.InvariantCulture, format, arg0, arg1);
        }

        public static string Format(string format, object? arg0, object? arg1, object? arg2)
        {
            CheckFormat(format);
            return string.Format(CultureInfo.InvariantCulture, format, arg0, arg1, arg2);
        }

        public static string Format(string format, params object?[] args)
        {
            CheckFormat(format);
            ArgumentNullException.ThrowIfNull(args);
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }

        static void CheckFormat(string format)
        {
            if (format is null) throw new FrameworkException("Format is invalid.");
        }
    }
}
