using System.Globalization;

namespace ServerLudo;

/// <summary>
/// Local date-times as stored text (the joined contest's start, a league's start), in the invariant general
/// form: a device whose language changes between writing and reading (a restart) reads it back the same.
/// </summary>
public static class LocalTimeText
{
    /// <summary>A local date-time as stored text.</summary>
    public static string Write(DateTimeOffset time) => time.DateTime.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored local date-time text (the invariant form; an older text in the device's own form too) as an instant in the device's zone.</summary>
    public static bool TryRead(string? text, out DateTimeOffset time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var reading) &&
            !DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out reading)) return false;
        time = DeviceClock.Current.FromLocalReading(reading);
        return true;
    }
}
