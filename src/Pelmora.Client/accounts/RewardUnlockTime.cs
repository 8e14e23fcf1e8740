using System.Globalization;

/// <summary>
/// The unlock times of the reward counters ("timeForNextReward", "timeForNextSpinWheel"). They are written in
/// one invariant form, so a change of the device's language or date format cannot misread them; texts
/// stored in the device's own format by earlier versions are still read.
/// </summary>
public static class RewardUnlockTime
{
    public static string Format(DateTime localTime) => localTime.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime localTime)
    {
        localTime = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact))
        {
            localTime = exact.Kind == DateTimeKind.Utc ? exact.ToLocalTime() : exact;
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out localTime);
    }
}
