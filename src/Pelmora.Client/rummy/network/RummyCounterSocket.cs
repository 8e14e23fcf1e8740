using Pelmora.Client.Realtime;
using ServerLudo;

namespace Rummy;

/// <summary>
/// The Rummy lobby's counter socket: live joined counts of the contest cards, at the listing's
/// <c>socket_url</c> as given, with the session token and the versions (no host token). It asks for the
/// counts on every connect ("contestCounter" with the mode, then "joinCounter") and takes the server's
/// "contestCounter" pushes; a message for another game is dropped and one older than the latest taken is
/// not applied. The lobby closes it itself when a table is found or before it lists again.
/// </summary>
public class RummyCounterSocket : CounterSocketBase
{
    /// <summary>The lobby: it shows the counts.</summary>
    public IRummyLobby? lisitingController;

    /// <summary>The shared game record; the settings asset when none is set.</summary>
    public GamesAssistant? gameData;

    /// <summary>The Rummy sockets send the session token and the versions, never the host token.</summary>
    protected override ConnectionRoute Route => RummyJoiningSocket.JoiningRoute with { Path = "" };

    protected override bool KeepLatestCounterTime => true;

    private GamesAssistant Record => gameData ?? GameData;

    protected override void Announce(string loggableAddress) => Utility.myLog("Rummy counter socket ---> " + loggableAddress);

    /// <summary>"contestCounter" {gameId, gameMode}: the counts of the listed mode.</summary>
    public void GetPlayerCounter() => AskForCounts(ContestCounter);

    /// <summary>"joinCounter" {gameId}.</summary>
    public new void JoinCounter() => AskForCounts(CounterSocketBase.JoinCounter);

    protected override void FillCountsRequest(string eventName, Dictionary<string, object?> payload)
    {
        if (eventName == ContestCounter) payload["gameMode"] = Record.GameMode;
    }

    /// <summary>Stops this object's routines (the game-server client calls it when a table is joined).</summary>
    public void StopTimedRoutines()
    {
        TableCalls.Note(nameof(RummyCounterSocket), nameof(StopTimedRoutines));
        StopAllCoroutines();
    }

    protected override bool HasContestReceiver => lisitingController is not null;

    protected override bool HasTournamentReceiver => false;

    protected override void OnContestCounts(SubContest<List<CounterData>> message) => lisitingController?.SetPlayerCounterData(message);

    protected override void OnTournamentCounts(SubContest<List<CounterData>> message) { }

    /// <summary>The Rummy lobby lists again on its own clock; a refresh push is only logged.</summary>
    protected override void OnContestRefresh(SubContest<ContestRefresh> message) => Utility.myLog("Rummy counter socket: contest refresh " + message);

    protected override void OnClickEventAck() { }
}
