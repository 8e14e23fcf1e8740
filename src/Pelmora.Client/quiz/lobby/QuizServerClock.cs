using ServerLudo;
using Pelmora.Platform.Scenes;

/// <summary>
/// The quiz lobby's server clock: the contest lobby's conversions, with a reference of its own (the last quiz
/// list reply's time at the midpoint between sending and receiving, on the engine's monotonic clock), so the
/// two lobbies never move each other's clock. Quiz slots recur every 62 s.
/// </summary>
public static class QuizServerClock
{
    public const int SlotSeconds = 62;

    private static long serverTime { get => S.serverTime; set => S.serverTime = value; }
    private static double reference { get => S.reference; set => S.reference = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public long serverTime;
        public double reference;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    /// <summary>Takes a list reply's server time as belonging to the midpoint of its request (sent at an engine clock reading).</summary>
    public static void Rebase(long timestamp, double sentAt)
    {
        var received = LobbyClock.MonotonicNow;
        reference = received + (sentAt - received) / 2;
        serverTime = timestamp;
        GamesAssistant.ServerTime = timestamp;
    }

    public static long ServerNowMilliseconds =>
        serverTime + (long)Math.Round((LobbyClock.MonotonicNow - reference) * 1000.0, MidpointRounding.AwayFromZero);

    /// <summary>The estimated server time now, in the device's zone.</summary>
    public static DateTimeOffset ServerRunningTime => UnixTimeStampToDateTimequiz(ServerNowMilliseconds);

    /// <summary>Epoch milliseconds as a date-time in the device's zone.</summary>
    public static DateTimeOffset UnixTimeStampToDateTimequiz(long unixTimeStamp) => LobbyClock.UnixTimeStampToDateTime(unixTimeStamp);

    /// <summary>
    /// Seconds left of a slot's waiting time: the waiting time less the seconds into the current 62 s slot
    /// (negative before the first start, so the result is then larger). The delay and contest id do not count.
    /// </summary>
    public static int GetRemainingSeconds(long ContestStartTime, int WaitingTime, int Delay, string? cid)
    {
        _ = Delay;
        _ = cid;
        var elapsed = (ServerNowMilliseconds - ContestStartTime) / 1000.0;
        return unchecked((int)(WaitingTime - Math.Truncate(elapsed % SlotSeconds)));
    }
}
