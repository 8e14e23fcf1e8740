using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// The contest listing's counter socket (scene "ContestListing", one per scene): live joined counts of the
/// contest and league cards, the contest refresh, and the listing's click events with their acknowledgement.
/// </summary>
public class CounterSocket : CounterSocketBase, IListingCounterSocket
{
    /// <summary>The listing's counter socket; a second one in the same scene removes itself at creation.</summary>
    public static CounterSocket? instance => SingleInstance<CounterSocket>.Instance;

    /// <summary>Receiver of the counts and refreshes.</summary>
    public ListingController? lisitingController;

    /// <summary>False from a click event's emit until its acknowledgement.</summary>
    public bool clickEventAckReceived { get; private set; }

    protected override void Awake()
    {
        if (!SingleInstance<CounterSocket>.Claim(this, persistent: false)) return;
        base.Awake();
    }

    protected override bool HasContestReceiver => lisitingController is not null;

    protected override bool HasTournamentReceiver => lisitingController is not null;

    protected override void OnContestCounts(SubContest<List<CounterData>> message) => lisitingController?.SetPlayerCounterData(message);

    protected override void OnTournamentCounts(SubContest<List<CounterData>> message) => lisitingController?.SetPlayerTournamentCounterData(message);

    protected override void OnContestRefresh(SubContest<ContestRefresh> message) => lisitingController?.OnContestRefresh(message);

    protected override void BeforeClickEvent() => clickEventAckReceived = false;

    protected override void OnClickEventAck() => clickEventAckReceived = true;
}
