using Pelmora.Client.Realtime;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using LudoNet = ServerLudo.NetworkConstant;

namespace NewSnakeAndLadder;

/// <summary>The requests of the Snake and Ladder game socket and how each acknowledgement is handled.</summary>
public partial class GameComSocketSL_New
{
    /// <summary>Every request starts from an empty payload map.</summary>
    private Dictionary<string, object?> NewPayload(string? boardKey = "gameId")
    {
        obj = [];
        if (boardKey is not null) obj[boardKey] = _boardId;
        return obj;
    }

    /// <summary>A request whose acknowledgement is a match envelope; a failed acknowledgement is a warning only.</summary>
    private void Ask(string eventName, Dictionary<string, object?> payload, Action<GameSyncResponseData> onReply) =>
        Request(eventName, payload, onReply);

    public override void JoinGame(long gameServerTimeoutIn)
    {
        var payload = NewPayload();
        payload["gameServerTimeoutIn"] = gameServerTimeoutIn;
        Utility.myLog("JoinGame Requested _boardId - > " + _boardId + "  " + gameServerTimeoutIn);
        unansweredJoin = gameServerTimeoutIn;
        var board = _boardId;
        Ask(LudoNet.JoinGame, payload, r =>
        {
            if (board == _boardId) unansweredJoin = null;
            OnJoinGameAcknowledgement(r);
        });
    }

    public override void GameSync()
    {
        Utility.myLog("Game Sync Requested with Board ID : " + _boardId);
        Ask(LudoNet.GameSync, NewPayload(), OnGameSync);
    }

    /// <summary>Asks for a roll; a <paramref name="DesiredDiceValue"/> of 0 (in play) sends no "diceValue".</summary>
    public void ThrowDice(int DesiredDiceValue)
    {
        var payload = NewPayload();
        payload["userId"] = _mPlayer?.userId;
        if (DesiredDiceValue != 0)
        {
            payload["diceValue"] = DesiredDiceValue;
            Utility.myLog("------> Desired Dice Value : " + DesiredDiceValue);
        }
        Ask(LudoNet.RollDice, payload, r =>
        {
            Utility.myLog("OnRollDiceSelfAcknowledgement" + r);
            if (r.statusCode != 400) return;
            Utility.myLog("OnRollDiceSelfAcknowledgement - 400");
            GameSync();
        });
    }

    /// <summary>Asks to move the pawn of <paramref name="index"/> by the turn's roll.</summary>
    public void MovePawn(int index)
    {
        var payload = NewPayload(null);
        payload["pawnIndex"] = index;
        payload["gameId"] = _boardId;
        Utility.myLog("Move Pawn Requested -->" + Json.Serialize(payload));
        Ask(LudoNet.MovePawn, payload, r =>
        {
            if (r.statusCode != 400) return;
            Utility.myLog("OnPawnMoveSelfAcknowledgement - 400");
            GameSync();
        });
    }

    /// <summary>Leaves the match; the loader stays until the "exitGame" push, or goes at once when the leave is refused or gets no answer.</summary>
    public override void ExitGame()
    {
        Overlay?.EnableLoader();
        Request<GameSyncResponseData>(LudoNet.ExitGame, NewPayload(), r =>
        {
            if (r.statusCode == 200) return;
            Utility.myLogWarning("\"exitGame\" refused (status " + r.statusCode + ")");
            Overlay?.DisableLoader();
        }, _ => Overlay?.DisableLoader());
    }

    public override void SendGameEntry()
    {
        Utility.myLog("SendGameEntry  -  " + _boardId);
        Ask(LudoNet.GameEntry, NewPayload(), r => Utility.myLog("OnGameEntrySelfAcknowledgement --> " + r));
    }

    /// <summary>
    /// Tells the server the client leaves the match. The acknowledgement closes the connection; so does its
    /// failure (no answer within <see cref="AppDisconnectAckTimeoutMs"/>, a drop, no connection), so that
    /// whoever waits for the close goes on. Sent once per board: a second leave of the same board is skipped.
    /// </summary>
    public override void AppDisconnect(string reason) => Leave(reason);

    /// <summary>Sends "appDisconnect" unless this board was left already or a leave is under way; false when skipped.</summary>
    private bool Leave(string reason)
    {
        if (leavePending || (leftBoard is not null && leftBoard == _boardId))
        {
            Utility.myLog("AppDisconnect already sent for this board; skipped : " + reason);
            return false;
        }
        leftBoard = _boardId;
        leavePending = true;
        var payload = NewPayload();
        payload["reason"] = reason;
        Utility.myLog("AppDisconnect  Reason - " + reason);
        Request<GameSyncResponseData>(LudoNet.AppDisconnect, payload, r =>
        {
            leavePending = false;
            Utility.myLog("OnAppDisconnectAcknowledgement --> " + r);
            CloseSocketStopPing();
        }, _ =>
        {
            leavePending = false;
            CloseSocketStopPing();
        }, AppDisconnectAckTimeoutMs);
        return true;
    }

