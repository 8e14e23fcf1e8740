using System.Globalization;
using Pelmora.Platform.Scenes;
using Rummy.Matchmaking;

namespace Rummy;

// The player's moves during a deal and the ways of leaving a table, with their acknowledgements.
public partial class SocketCommunication
{
    /// <summary>Input comes back this long after a discard whose acknowledgement never came.</summary>
    public const float DiscardInputBackSeconds = 5f;

    public const string WaitForOpponent = "WAIT FOR OPPONENT SUBMISSION";
    public const string Drop20 = "If you leave now you will be dropped by 20 points. \n Do you really want to leave ?";
    public const string Drop40 = "If you leave now you will be dropped by 40 points. \n Do you really want to leave ?";
    public const string LeaveDeal = "Are you sure you want to leave ? \n You will be Dropped with the remaining points.";

    /// <summary>Cleared when a table start shows the table; nothing else reads it.</summary>
    public bool AskedForData;

    private Dictionary<string, object?> TablePayload() => new() { ["tableId"] = _tableId };

    public void CardDrawOpen()
    {
        var payload = TablePayload();
        payload["from"] = "open";
        Request<GameSyncResponse>(NetworkConstant.PickCard, payload, SelfAcknowledgement);
    }

    public void CardDrawClose()
    {
        var payload = TablePayload();
        payload["from"] = "closed";
        Request<GameSyncResponse>(NetworkConstant.PickCard, payload, OnCardDrawDataRecived);
    }

    public void CardDiscard(string id)
    {
        var payload = TablePayload();
        payload["cardId"] = id;
        Request<GameSyncResponse>(NetworkConstant.DiscardCard, payload, SelfAcknowledgement);
        CancelInvoke(nameof(EnableHandInput));
        Invoke(nameof(EnableHandInput), DiscardInputBackSeconds);
    }

    public void EnableHandInput() => CardHandler?.EnableInput();

    public void Finish(string id)
    {
        var payload = TablePayload();
        payload["cardId"] = id;
        Request<GameSyncResponse>(NetworkConstant.FinishCard, payload, SelfAcknowledgement);
    }

    /// <summary>Declares the hand: groups without cards are left out.</summary>
    public void Declare(AllMeldsList melds)
    {
        var shown = new AllMeldsList { melds = melds.melds.Where(m => m.cards.Count > 0).ToList() };
        var payload = TablePayload();
        payload["melds"] = shown.ToMeldText();
        Request<GameSyncResponse>(NetworkConstant.Declare, payload, SelfAcknowledgement);
    }

