using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// The lobbies' server clock and slot clock. The server clock is the last listing reply's epoch milliseconds
/// plus the time elapsed since that reply's midpoint on the engine's monotonic clock, so a device clock
/// that is hours wrong, a zone change or a daylight-saving change moves nothing; local date-times appear
/// only where a time is shown. It needs no screen: it works while no listing screen exists.
/// </summary>
public static class LobbyClock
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
}