    public override void SendEmojiEvent(int msgId) { }

    public override void UpdateScore(int value, bool fromLocal, int boardId, int eventId) =>
        Utility.myLog("Score To Update : " + value + "  " + boardId + "  " + eventId);

    /// <summary>Asks for the room's state; the request has no fields of its own, so it carries an empty map.</summary>
    public void GetRoom() => Ask(LudoNet.GetRoom, NewPayload(null), r =>
    {
        Utility.myLog("GetRoomAcknowledge   " + r);
        if (r.data is not { } state) return;
        _gameSyncData = state;
        Roomid = state.roomId is null ? null : JsonAny.ToText(state.roomId);
        if (string.IsNullOrWhiteSpace(state._id)) return;
        SetBoardId(state._id);
        GameSync();
    });

    public void SendGameLogsToServer()
    {
        if (!GameData.shouldSendLogs) return;
        var payload = NewPayload(null);
        payload["logs"] = LogCreator.Instance.ReturnAllLogs();
        Ask(LudoNet.SendLogs, payload, _ => { });
    }

    // ---- the join acknowledgement

    private async void OnJoinGameAcknowledgement(GameSyncResponseData r)
    {
        Utility.myLog("OnJoinGame  ---> " + r);
        PlayerPrefs.Save();
        var state = r.data;
        switch (r.statusCode)
        {
            case 8 or 9:
                if (state?.isMegaContest == true)
                {
                    GameSync();
                    return;
                }
                ServerLudo.MatchLobbyLinks.ForgetCounterServer();
                StopResyncLoop();
                ServerLudo.MatchLobbyLinks.ForgetJoinedTemplate(GameData);
                joiningSocket?.HideListingPanels();
                Utility.myLog("Game is Finished " + r.statusCode);
                // Sent while the board id is still known, so that the server can tell which match is left.
                AppDisconnect("On Join Game - Status 8 or 9");
                SetBoardId(null!);
                DeleteContest();
                LudoNet.GameServerIP = null;
                Overlay?.OpenRetryPanel(ReloadScene, r.error, "", LoaderManager.DefaultConfirmationButton, r.statusCode == 9 ? 1 : 2);
                return;
            case 7:
                var board = _boardId;
                await Delay.Ms(this, JoinRetryMs);
                // Torn down or moved to another board meanwhile: this join is over.
                if (string.IsNullOrEmpty(board) || board != _boardId) return;
                JoinGame(ServerLudo.GameComSocketLudo.StoredTimeout());
                return;
            case 400:
                AppDisconnect("On Join Game Ack - 400");
                ServerLudo.MatchLobbyLinks.ForgetJoined(GameData,
                    ServerLudo.JoinedRecords.Contest | ServerLudo.JoinedRecords.Tournament | ServerLudo.JoinedRecords.Tournament_v2, null);
                DeleteContest();
                DeleteTournament();
                DeleteGameData();
                joiningSocket?.CancelWaitingWatchdog();
                SetBoardId(null!);
                if (IsSocketConnected) await Delay.Until(this, () => !IsSocketConnected);
                ReloadScene();
                return;
        }
        if (state is null)
        {
            Utility.myLogWarning("\"joinGame\" acknowledged without match state (status " + r.statusCode + "); asking for the state");
            GameSync();
            return;
        }
        matchJoined = true;
        _gameSyncData = state;
        matchmakingControllerInstance?.SetPlayersDataSnake(state);
        switch (state.state)
        {
            case GameState.WAITING:
                CurrentState = GameState.WAITING;
                StartWaitingResync(state.syncAfter / 1000);
                break;
            case GameState.RUNNING:
                joiningSocket?.CancelWaitingWatchdog();
                isGameRecynced = true;
                GameSync();
                break;
            case GameState.FINISHED:
                Overlay?.OpenRetryPanel(ReloadScene, "Game Finished", " ", "OK", -1);
                if (!state.isMegaContest) AppDisconnect("On Join Game - Finished State");
                ServerLudo.MatchLobbyLinks.ForgetJoined(GameData, ServerLudo.JoinedRecords.Contest, null);
                DeleteContest();
                joiningSocket?.CancelWaitingWatchdog();
                break;
        }
    }
}
