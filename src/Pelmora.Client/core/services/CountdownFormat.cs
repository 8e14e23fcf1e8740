using System.Globalization;

namespace ServerLudo;

/// <summary>
/// The lobby countdown texts: days, hours, minutes and seconds in two digits, the largest unit first; below
/// an hour the minutes read 0 when not positive and the seconds at least 0.
/// </summary>
public static class CountdownFormat
{
    public static string Of(TimeSpan span, string days, string hours, string minutes)
    {
        if (span.Days > 0) return string.Format(CultureInfo.InvariantCulture, days, span.Days, span.Hours, span.Minutes, span.Seconds);
        if (span.Hours > 0) return string.Format(CultureInfo.InvariantCulture, hours, span.Hours, span.Minutes, span.Seconds);
        return string.Format(CultureInfo.InvariantCulture, minutes, Math.Max(span.Minutes, 0), Math.Max(span.Seconds, 0));
    }
}
