using System.Globalization;

namespace Framework;

public static partial class Utility
{
    /// <summary>Conversions for display.</summary>
    public static class Converter
    {
        static readonly string[] Units = ["KB", "MB", "GB", "TB", "PB", "EB"];

        /// <summary>
        /// A byte count as text: below 1024 "{0} Bytes" with the whole number; otherwise divided by the largest power
        /// of 1024 that keeps it at 1 or more, with two decimals in the current culture: "{0} KB" up to "{0} EB".
        /// </summary>
        public static string GetByteLengthString(long byteLength)
        {
            if (byteLength < 1024L) return string.Format(CultureInfo.CurrentCulture, "{0} Bytes", byteLength);
            double value = byteLength;
            int unit = -1;
            long limit = 1024L;
            while (unit < Units.Length - 1)
            {
                unit++;
                value = byteLength / (double)limit;
                if (unit == Units.Length - 1 || byteLength < limit * 1024L) break;
                limit *= 1024L;
            }

            return string.Format(CultureInfo.CurrentCulture, "{0} {1}", value.ToString("F2", CultureInfo.CurrentCulture), Units[unit]);
        }
    }
}
