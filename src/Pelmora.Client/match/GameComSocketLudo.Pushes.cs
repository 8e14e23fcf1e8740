using System.Globalization;

namespace ServerLudo;

/// <summary>The game server's pushes, the match events raised from them, game over and teardown.</summary>
public partial class GameComSocketLudo
{
    public override void InitSocketEvents()
    {
        Utility.myLog("Initialize GameCom Events");
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        Bind(socket, NetworkConstant.StartGame, OnGameStart);
        Bind(socket, NetworkConstant.GameSync, OnGameSync);
        socket.On<PingResponse>(NetworkConstant.PingPong, p => Utility.myLog("OnPingPong ---> " + p));
        Bind(socket, NetworkConstant.ExitGame, OnGameExit);
        Bind(socket, NetworkConstant.PreStartGame, OnPreStartGame);
        Bind(socket, NetworkConstant.EndGame, OnGameEnd);
        socket.On(NetworkConstant.WaitingTimeout, OnWaitingTimeout);
        var gameId = GamesAssistant.gameID;
        if (gameId == 1)
        {
            Bind(socket, NetworkConstant.RollDice, OnRollDice);
            Bind(socket, NetworkConstant.MovePawn, OnPawnMove);
            Bind(socket, NetworkConstant.LastRound, OnLastRound);
            Bind(socket, NetworkConstant.SuperTurn, OnSuperTurn);
            Bind<SubContest<ChatResponse>>(socket, NetworkConstant.SendEmoji, r =>
            {
                Utility.myLog("OnSendEmoji  -->" + r);
                EmojiEvent.Invoke(r);
            });
            Bind<OngoingMatcheSingle>(socket, NetworkConstant.MatchUpdate, r =>
            {
                Utility.myLog("OnOngoingMatchUpdate ------------" + r);
                OngoingMatcheUpdateEvent.Invoke(r);
            });
            IsComingBack = false;
        }
        else if (SnakeAndLadder.FirstVersionRoute.Routes(gameId))
        {
            Bind(socket, NetworkConstant.RollDice, OnRollDice);
            Bind(socket, NetworkConstant.MovePawn, OnPawnMove);
            IsComingBack = false;
        }
        if (GameCatalog.Of(gameId).Casual)
        {
            Bind(socket, NetworkConstant.CancelCasualRoom, OnCancelCasualRoomEvent.Invoke);
            Bind(socket, NetworkConstant.UpdateScore, r =>
            {
                Utility.myLog("OnUpdateScore -->" + r);
                OnUpdateScoreEvent.Invoke(r);
            });
        }
    }

    // ---- start

    /// <summary>The match is refused for this player: joined contest, league and stored match forgotten.</summary>
    private void ForgetMatch()
    {
        DeleteContest();
        DeleteTournament();
        DeleteGameData();
        ResetData();
    }

    // ---- match state

    public override void OnGameSync(GameSyncResponseData r)
    {
        if (ResumingStoredMatch && ResumeDecided(r)) return;
        var state = r.data;
        if (state is not null)
        {
            isGameSyncing = true;
            _gameSyncData = state;
        }
        RaiseDisconnection(false);
        Utility.myLog("### OnGame Sync -->  " + r);
        if (state is null && r.statusCode is not (8 or 9 or 400))
        {
            AskAgainForState(r.statusCode);
            return;
        }
        if (state is not null)
        {
            statelessReplies = 0;
            if (Match.SeatMissing(state)) return;
        }
        if (r.statusCode is 8 or 9)
        {
            var roundWon = state is { isMegaContest: true, isFinalRound: false } && OwnEntry(state)?.state == PlayerState.WON;
            if (!roundWon)
            {
                Match.EndedByStatus(r);
                return;
            }
            // The winner of a round that is not the last goes on to the next one.
            TournamentSync();
        }
        if (r.statusCode == 400)
        {
            Match.Rejected();
            return;
        }
        if (state is null) return;
        Match.Take(r, state);
    }

    /// <summary>
    /// The first state of a board resumed at launch: a match the server reports over or unknown is forgotten
    /// quietly (no panel, no scene of it); a board not joined yet gets its join; anything else goes on as usual.
    /// </summary>
    private bool ResumeDecided(GameSyncResponseData r)
    {
        ResumingStoredMatch = false;
        if (r.data is null && r.statusCode == 7)
        {
            Utility.myLog("the resumed board is waiting for this player's join; joining");
            JoinGame(StoredTimeout());
            return true;
        }
        if (!StoredMatchAtLaunch.ReportsOver(r.statusCode, r.data)) return false;
        Utility.myLog("the match stored before the restart is over (status " + r.statusCode.ToString(CultureInfo.InvariantCulture) + "); forgotten");
        CloseSocketStopPing();
        ResetData();
        StoredMatchAtLaunch.Forget();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        return true;
    }

    // ---- pushes

    public override void OnPreStartGame(GameSyncResponseData r) => Match.PreStart(r, "OnPreStartGame  : ");

    private void OnRollDice(GameSyncResponseData r) => Match.Roll(r, state =>
    {
        if (state.rolledValues is { Count: > 0 }) return true;
        Utility.myLogWarning("Empty Rolled Values");
        return false;
    });

    /// <summary>"A , B &amp; C": a comma between names, an ampersand before the last.</summary>
    public static string JoinNames(IReadOnlyList<string> names) => MatchSession.JoinNames(names);
}
