using System.Globalization;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace NewSnakeAndLadder;

/// <summary>
/// The Snake and Ladder lobby's client of the joining server (game id 5): it subscribes the player to a
/// contest, re-checks an unanswered subscription, answers the server's "presence" once the slot starts and
/// hands the match to <see cref="GameComSocketSL_New"/>, which sends "joinGame". It sits in the contest
/// listing beside the Ludo client; the scene's controller turns on the one of the current game. Leagues
/// and private rooms do not pass through it. Everything runs on the main thread.
/// </summary>
public class JoiningSocketSLNew : ContestJoiningSocketBase<Data, PresenceResp, GameComSocketSL_New>, IListingJoiningSocket
{
    /// <summary>How long the hand-over waits for the game server's connection before it gives the join up.</summary>
    public const double HandOverWaitSeconds = 10.0;

    public const string HandOverFailedText = "Could not reach the game server";

    /// <summary>
    /// The current subscription has been accepted: later subscription replies (a slow re-check) are not
    /// handled again, so a late refusal cannot close the socket in the middle of the presence hand-shake.
    /// </summary>
    private bool subscribed;

    /// <summary>The re-check round in force; stopping the checks starts a new one that nobody runs.</summary>
    private int checkRound;

    protected override GameComSocketSL_New? FindGameSocket() =>
        GameComSocketSL_New.Instance ?? EngineObject.FindObjectOfType<GameComSocketSL_New>(true);

    protected override string NoGameSocketText => "no Snake and Ladder game socket to hand the match to";

    protected override string SubscriptionWithoutAddressText => "subscription reply without a game server address";

    // ---- connection

    public override void CloseSocket()
    {
        StopSubscriptionChecks();
        base.CloseSocket();
    }

    /// <summary>An unwanted drop is shown by the match screens as a drop of the game socket; the hand-over's own close is not.</summary>
    protected override bool DropShownAsGameDrop => !disconnectingWillingly;

    // ---- subscription

    protected override void SubscriptionStarting()
    {
        subscribed = false;
        disconnectingWillingly = false;
        isPresenceResponseReceived = false;
    }

    /// <summary>Re-checks an unanswered subscription 5, 10 and 15 s after it, while the joined start is unknown.</summary>
    public override async void checkForSubscribeResponse()
    {
        var round = ++checkRound;
        while (GameData.JoinedContestStart is null)
        {
            await Delay.Ms(this, SubscriptionCheckDelayMs);
            // A newer subscription, an accepted one or a closed socket ends this round.
            if (round != checkRound || subscribed || GameData.JoinedContestStart is not null) return;
            if (retryCount >= MaxSubscriptionChecks) return;
            CheckSubscriptionStatusFromServer();
            retryCount++;
        }
    }

    protected override void StopSubscriptionChecks() => checkRound++;

    protected override bool IgnoresSubscriptionReply(ServerLudo.SubContest<Data> r)
    {
        if (!subscribed) return false;
        Utility.myLog("subscription already accepted; reply " + r.statusCode.ToString(CultureInfo.InvariantCulture) + " ignored");
        return true;
    }

    protected override void SubscriptionAccepted()
    {
        subscribed = true;
        StopSubscriptionChecks();
    }

    // ---- presence

    void IListingJoiningSocket.OnPresenceLocal(ServerLudo.Data d) => OnPresenceLocal(new Data { contestId = d.contestId, timeSlot = d.timeSlot });

    /// <summary>A reply with a match but without its board gives the join up, as a refusal does.</summary>
    protected override void NoBoardInPresenceReply(ServerLudo.SubContest<PresenceResp> r)
    {
        Utility.myLogWarning("presence reply without a board id; the join is given up");
        PresenceFailed(ErrorText(r.error, "Opponent Not Found"));
    }

    protected override void HandOverFailed() => PresenceFailed(HandOverFailedText);

    protected override double HandOverWaitLimit => HandOverWaitSeconds;

    protected override void HandOverTimedOut(GameComSocketSL_New game)
    {
        Utility.myLogWarning("the game server did not answer within " + HandOverWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s; the join is given up");
        game.CloseSocketStopPing();
        game.ResetData();
        PresenceFailed(HandOverFailedText);
    }

    protected override void GameServerReached(GameComSocketSL_New game, string boardId) => game.SetBoardId(boardId);

    // ---- no opponent

    protected override void ForgetStoredMatch() => GameComSocketSL_New.DeleteContest();
}
