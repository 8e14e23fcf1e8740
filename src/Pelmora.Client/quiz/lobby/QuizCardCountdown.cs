using Pelmora.Platform.Scenes;
using ServerLudo;
using Pelmora.Platform.UI;

/// <summary>
/// The countdown of a quiz lobby card, on the device clock: from the card's start, at once and every half
/// second, it names the phase (before the start, open, preparing the result) and counts to the phase's end.
/// On a boundary, after the result time or before its times are set, nothing changes. The upcoming,
/// giveaway and practice cards differ only in their labels and in what an open contest shows.
/// </summary>
public abstract class QuizCardCountdown : Component
{
    public const float TickSeconds = 0.5f;

    /// <summary>The countdown text of the card.</summary>
    public Text? StartingInTime;

    public DateTimeOffset _tournamentStartTime, _tournamentEndTime, _resultOutTime;

    /// <summary>The moment the countdown counts to, and the label of its phase.</summary>
    public DateTimeOffset timeToUse;
    public string TimerTextValue = "";

    protected abstract string BeforeStart { get; }

    protected abstract string WhileOpen { get; }

    protected abstract string BeforeResult { get; }

    /// <summary>Stores the contest's three times (epoch milliseconds) in local time; the lobby calls it as it builds the card.</summary>
    public void SetTimeForUpcomingContest(long tournamentStartTime, long tournamentEndTime, long resultOutTime)
    {
        _tournamentStartTime = QuizServerClock.UnixTimeStampToDateTimequiz(tournamentStartTime);
        _tournamentEndTime = QuizServerClock.UnixTimeStampToDateTimequiz(tournamentEndTime);
        _resultOutTime = QuizServerClock.UnixTimeStampToDateTimequiz(resultOutTime);
    }

    protected override void Start() => InvokeRepeating(nameof(UpdateTimer), 0, TickSeconds);

    public void UpdateTimer()
    {
        var now = DeviceClock.Current.Now;
        if (now < _tournamentStartTime) Show(Phase.BeforeStart, BeforeStart, _tournamentStartTime, now);
        else if (now > _tournamentStartTime && now < _tournamentEndTime) Show(Phase.Open, WhileOpen, _tournamentEndTime, now);
        else if (now > _tournamentEndTime && now < _resultOutTime) Show(Phase.BeforeResult, BeforeResult, _resultOutTime, now);
    }

    protected enum Phase { BeforeStart, Open, BeforeResult }

    private void Show(Phase phase, string label, DateTimeOffset target, DateTimeOffset now)
    {
        TimerTextValue = label;
        timeToUse = target;
        var time = CountdownFormat.Of(target - now, "{0:D2}d {1:D2}h {2:D2}m {3:D2}s", "{0:D2}h {1:D2}m {2:D2}s", "{0:D2}m {1:D2}s");
        if (StartingInTime) StartingInTime!.Value = label + "<b>" + time + "</b>";
        ShowPhase(phase);
    }

    /// <summary>What the card shows beside its text in a phase; the upcoming card shows nothing more.</summary>
    protected virtual void ShowPhase(Phase phase) { }
}

/// <summary>An upcoming contest's card: its picture, its prize and its countdown.</summary>
public class PrefabController : QuizCardCountdown
{
    /// <summary>The prize text and the picture's address, set by the lobby.</summary>
    public Text? WinningUptoText;
    public string? GifLink;
    public GifPrefabController? gifPrefab;

    protected override string BeforeStart => "STARTING IN ";

    protected override string WhileOpen => "ENDS IN ";

    protected override string BeforeResult => "PREAPARING RESULT ";

    protected override void Start()
    {
        base.Start();
        gifPrefab?.GetImageFileFromUrl(GifLink);
    }
}
