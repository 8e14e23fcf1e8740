namespace ServerLudo;

/// <summary>
/// The listing's clock functions, kept on the screen's class where the lobbies name them; the clock itself is
/// <see cref="LobbyClock"/> (it needs no screen), the stored time texts <see cref="LocalTimeText"/>.
/// </summary>
public partial class ListingController
{
    public static double MonotonicNow => LobbyClock.MonotonicNow;

    public static DateTimeOffset LastServerPingTime
    {
        get => LobbyClock.LastServerPingTime;
        set => LobbyClock.LastServerPingTime = value;
    }

    public static void RebaseServerClock(long timestamp, double sentAt) => LobbyClock.RebaseServerClock(timestamp, sentAt);

    public static long ServerNowMilliseconds => LobbyClock.ServerNowMilliseconds;

    public static DateTimeOffset ServerRunningTime => LobbyClock.ServerRunningTime;

    public static DateTimeOffset UnixTimeStampToDateTime(long unixTimeStamp) => LobbyClock.UnixTimeStampToDateTime(unixTimeStamp);

    public static int GetRemainingSeconds(long ContestStartTime, int WaitingTime, int Delay, string? cid) =>
        LobbyClock.GetRemainingSeconds(ContestStartTime, WaitingTime, Delay, cid);

    public static double GetEpochTime(DateTimeOffset Time) => LobbyClock.GetEpochTime(Time);

    public static string LocalText(DateTimeOffset time) => LocalTimeText.Write(time);

    public static bool TryParseLocalText(string? text, out DateTimeOffset time) => LocalTimeText.TryRead(text, out time);

    /// <summary>Scratch end of a league card's entry countdown (device clock).</summary>
    public DateTimeOffset EndTime;

    /// <summary><see cref="EndTime"/> minus the device's now.</summary>
    public TimeSpan RemainingTime => EndTime - DeviceClock.Current.Now;
}
