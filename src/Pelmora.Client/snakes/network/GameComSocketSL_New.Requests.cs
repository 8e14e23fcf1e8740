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
    public override void JoinGame(long gameServerTimeoutIn)
    {
        var payload = NewPayload();
        payload["gameServerTimeoutIn"] = gameServerTimeoutIn;
        Utility.myLog("JoinGame Requested _boardId - > " + _boardId + "  " + gameServerTimeoutIn);
        SendJoin(payload, gameServerTimeoutIn, OnJoinGameAcknowledgement);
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

    /// <summary>
    /// Sends "appDisconnect" unless this board was left already or a leave is under way; false when skipped.
    /// The game end's leave is the server's word that the client saw the end: it goes once per board whatever
    /// left before it.
    /// </summary>
    private bool Leave(string reason)
    {
        var gameEnd = reason == GameEndReason;
        var skipped = gameEnd
            ? gameEndBoard is not null && gameEndBoard == _boardId
            : leavePending || (leftBoard is not null && leftBoard == _boardId);
        if (skipped)
        {
            Utility.myLog("AppDisconnect already sent for this board; skipped : " + reason);
            return false;
        }
        if (gameEnd) gameEndBoard = _boardId;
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

    public const string GameEndReason = ServerLudo.MatchSession.GameEndReason;

    /// <summary>The board whose game end was told to the server.</summary>
    private string? gameEndBoard;

    /// <summary>
    /// Stops the routines and closes the socket, unless an "appDisconnect" is on its way: its acknowledgement
    /// (or its time-out) closes the socket, so that the leave reaches the server first.
    /// </summary>
    public void CloseUnlessLeaving()
    {
        if (!leavePending)
        {
            CloseSocketStopPing();
            return;
        }
        StopAllCoroutines();
        StopResyncLoop();
        Utility.myLog("Socket closes on the leave's acknowledgement");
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

    private void OnJoinGameAcknowledgement(GameSyncResponseData r)
    {
        Utility.myLog("OnJoinGame  ---> " + r);
        PlayerPrefs.Save();
        var state = r.data;
        if (JoinRefused(r.statusCode, r.error, state?.isMegaContest == true, JoinRetryMs)) return;
        if (state is null)
        {
            Utility.myLogWarning("\"joinGame\" acknowledged without match state (status " + r.statusCode + "); asking for the state");
            GameSync();
            return;
        }
        matchJoined = true;
        _gameSyncData = state;
        matchmakingControllerInstance?.SetPlayersDataSnake(state);
        JoinedInState(state.state, state.syncAfter, state.isMegaContest);
    }
}
