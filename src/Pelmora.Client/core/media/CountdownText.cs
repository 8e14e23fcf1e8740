using System.Globalization;

/// <summary>The "mm:ss" text of the match and lobby countdowns.</summary>
public static class CountdownText
{
    public const string Zero = "00:00";

    /// <summary>
    /// Minutes within the hour and seconds, both two digits, when time is left; "00:00" otherwise.
    /// Computed arithmetically so that any remaining time a server sends formats without overflow.
    /// </summary>
    public static string Format(double secondsLeft)
    {
        if (!(secondsLeft > 0)) return Zero;
        var whole = Math.Floor(secondsLeft);
        var seconds = (int)(whole % 60);
        var minutes = (int)(Math.Floor(whole / 60) % 60);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}");
    }
}
