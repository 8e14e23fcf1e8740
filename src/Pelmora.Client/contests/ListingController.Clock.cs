using System.Globalization;
using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// The server clock and the slot clock. The server clock is the last listing reply's epoch milliseconds
/// plus the time elapsed since that reply's midpoint on the engine's monotonic clock, so a device clock
/// that is hours wrong, a zone change or a daylight-saving change moves nothing; local date-times appear
/// only where a time is shown. The functions are static: they work while no listing screen exists.
/// </summary>
public partial class ListingController
{
    // Epoch milliseconds that a DateTimeOffset can hold; a wild server value is clamped instead of throwing.
    private const long MinEpochMs = -62135596800000L;
    private const long MaxEpochMs = 253402300799999L;

    /// <summary>The engine clock reading (seconds) that corresponds to <see cref="GamesAssistant.ServerTime"/>.</summary>
    private static double pingReference { get => C.pingReference; set => C.pingReference = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class ClockState
    {
        public double pingReference;
    }

    private static ClockState C => EngineScoped<ClockState>.Value;

    /// <summary>Seconds on the engine's monotonic clock.</summary>
    public static double MonotonicNow => Engine.Current.Clock.Now;

    /// <summary>The device moment that corresponds to <see cref="GamesAssistant.ServerTime"/>, as a local date-time.</summary>
    public static DateTimeOffset LastServerPingTime
    {
        get => DeviceClock.Current.Now.AddSeconds(pingReference - MonotonicNow);
        set => pingReference = MonotonicNow - (DeviceClock.Current.Now - value).TotalSeconds;
    }

    /// <summary>
    /// Re-bases the server clock on a list reply: the reply's server time belongs to the midpoint between
    /// sending (<paramref name="sentAt"/>, an engine clock reading) and now.
    /// </summary>
    public static void RebaseServerClock(long timestamp, double sentAt)
    {
        var received = MonotonicNow;
        pingReference = received + (sentAt - received) / 2;
        GamesAssistant.ServerTime = timestamp;
    }

    /// <summary>The estimated server time now, epoch milliseconds (elapsed time rounded half away from zero).</summary>
    public static long ServerNowMilliseconds =>
        GamesAssistant.ServerTime + (long)Math.Round((MonotonicNow - pingReference) * 1000.0, MidpointRounding.AwayFromZero);

    /// <summary>The estimated server time now, in the device's zone.</summary>
    public static DateTimeOffset ServerRunningTime => UnixTimeStampToDateTime(ServerNowMilliseconds);

    /// <summary>Epoch milliseconds as a date-time in the device's zone.</summary>
    public static DateTimeOffset UnixTimeStampToDateTime(long unixTimeStamp) =>
        DeviceClock.Current.ToLocal(DateTimeOffset.UnixEpoch.AddTicks(Math.Clamp(unixTimeStamp, MinEpochMs, MaxEpochMs) * TimeSpan.TicksPerMillisecond));

    /// <summary>
    /// Seconds left in the joining window of a recurring contest's current slot. A slot recurs every
    /// <paramref name="WaitingTime"/> + <paramref name="Delay"/> seconds from the start and takes joins during
    /// its first <paramref name="WaitingTime"/> seconds; in the pause the result is 0 or negative, and before
    /// the first start it is more than <paramref name="WaitingTime"/>.
    /// </summary>
    public static int GetRemainingSeconds(long ContestStartTime, int WaitingTime, int Delay, string? cid)
    {
        var elapsed = (ServerNowMilliseconds - ContestStartTime) / 1000.0;
        var period = unchecked(WaitingTime + Delay);
        // A slot of no length has no place in it: the window is taken as just begun.
        var k = period == 0 ? 0L : (long)Math.Truncate(elapsed % period);
        return unchecked((int)(WaitingTime - k));
    }

    /// <summary>
    /// Seconds since 1970 of an instant, for comparing two date-times with each other (the instant is used,
    /// so two times compare alike whatever zone each was written in).
    /// </summary>
    public static double GetEpochTime(DateTimeOffset Time) => Time.ToUnixTimeMilliseconds() / 1000.0;

    /// <summary>
    /// A local date-time as stored text, in the invariant general form: a device whose language changes
    /// between writing and reading (a restart) reads it back the same.
    /// </summary>
    public static string LocalText(DateTimeOffset time) => time.DateTime.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored local date-time text (the invariant form; an older text in the device's own form too) as an instant in the device's zone.</summary>
    public static bool TryParseLocalText(string? text, out DateTimeOffset time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var reading) &&
            !DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out reading)) return false;
        time = DeviceClock.Current.FromLocalReading(reading);
        return true;
    }

    /// <summary>Scratch end of a league card's entry countdown (device clock).</summary>
    public DateTimeOffset EndTime;

    /// <summary><see cref="EndTime"/> minus the device's now.</summary>
    public TimeSpan RemainingTime => EndTime - DeviceClock.Current.Now;
}
