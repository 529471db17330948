using System.Globalization;
using Engine;
using Scripting;

/// <summary>
/// Epoch time stamps and conversions for the scripts. Mind the units: <see cref="GetTimeStampSecond"/> and
/// <see cref="GetTimeSpan"/> answer milliseconds, <see cref="TimeSpanToDateTime"/> takes seconds; the last two
/// count from the epoch converted to local time.
/// </summary>
[ScriptVisible]
public static class DateTimeTool
{
    static readonly DateTime UtcEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Milliseconds (not seconds) from the UTC epoch to now, rounded; 0 with an error log on failure.</summary>
    public static long GetTimeStampSecond()
    {
        try
        {
            return TimeStampOf(DateTime.UtcNow);
        }
        catch (Exception ex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "GetTimeStampSecond Error = {0}", ex));
            return 0;
        }
    }

    /// <summary>Milliseconds from the epoch in local time to <paramref name="time"/>, truncated toward zero.</summary>
    public static long GetTimeSpan(DateTime time) => GetTimeSpan(time, TimeZoneInfo.Local);

    /// <summary>The epoch in local time plus <paramref name="span"/> seconds.</summary>
    public static DateTime TimeSpanToDateTime(long span) => TimeSpanToDateTime(span, TimeZoneInfo.Local);

    /// <summary><see cref="TimeSpanToDateTime"/> in the current culture's general date with short time.</summary>
    public static string GetTimeStr(long span) => TimeSpanToDateTime(span).ToString("g", CultureInfo.CurrentCulture);

    /// <summary>The day of the month of the local now.</summary>
    public static int GetDateTime_Day() => DateTime.Now.Day;

    internal static long TimeStampOf(DateTime utc) => (long)Math.Round((utc - UtcEpoch).TotalMilliseconds, MidpointRounding.AwayFromZero);

    internal static long GetTimeSpan(DateTime time, TimeZoneInfo zone) => (long)(time - LocalEpoch(zone)).TotalMilliseconds;

    internal static DateTime TimeSpanToDateTime(long span, TimeZoneInfo zone) => LocalEpoch(zone).AddSeconds(span);

    static DateTime LocalEpoch(TimeZoneInfo zone) => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcEpoch, zone), DateTimeKind.Local);
}
