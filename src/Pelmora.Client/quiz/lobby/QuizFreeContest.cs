using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// The giveaway or practice card's countdown: "START IN " before the start, "END IN " while open, "RESULT IN "
/// before the result. While the contest is open the card shows <see cref="EnterNow"/> instead of its countdown
/// and the lobby's join button of the card takes taps; in the other phases that button is switched off.
/// </summary>
public abstract class QuizOpenContestCard : QuizCardCountdown
{
    /// <summary>Shown while the contest is open.</summary>
    public GameObject? EnterNow;

    /// <summary>The lobby, whose join button of this card the countdown switches.</summary>
    public QuizContestListing? contestListing;

    protected abstract Button? JoinButton { get; }

    protected override string BeforeStart => "START IN ";

    protected override string WhileOpen => "END IN ";

    protected override string BeforeResult => "RESULT IN ";

    protected override void ShowPhase(Phase phase)
    {
        var open = phase == Phase.Open;
        EnterNow?.SetActive(open);
        StartingInTime?.GameObject.SetActive(!open);
        // Switched off, not merely greyed: it neither reacts nor changes its look.
        if (JoinButton is { } join) join.Enabled = open;
    }
}

/// <summary>The giveaway card (a free contest with a prize); it switches the lobby's <c>JoinFreeContest</c>.</summary>
public class QuizFreeContest : QuizOpenContestCard
{
    protected override Button? JoinButton => contestListing?.JoinFreeContest;
}

/// <summary>The practice card (a free contest without a prize); it switches the lobby's <c>JoinPracticeContest</c>.</summary>
public class QuizPracticeContest : QuizOpenContestCard
{
    protected override Button? JoinButton => contestListing?.JoinPracticeContest;
}
