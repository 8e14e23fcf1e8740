using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace ServerLudo;

/// <summary>The requests of the game socket and how each acknowledgement is handled.</summary>
public partial class GameComSocketLudo
{
    /// <summary>An emit without acknowledgement; refused (and logged) while the socket is not connected.</summary>
    private void Send(string eventName, Dictionary<string, object?> payload)
    {
        var result = GameSocket?.Emit(eventName, payload) ?? EmitResult.NotConnected;
        if (result != EmitResult.Sent) Utility.myLogWarning($"\"{eventName}\" not sent: {result}");
    }

    public override void JoinGame(long gameServerTimeoutIn)
    {
        var payload = NewPayload();
        payload["gameServerTimeoutIn"] = gameServerTimeoutIn;
        SendJoin(payload, gameServerTimeoutIn, OnJoinGameAcknowledgement);
    }

    public override void GameSync() => Ask(NetworkConstant.GameSync, NewPayload(), OnGameSync);

    /// <summary>Asks for a roll; a <paramref name="DesiredDiceValue"/> of 0 (in play) sends no "diceValue".</summary>
    public void ThrowDice(int DesiredDiceValue)
    {
        var payload = NewPayload();
        payload["userId"] = _mPlayer?.userId;
        if (DesiredDiceValue != 0) payload["diceValue"] = DesiredDiceValue;
        Ask(NetworkConstant.RollDice, payload, OnRollDiceSelfAcknowledgement);
    }

    public void MovePawn(int index)
    {
        var payload = NewPayload(null);
        payload["pawnIndex"] = index;
        payload["gameId"] = _boardId;
        Ask(NetworkConstant.MovePawn, payload, OnPawnMoveSelfAcknowledgement);
    }

    public void UsePowerCard(int pawnIndex, int PowerIndex, string playerId)
    {
        var payload = NewPayload(null);
        payload["pawnIndex"] = pawnIndex;
        payload["powerIndex"] = PowerIndex;
        payload["playerPos"] = playerId;
        payload["gameId"] = _boardId;
        Ask(NetworkConstant.UsePowerCard, payload, PowerUseSelfAcknowledgement);
    }

    public override void ExitGame() => Send(NetworkConstant.ExitGame, NewPayload());

    public override void SendGameEntry() =>
        Ask(NetworkConstant.GameEntry, NewPayload(), r => Utility.myLog("OnGameEntrySelfAcknowledgement --> " + r));

    /// <summary>
    /// Tells the server the client leaves the match. The acknowledgement closes the connection, whatever its
    /// status; so does its failure (no answer within <see cref="AppDisconnectAckTimeoutMs"/>, a drop, no
    /// connection), so that whoever waits for the close goes on.
    /// </summary>
    public override void AppDisconnect(string reason)
    {
        var payload = NewPayload();
        payload["reason"] = reason;
        Request<GameSyncResponseData>(NetworkConstant.AppDisconnect, payload, OnAppDisconnectAcknowledgement,
            _ => CloseSocketStopPing(), AppDisconnectAckTimeoutMs);
    }

    public override void SendEmojiEvent(int msgId)
    {
        var payload = NewPayload(null);
        payload["messageId"] = msgId;
        payload["userId"] = _mPlayer?.userId;
        Request<SubContest<ChatResponse>>(NetworkConstant.SendEmoji, payload, _ => Utility.myLog("OnSendEmojiAck"));
    }

    /// <summary>A casual score event; the server's "updateScore" broadcast acknowledges it.</summary>
    public override void UpdateScore(int value, bool fromLocal, int boardId, int eventId)
    {
        var payload = NewPayload();
        payload["score"] = value;
        if (GameCatalog.Current.Casual)
        {
            if (boardId != 0) payload["boardId"] = boardId;
            payload["eventId"] = eventId;
        }
        if (fromLocal) payload["fromLocal"] = true;
        Send(NetworkConstant.UpdateScoreV2, payload);
        obj = [];
    }

    /// <summary>Asks for the league's round; repeated every 5 s until a reply arrives or the match is torn down.</summary>
    public void TournamentSync()
    {
        _isTournamentSyncReceived = false;
        var round = PlayerPrefs.GetInt(_currentTournamentRoundNo);
        Utility.myLog("Ludo Tournament Sync ID : " + _tournamentId + "     Current Round : " + round);
        Request<TournamentSyncData>(NetworkConstant.TournamentSync, LeaguePayload(), OnTournamentSync);
        CheckTournamentSync();
    }

    private Dictionary<string, object?> LeaguePayload()
    {
        var payload = NewPayload(null);
        payload["tournamentId"] = _tournamentId;
        payload["currentRound"] = PlayerPrefs.GetInt(_currentTournamentRoundNo);
        return payload;
    }