    /// <summary>The acknowledgement of an open-deck draw, a discard, a finish and a declaration.</summary>
    public void SelfAcknowledgement(GameSyncResponse response)
    {
        if (response.status != 200)
        {
            Utility.myLog("Something Went Wrong " + response.status.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var data = response.data;
        if (!string.IsNullOrWhiteSpace(data?.turnState)) TurnState = data!.turnState!;
        switch (data?.eventCode)
        {
            case EventCodes.Discard:
                CardHandler?.DiscardCardAcknowledgement(response);
                CancelInvoke(nameof(EnableHandInput));
                EnableHandInput();
                break;
            case EventCodes.Draw:
                CardHandler?.DrawCardAcknowledgement(response);
                break;
            case EventCodes.Declare:
                if (data.gameState != GameState.FINISHED && CardHandler)
                {
                    CardHandler!.HideMessage();
                    CardHandler.DisableInput();
                    CardHandler.ShowMessageBox(WaitForOpponent, false);
                }
                CardHandler?.DeclareAcknowledgement(response);
                TurnTimerSound()?.PlayCardDrop();
                TurnTimerSound()?.StopTurnTimerLoop();
                break;
            case EventCodes.Finish:
                CardHandler?.ShowFinishCard(response);
                break;
        }
    }

    /// <summary>The acknowledgement of a closed-stack draw: the drawn card flies into the hand.</summary>
    public void OnCardDrawDataRecived(GameSyncResponse response)
    {
        if (response.status != 200)
        {
            Utility.myLog("Something Went Wrong " + response.status.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (response.data?.eventCode != EventCodes.Draw) return;
        if (response.data.card is not { } card || !CardHandler)
        {
            Utility.myLogWarning("closed-stack draw acknowledged without a card or a hand");
            return;
        }
        // Card-moving pushes wait until the card has landed (its flight clears the flag).
        isSyncing = true;
        CardHandler!.NewCardToGroup(card);
    }

    /// <summary>The exit button: <paramref name="letLeaveGame"/> tells whether the player asked to leave the table.</summary>
    public void ExitGame(bool letLeaveGame)
    {
        this.letLeaveGame = letLeaveGame;
        ExitGame();
    }

    /// <summary>
    /// The table's Exit button. Leaving a running table, or one between deals, drops the player (points, or
    /// the deal's), so it asks first with the leave prompt, whose "Yes" exits; a waiting table is left at once.
    /// </summary>
    public void ExitPressed()
    {
        if (_currentState is GameState.RUNNING or GameState.ROUND) CheckLeaveStatus();
        else ExitGame(true);
    }

    /// <summary>Leaves a table that still waits for players ("leaveRoom"), else exits the running one.</summary>
    public void ExitGame()
    {
        Overlay?.EnableLoader();
        // The client's own state says whether the table still waits (the seat screen's record is never written).
        if (_currentState == GameState.WAITING)
        {
            letLeaveGame = false;
            CheckMatchStatus();
            return;
        }
        Request<GameSyncResponse>(NetworkConstant.ExitGame, TablePayload(), ExitSelfAcknowledgement, LeaveUnanswered);
    }

    public void ExitSelfAcknowledgement(GameSyncResponse response)
    {
        if (response.status != 200)
        {
            LeaveGame();
            return;
        }
        var data = response.data;
        if (!string.IsNullOrWhiteSpace(data?.turnState)) TurnState = data!.turnState!;
        if (data?.eventCode != EventCodes.ExitGame) return;
        var own = IsOwnUser(data.playedBy);
        if (own && letLeaveGame)
        {
            AppDisconnect("Exit Game Self Acknowledgement");
            FlowHandler?.LeaveGame();
        }
        else if (own || !letLeaveGame) Overlay?.DisableLoader();
        // Another player's exit from a table that goes on leaves the own clock and the sounds running.
        if (own || data.gameState == GameState.FINISHED)
        {
            if (_timerBaseDemo) _timerBaseDemo!.Enabled = false;
            TurnTimerSound()?.EndGameSounds();
        }
        if (data.gameState == GameState.FINISHED) FinishGameShowWinningPage(data);
        _timerBaseDemo?.SetUserDeactive(data.players);
    }

    /// <summary>Leaves a waiting table ("leaveRoom").</summary>
    public void CheckMatchStatus()
    {
        Overlay?.EnableLoader();
        Request<GameSyncResponse>(NetworkConstant.MatchStatusCheck, TablePayload(), OnTimerEnd, LeaveUnanswered);
    }

    public void OnTimerEnd(GameSyncResponse response)
    {
        if (response.status == 200 && letLeaveGame)
        {
            Overlay?.DisableLoader();
            return;
        }
        LeaveGame();
    }

    // A leave the server never answered (no connection, no acknowledgement) still leaves: as a refusal does,
    // and without leaving the loader up.
    private void LeaveUnanswered(Pelmora.Client.Realtime.RequestFailure failure)
    {
        Overlay?.DisableLoader();
        LeaveGame();
    }

    public void LeaveGame()
    {
        AppDisconnect("Leave Game");
        letLeaveGame = false;
        FlowHandler?.LeaveGame();
    }

    /// <summary>The final leave (no-opponent panel, the result sheet's exit): back to a fresh "Rummy" scene.</summary>
    public void LeaveGameFinal()
    {
        letLeaveGame = false;
        ReloadScene();
    }

    /// <summary>The drop cost as the prompts word it: 20 points before the own first turn has passed, 40 after.</summary>
    public string DropText => roundNoFromServer <= 0 ? Drop20 : Drop40;

    private bool IsPointRummy => GameData.GameMode == RummyMetaData.PointRummy;

    public void CheckDropStatus()
    {
        if (IsPointRummy)
        {
            if (DropInstructionText is not null) DropInstructionText.Value = DropText;
            DropPanel?.SetActive(true);
        }
        else if (GameData.GameMode == RummyMetaData.DealRummy) CardHandler?.ShowLeaveButton(false);
    }

    public void CheckLeaveStatus()
    {
        if (LeaveInstructionText is not null) LeaveInstructionText.Value = IsPointRummy ? DropText : LeaveDeal;
        LeaveGamePanel?.SetActive(true);
    }

    /// <summary>Asks the server to open a table with the shared record's settings; no acknowledgement is awaited.</summary>
    public void InitiateMatch()
    {
        letLeaveGame = false;
        DataPresenterInstance?.EnableGame();
        var record = GameData;
        var payload = new Dictionary<string, object?>
        {
            ["gameType"] = record.gameType,
            ["roomMode"] = record.roomMode,
            ["playerCount"] = record.playerCount,
            ["betValue"] = record.betValue,
            ["serverVersion"] = (SelectedSettings ?? AdditionalParamSetting.Asset)._serverVersion,
            ["contestId"] = record.ContestId,
        };
        // Sent without asking for an acknowledgement: the server answers a table start with its pushes.
        if (Link.Socket is { Connected: true } socket) socket.Emit(NetworkConstant.InitMatch, payload);
        else Utility.myLogWarning("tableInit not sent: the game socket is not connected");
    }
}
