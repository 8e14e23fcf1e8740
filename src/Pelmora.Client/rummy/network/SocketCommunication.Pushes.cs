/*
 * Routes each game-server response to the table by its event code. OnCardDataRecived is the entry:
 * it drops a response with a bad status or no record, hands the rest to SetGameData, runs the
 * handler for the event and ends with ChangeTurn. Draws, discards and skipped turns go through
 * ApplyMove, either at once or later from DrainMoves, which then makes the turn change itself. The
 * waits here rely on isSyncing, tableGeneration and tableOver, which the connection side of the
 * class also changes, so they must be read again after every await.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Rummy.Matchmaking;

namespace Rummy;

/// <summary>
/// The push dispatcher: every "joinStart" and "gameSync" push (and the "syncMelds" acknowledgement) becomes
/// calls on the table. Card-moving pushes that come while the board is rebuilt or a drawn card flies wait
/// in one queue and are applied in the order they arrived.
/// </summary>
public partial class SocketCommunication
{
    public const string SyncingWarning = "Data is Syncing-------------";

    /// <summary>
    /// Holds only responses whose data was found non-null, which is why DrainMoves can dequeue
    /// without a null check.
    /// </summary>
    private readonly Queue<GameSyncResponse> waitingMoves = new();
    /// <summary>
    /// True while one DrainMoves loop runs; a second loop could interleave with the first at its
    /// waits.
    /// </summary>
    private bool drainingMoves;

    /// <summary>
    /// Only the deal awaits; every other event is handled before this returns. Another push can
    /// therefore be dispatched while a deal is waiting.
    /// </summary>
    public async void OnCardDataRecived(GameSyncResponse response)
    {
        Utility.myLog("Rummy push : " + response);
        if (response.status != 200)
        {
            Utility.myLog("Something Went Wrong " + Text(response.status));
            return;
        }
        if (response.data is not { } data)
        {
            Utility.myLogWarning("Rummy push without the table record; ignored");
            return;
        }
        // Runs on arrival, even for a move that is then queued, so the stored record can be ahead
        // of the cards shown.
        SetGameData(response);
        switch (data.eventCode)
        {
            case EventCodes.Draw or EventCodes.Discard or EventCodes.SkipTurn:
                if (data.eventCode == EventCodes.SkipTurn && CardHandler) CardHandler!.skipTurnReceived = true;
                // The queue is checked as well as the flag because DrainMoves only polls. If
                // syncing ends 40 ms into a 100 ms wait and a draw comes at 60 ms, the older
                // discard is still queued, and applying the draw at once would overtake it.
                if (isSyncing || waitingMoves.Count > 0)
                {
                    waitingMoves.Enqueue(response);
                    DrainMoves();
                    // Skips the ChangeTurn below; DrainMoves calls it after applying this move.
                    return;
                }
                ApplyMove(data);
                break;
            case EventCodes.JoinStart:
                OnJoinStart(data);
                break;
            case EventCodes.Toss:
                joiningSocket?.CancelWaitingTimeOut();
                // Tells Deal that StartGame has already run for this game.
                tossReceived = true;
                _matchmakingInstance?.ShowExitButton(false);
                StartGame(response);
                ChanceDistributorIns?.GameObject.SetActive(true);
                ChanceDistributorIns?.ShowToss(data.players, _timerBaseDemo?.AllPlayer ?? []);
                break;
            case EventCodes.Cards:
                // An abandoned deal must not change the turn of the table that replaced it.
                if (!await Deal(response)) return;
                break;
            case EventCodes.Finish:
                if (!IsOwnUser(data.playedBy) && FirstDrawn(data, "finish") is { } finished) CardHandler?.FinishShowOtherUser(finished);
                StartDeclarationPhase(data);
                break;
            case EventCodes.Declare:
                OnDeclare(response);
                break;
            case EventCodes.ExitGame:
                OnExitGame(data);
                break;
            case EventCodes.GameSync:
                OnGameSyncRecived(response);
                break;
        }
        // Also reached by an event code that matches no case.
        ChangeTurn(data);
    }

    /// <summary>
    /// The own player and Index are looked up only while _mPlayer is null, and the last matching
    /// entry wins. PlayerCount is refreshed each time and becomes 0 without a player list.
    /// </summary>
    private void OnJoinStart(GameSyncData data)
    {
        if (_mPlayer is null && data.players is { } players)
        {
            for (var i = 0; i < players.Count; i++)
            {
                if (!IsOwnUser(players[i]?.userId)) continue;
                _mPlayer = players[i];
                Index = i;
            }
        }
        PlayerCount = data.players?.Count ?? 0;
    }

    /// <summary>The deal; false when the table went away during its wait (then no turn change follows).</summary>
    private async Task<bool> Deal(GameSyncResponse response)
    {
        var data = response.data!;
        // SetBoardId raises this number when the table id changes, so a different value after the
        // wait means these cards belong to an earlier table.
        var generation = tableGeneration;
        _matchmakingInstance?.ShowExitButton(true);
        UnsentGrouping = null;   // a new deal: the old hand's grouping is gone
        CD_Instance?.ResetData();
        CardHandler?.ResetData();
        _timerBaseDemo?.StartDeal();
        await Delay.Ms(this, DealDelayMs);
        if (generation != tableGeneration) return false;
        // Without a toss push, the game is started from the deal's own response.
        if (!tossReceived) StartGame(response);
        _currentState = GameState.RUNNING;
        if (_matchmakingInstance?._currentStateData is { } state)
        {
            state.data ??= new Matchmaking.Data();
            state.data.players = data.players;
        }
        // Replaces the earlier own player even with null; the animation below then gets an empty
        // hand.
        _mPlayer = OwnPlayerOf(data.players);
        if (_mPlayer is null) Utility.myLogWarning("Deal without the own player; no hand is dealt");
        CardHandler?.SetCardAccordingToData(response, true);
        ChanceDistributorIns?.GameObject.SetActive(false);
        ChanceDistributorIns?.AnimateCards?.SetActive(true);
        CD_Instance?.StartAnimation(_mPlayer?.cards ?? [], data.wildCard, data.draw is { Count: > 0 } d ? d[0] : null);
        return true;
    }

    /// <summary>A draw, discard or skipped turn, once nothing is syncing.</summary>
    private void ApplyMove(GameSyncData data)
    {
        switch (data.eventCode)
        {
            case EventCodes.Draw:
                if (!IsOwnUser(data.playedBy))
                    CardHandler?.SendCardToPlayer(SeatOf(data.playedBy), data.from == EventCodes.FromOpen);
                break;
            case EventCodes.Discard:
                if (!IsOwnUser(data.playedBy) && FirstDrawn(data, "discard") is { } discarded)
                    CardHandler?.DropCard(discarded, SeatOf(data.playedBy));
                // Outside the condition above, so the own discard stops the timer sound too.
                TurnTimerSound()?.StopTurnTimerLoop();
                break;
            case EventCodes.SkipTurn:
                // Leaves only this switch; the caller still runs ChangeTurn.
                if (!data.changeTurn) break;
                // Both callers run ChangeTurn after this method, so IsMyTurn is read before this
                // push's turn change.
                if (RummyGameManager.IsMyTurn) CardHandler?.CloseLeaveDrop();
                if (FirstDrawn(data, "skipTurn") is { } skipped) CardHandler?.DiscardCardSkipTurn(skipped, SeatOf(data.playedBy));
                if (data.skip is not null) SetSkipTurns(data.skip);
                break;
        }
    }

    /// <summary>Applies the waiting card moves in arrival order, each with its own turn change, once syncing is over.</summary>
    private async void DrainMoves()
    {
        // Every queued move calls this method; a running loop will pick the new move up.
        if (drainingMoves) return;
        drainingMoves = true;
        try
        {
            var generation = tableGeneration;
            while (waitingMoves.Count > 0)
            {
                // Checked again before each move, since syncing may restart between two of them. A
                // sync lasting 250 ms is noticed at about 300 ms, after three waits.
                while (isSyncing)
                {
                    Utility.myLogWarning(SyncingWarning);
                    await Delay.Ms(this, SyncPollMs);
                    // Must come before isSyncing is read again: AppDisconnect sets tableOver and
                    // clears isSyncing together, so the loop would otherwise end normally and play
                    // the moves on a finished table.
                    if (generation != tableGeneration || tableOver)
                    {
                        waitingMoves.Clear();
                        return;
                    }
                }
                var data = waitingMoves.Dequeue().data!;
                ApplyMove(data);
                ChangeTurn(data);
            }
        }
        finally
        {
            // Reset on the early return and on an exception too, or no later move would ever be
            // drained.
            drainingMoves = false;
        }
    }

    /// <summary>
    /// Gives -1 when there is no timer object to ask.
    /// </summary>
    private int SeatOf(string? userId) => _timerBaseDemo?.MyPlayerPosition(userId) ?? -1;

    private void OnDeclare(GameSyncResponse response)
    {
        var data = response.data!;
        foreach (var seat in Seats.Where(s => SameUser(s.UserId, data.playedBy)))
        {
            seat.ShowDeclared(true);
            seat.DisableTimer();
            seat.ClearTimerImage();
        }
        // A record without metadata counts as Point Rummy.
        var mode = data.metaData?.gameMode ?? RummyMetaData.PointRummy;
        if (mode == RummyMetaData.PointRummy && data.gameState == GameState.FINISHED)
        {
            _timerBaseDemo?.SetDeclare(false);
            _currentState = GameState.FINISHED;
            // Sets tableOver at once, so the coming disconnect shows no weak-network message; the
            // socket closes on the acknowledgement or after 5000 ms.
            AppDisconnect("Declare Event - Game FINISHED Point Rummy");
            DeleteAndSetDefault();
            ResultSheet?.DeclareAcknowledgement(response);
        }
        else if (mode == RummyMetaData.DealRummy)
        {
            if (IsOwnUser(data.playedBy)) _timerBaseDemo?.SetDeclare(false);
            // Independent of the finished check below: a result can be shown while the match and
            // its connection go on.
            if (data.isResult)
            {
                _currentState = data.gameState;
                CardHandler?.DisableMessage();
                _timerBaseDemo?.GameObject.SetActive(false);
                CardHandler?.EnableInput();
            }
            if (data.gameState == GameState.FINISHED)
            {
                AppDisconnect("Declare Event - Game FINISHED Deal Rummy");
                DeleteAndSetDefault();
            }
        }
        // Reached in every mode and state, so a finished Point Rummy game gets this after
        // DeclareAcknowledgement.
        ResultSheet?.ShowGameDetails(response);
        CardHandler?.SetDealScore(response);
    }

    private void OnExitGame(GameSyncData data)
    {
        var own = IsOwnUser(data.playedBy);
        if (own && letLeaveGame)
        {
            AppDisconnect("Exit Game Event");
            FlowHandler?.LeaveGame();
        }
        // Depends only on the flag, so another player's exit also removes the loader.
        if (!letLeaveGame) Overlay?.DisableLoader();
        // Another player leaving a table that goes on must not stop the own clock or the table's sounds.
        if (own || data.gameState == GameState.FINISHED)
        {
            if (_timerBaseDemo) _timerBaseDemo!.Enabled = false;
            TurnTimerSound()?.EndGameSounds();
        }
        if (data.gameState == GameState.FINISHED) FinishGameShowWinningPage(data);
        _timerBaseDemo?.SetUserDeactive(data.players);
    }

    /// <summary>A fixed sample toss fed into the dispatcher; nothing calls it.</summary>
    public void TossEventSecondRound() => FeedSample(SampleToss);

    /// <summary>A fixed sample deal fed into the dispatcher; nothing calls it.</summary>
    public void CardsEventSecondRound() => FeedSample(SampleCards);

    /// <summary>
    /// Takes the same path as a real push; text that does not parse is ignored.
    /// </summary>
    private void FeedSample(string json)
    {
        if (Pelmora.Platform.Json.Json.TryDeserialize<GameSyncResponse>(json, out var sample, out _)) OnCardDataRecived(sample);
    }

    private const string SampleToss =
        "{\"status\":200,\"errorMessage\":\"\",\"data\":{\"eventCode\":\"toss\",\"changeTurn\":false,\"gameState\":2,\"players\":[]}}";

    /// <summary>
    /// With no players, Deal finds no own player, logs the warning and animates an empty hand; the
    /// empty draw list makes the last animation argument null.
    /// </summary>
    private const string SampleCards =
        "{\"status\":200,\"errorMessage\":\"\",\"data\":{\"eventCode\":\"cards\",\"changeTurn\":true,\"gameState\":2,\"turnState\":\"start\",\"players\":[],\"draw\":[]}}";
}