    private async void CheckTournamentSync()
    {
        var watch = ++leagueWatch;
        var league = _tournamentId;
        await Delay.Ms(this, 5000);
        // A later request has its own watch; a torn-down match has no league to ask about.
        if (watch != leagueWatch || _isTournamentSyncReceived || string.IsNullOrEmpty(league) || league != _tournamentId) return;
        TournamentSync();
    }

    public void GetOngoingMatches() =>
        Request<OngoingMatches>(NetworkConstant.GetOngoingMatch, LeaguePayload(), r =>
        {
            Utility.myLog("OnGetOngoingMatches --" + r);
            OngoingMatchesEvent.Invoke(r);
        });

    public void GetServerTime()
    {
        var payload = NewPayload(null);
        Request<SubContest<ServerTimer>>(NetworkConstant.ServerTime, payload, r =>
        {
            if (r.data is not null) Utility.myLog("OnServerTimeAck :  " + r);
        });
        obj = [];
    }

    /// <summary>Asks for the room's state; the request has no fields of its own.</summary>
    public void GetRoom() => Ask(NetworkConstant.GetRoom, NewPayload(null), GetRoomAcknowledge);

    public void SendGameLogsToServer()
    {
        if (!GameData.shouldSendLogs) return;
        var payload = NewPayload(null);
        payload["logs"] = LogCreator.Instance.ReturnAllLogs();
        Send(NetworkConstant.SendLogs, payload);
    }

    // ---- acknowledgements

    private void OnJoinGameAcknowledgement(GameSyncResponseData r)
    {
        Utility.myLog("OnJoinGame  ---> " + r);
        PlayerPrefs.SetInt(NetworkConstant.JoinGameSent, 1);
        PlayerPrefs.Save();
        var state = r.data;
        if (JoinRefused(r.statusCode, r.error, state?.isMegaContest == true, 5000)) return;
        if (state is null)
        {
            AskAgainForState(r.statusCode);
            return;
        }
        statelessReplies = 0;
        matchJoined = true;
        _gameSyncData = state;
        matchmakingControllerInstance?.SetPlayersData(state);
        JoinedInState(state.state, state.syncAfter, state.isMegaContest);
    }

    /// <summary>A success without a match state: the state is asked for once more, and no further.</summary>
    private void AskAgainForState(int statusCode)
    {
        if (statelessReplies++ > 0)
        {
            Utility.myLogWarning("Game server reply without match state again (status " + statusCode + "); waiting for the next state");
            return;
        }
        Utility.myLogWarning("Game server reply without match state (status " + statusCode + "); asking for the state once more");
        GameSync();
    }

    private void OnRollDiceSelfAcknowledgement(GameSyncResponseData r)
    {
        Utility.myLog("OnRollDiceSelfAcknowledgement" + r);
        if (r.statusCode != 400) return;
        Utility.myLog("OnRollDiceSelfAcknowledgement - 400");
        GameSync();
    }

    private void OnPawnMoveSelfAcknowledgement(GameSyncResponseData r)
    {
        isPawnAckReceived = true;
        if (r.statusCode != 400) return;
        Utility.myLog("OnPawnMoveSelfAcknowledgement - 400");
        GameSync();
    }

    private void PowerUseSelfAcknowledgement(GameSyncResponseData r)
    {
        if (r.statusCode != 400) return;
        // A refused card is a server decision, answered by the full state; not a client error.
        Utility.myLogWarning("PowerUseSelfAcknowledgement=======>" + r);
        GameSync();
    }

    private void OnAppDisconnectAcknowledgement(GameSyncResponseData r)
    {
        Utility.myLog("OnAppDisconnectAcknowledgement --> " + r);
        CloseSocketStopPing();
    }

    private void OnTournamentSync(TournamentSyncData r)
    {
        Utility.myLog("OnTournamentSync- " + r);
        _isTournamentSyncReceived = true;
        if (r.data is not { } round)
        {
            Utility.myLogWarning("League round reply without its record (status " + r.statusCode + ")");
            return;
        }
        if (PlayerPrefs.GetInt(_currentTournamentRoundNo) < round.currentRound)
        {
            if (round.gameId is null) return;
            SetBoardId(round.gameId);
            JoinGame(45000);
            return;
        }
        Utility.myLog("Time remaining in next round is -->  " + round.nextRoundStartIn);
        OnTournamentSyncEvent.Invoke(NextRoundWait(round.nextRoundStartIn));
    }

    /// <summary>The wait until the next round as raised: 5000 ms when the value's low 32 bits read as a negative int.</summary>
    public static long NextRoundWait(long nextRoundStartIn) => unchecked((int)nextRoundStartIn) < 0 ? 5000 : nextRoundStartIn;

    private void GetRoomAcknowledge(GameSyncResponseData r)
    {
        Utility.myLog("GetRoomAcknowledge   " + r);
        _gameSyncData = r.data;
        Roomid = r.data?.roomId is null ? null : JsonAny.ToText(r.data.roomId);
        if (string.IsNullOrWhiteSpace(r.data?._id)) return;
        SetBoardId(r.data._id);
        GameSync();
    }
}
