namespace ServerLudo;

/// <summary>One countdown step of a contest card against its slot clock.</summary>
public partial class ContestDetails
{
    public const string DaysFormat = "{0:D2}d : {1:D2}h : {2:D2}m : {3:D2}s";
    public const string HoursFormat = "{0:D2}h : {1:D2}m : {2:D2}s";
    public const string MinutesFormat = "{0:D2}m : {1:D2}s";

    /// <summary>
    /// Writes the time left, re-arms the countdown once it has passed (to the next slot, or to now during the
    /// pause between slots) and tells whether the contest takes joins: time left after re-arming within its
    /// joining window. <paramref name="Out"/>: under a second left; <paramref name="Out1"/>: the whole second 1.
    /// </summary>
    public bool UpdateTimer(out bool Out, out bool Out1)
    {
        var span = RemainingTime;
        Out = span.TotalSeconds < 1;
        Out1 = (long)Math.Truncate(span.TotalSeconds) == 1;
        var contest = m_Contest;
        if (contest is not null && span.TotalSeconds < 0)
        {
            SetTime(LobbyClock.GetRemainingSeconds(contest.StartTime, (int)(contest.WaitingTime / 1000), (int)(contest.DelayTime / 1000), contest.cid));
            span = RemainingTime;
        }
        // Written after re-arming, so a card whose next window has just opened never reads zero for a tick.
        if (Timer) Timer!.Value = CountdownFormat.Of(span, DaysFormat, HoursFormat, MinutesFormat);
        if (contest is null) return false;
        return span.TotalSeconds > 0 && span.TotalSeconds <= contest.WaitingTime / 1000;
    }
}
