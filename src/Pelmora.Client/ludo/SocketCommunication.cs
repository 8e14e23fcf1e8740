/*
 * Turns the match's socket events into changes on the Ludo board and passes button presses back to
 * the socket or the host. Board events are bound in BindBoardEvents; game start, rolls and pawn
 * moves come in through overridden handlers that take a GameSyncResponseData and do nothing but
 * log when its state or the board is missing. GameInitialize prepares the clocks, seats and turn
 * length that later rolls and moves build on. Offline matches share these handlers, but they also
 * log their steps and skip the server call at game start.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Host;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

namespace ServerLudo;

/// <summary>The board's moves-left counter.</summary>
public class GameTurn : Component
{
    public static readonly Color Green = Color.FromBytes(46, 210, 56);
    public static readonly Color Red = Color.FromBytes(255, 0, 0);

    public Text? turn;

    /// <summary>
    /// Puts the counter back to green at game start; a text that is unassigned or already destroyed
    /// is passed over.
    /// </summary>
    public void ResetTurnColor()
    {
        if (turn) turn!.Color = Green;
    }
}

/// <summary>
/// The board scene's bridge to the game-socket client of the match: it subscribes to the client's match
/// events for as long as it lives and drives the game start, the dice results and the pawn moves; it also
/// carries the buttons that talk to the network or the host.
/// </summary>
public class SocketCommunication : GameSocketBridge, ILudoMatchState
{
    /// <summary>
    /// Milliseconds OnRollDice waits between switching off the player whose turn ended and giving
    /// the turn to the next one.
    /// </summary>
    public const int TurnChangeMs = 1500;
    public const int LowMovesLeft = 10;

    public GameTimer? gameTimer;
    public GameTimer? gameTimerFree;
    public GameTimer? gameTimerCoin;
    public RectTransform? board;
    public GameObject? GameScene;
    public GamesAssistant? GAInstance;
    public int DesiredDiceValue;
    public LudoGameManager? ludoGameManagerInstance;
    public GameObject? DisconnectionPanel;
    public EmojiChatManager? chatManager;
    public int PlayerCount => gameComSocket?.PlayerCount ?? 0;

    /// <summary>
    /// Null while no sync data is held, so a caller must treat null as "no match state yet" and not
    /// as one of the states.
    /// </summary>
    public GameState? CurrentMatchState => _gameSyncData?.state;

    private LudoGameManager? Board => ludoGameManagerInstance;

    protected override void Awake()
    {
        AnalyticsService.Current.LogEvent("InGame", new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        base.Awake();
    }

    protected override void BindBoardEvents(GameComSocketLudo socket)
    {
        // The lambdas read Board and chatManager when an event fires, not when it is bound, so a
        // board assigned or replaced after binding still gets the events, and an event without one
        // is dropped.
        On(socket.OnFinalMoveData, OnLastMoveData);
        On(socket.SuperTurnEvent, t => Board?.ShowMessageBox(t));
        On(socket.SetLeaveGameStatusEvent, p => Board?.SetLeaveGameStatus(p));
        On(socket.EmojiEvent, r => chatManager?.SetMessageData(r.data));
        On(socket.OngoingMatchesEvent, m => Board?.SetOngoingMatchesData(m));
        On(socket.OngoingMatcheUpdateEvent, m => Board?.UpdateOngoingMatchesData(m));
        On(socket.OnTournamentSyncEvent, ms => Board?.OnTournamentSyncData(ms));
    }

    protected override void OnGameSync(GameSyncResponseData response) => Board?.SetDataOnGameSync(response);

    public override void EnableTimeOutPanel() => Board?.EnableTimeOutPanel();

    public override void SetGameOverData(GameSyncData state) => Board?.SetGameOverData(state);

    // ---- game start

    public override void GameInitialize(GameSyncResponseData response)
    {
        if (response.data is not { } state || Board is not { } b)
        {
            Utility.myLogWarning("Game initialise without a match state or a board; nothing laid out");
            return;
        }
        // Only an offline match already in RUNNING is marked as running here; one in another state
        // leaves the flag as it was.
        if (b.isOfflineMode && state.state == GameState.RUNNING)
        {
            b.isGameRunning = true;
            Utility.myLog("offlineMode On GameInitialize");
        }
        Utility.myLog("GameInitialize : " + response);
        GameScene?.SetActive(true);
        b.ShowMovesLeft(state.gameTurnRemaining, false);
        ShowLeagueMovesLeft(state);
        b.gameTurn?.ResetTurnColor();
        // Makes the board square by taking its width as its height: 900 by 700 becomes 900 by 900.
        if (board is not null) board.SizeDelta = new Vector2(board.Size.X, board.Size.X);
        // Turn times arrive in milliseconds; two seconds are taken off before the conversion, so a
        // turnTime of 17000 gives 15.
        b.SecondsPerTurn = (state.turnTime - 2000) / 1000;
        b.GameObject.SetActive(true);
        b.SetAllPlayersIds(response);
        // Any contest type other than Free runs on the coin clock. Total and remaining time are
        // both passed, so a match entered midway starts from what is left.
        var clock = state.contestType == ModeType.Free ? gameTimerFree : gameTimerCoin;
        clock?.Initialize(state.gameTime, state.gameTimeRemaining);
        if (gameTimer)
        {
            // This timer counts in seconds, and its red flag is set at a quarter of the total: a
            // gameTime of 480000 gives 480 and a flag at 120.
            gameTimer!.TotalTime = state.gameTime / 1000;
            gameTimer.redFlagTime = gameTimer.TotalTime * 0.25;
        }
        if (!b.isOfflineMode) gameComSocket?.SendGameEntry();
    }

    private void ShowLeagueMovesLeft(GameSyncData state)
    {
        // Does nothing on a board without league stats, so callers need not check the match type
        // first.
        if (Board?.tournamentMatchStats?.MovesLeft is { } text) text.Value = state.gameTurnRemaining.ToString(CultureInfo.InvariantCulture);
    }


    // ---- dice result

    public override async void OnRollDice(GameSyncResponseData response)
    {
        if (response.data is not { } state || Board is not { } b)
        {
            Utility.myLogWarning("A roll without a match state or a board; nothing shown");
            return;
        }
        if (b.isTournament_v2)
        {
            ShowLeagueMovesLeft(state);
            b.ExtraMove?.SetActive(false);
        }
        // A push without a rolled value shows no roll, but its counters, skips and turn change still hold:
        // a turn the server passed must not leave the board waiting on it.
        if (state.rolledValues is not { Count: > 0 }) { if (!b.isOfflineMode) Utility.myLogWarning("A roll without a rolled value; nothing shown"); }
        else if (b.CurrentPlayer?.m_Dice is { } dice)
        {
            // The button is locked before the result is handed to the dice, so the player cannot
            // press it again while this roll is being shown.
            if (dice.m_Button) dice.m_Button!.Interactable = false;
            dice.diceValueReceived = true;
            dice.OnDiceDataReceived(state);
        }
        // The own player is matched by user id, not by seat. If the push does not list them, the
        // last known skips and score stay.
        var own = state.players?.FirstOrDefault(p => p.userId == _mPlayer?.userId);
        if (own is not null)
        {
            b.mySkips = own.skip;
            b.myLastScore = own.score;
        }
        b.ShowMovesLeft(state.gameTurnRemaining);
        // Reason 1 is a skipped turn: the skip count is looked up by seat, so with turnIndex 2 the
        // player whose pos is 2 supplies it, or 0 if nobody sits there. Reason 2 shows the
        // triple-six skip for the current player. Other reasons show nothing.
        if (state.skip is { } skip)
        {
            Utility.myLog("Skip is not null");
            if (skip.reason == 1) b.SetSkipTurn(skip.turnIndex, state.players?.FirstOrDefault(p => p.pos == skip.turnIndex)?.skip ?? 0, true);
            else if (skip.reason == 2) b.ShowTripleSixSkip(b.CurrentPlayer?.PlayerId ?? "");
        }
        if (state.changeTurn)
        {
            b.SecondsPerTurn = state.turnTime / 1000;
            // This must come before SetPlayerTurn below, because CurrentPlayer here still has to
            // be the one whose turn is ending.
            b.CurrentPlayer?.DisableEverything();
            b.ScaleAllPawns();
            b.CurrentPlayer?.m_Dice?.TurnIndicator?.SetActive(false);
            // The method returns to its caller here and the rest runs later, so other socket
            // events can be handled during the wait. The turn index used afterwards comes from
            // this response, not from a newer one.
            await Delay.Ms(this, TurnChangeMs);
            Utility.myLog("Set Turn from Roll Dice");
            b.SetPlayerTurn(state.turnIndex);
        }
        // The board may have been destroyed during the wait above, hence the alive check. The step
        // is logged after the turn change, not before it.
        if (b.isOfflineMode && EngineObject.IsAlive(b)) b.LogOfflineStep(OfflineGameLog.OnRollDice, response);
    }

    // ---- pawn move

    public override void OnPawnMove(GameSyncResponseData response)
    {
        if (response.data is not { } state || Board is not { } b)
        {
            Utility.myLogWarning("A move without a match state or a board; nothing moves");
            return;
        }
        // Both counters are refreshed before the move is checked, so a push without a move still
        // updates the moves left.
        b.ShowMovesLeft(state.gameTurnRemaining);
        ShowLeagueMovesLeft(state);
        if (state.move is null)
        {
            Utility.myLogWarning("Move data is null");
            return;
        }
        var kill = state.kill;
        // The kill is passed as a callback for the board to run, not applied here, and is null
        // when nothing was captured. It holds this response's kill, so a later push cannot change
        // it.
        b.SetReceivedPawnsData(state.move, kill is null ? null : () => b.SetKillData(kill), state.isExtraTurn);
        if (b.isOfflineMode)
        {
            b.LogOfflineStep(OfflineGameLog.OnMovePawn, response);
            PlayerPrefs.Save();
        }
    }

    // ---- small handlers and buttons

    public override void SetGameId(string? roomId)
    {
        if (Board is null) return;
        foreach (var t in Board.GameIds) t.Value = "Game Id : #" + roomId;
    }

    public override void OnDisconnection(bool disconnected)
    {
        DisconnectionPanel?.SetActive(disconnected);
        // Only a restored connection closes the loader's panels; a drop leaves them alone.
        if (!disconnected) LoaderManager.Instance?.ClosePanels(true, false, true);
        Utility.myLog("OnDisconnection" + (disconnected ? "True" : "False"));
    }

    public void OnLastMoveData(string names)
    {
        Board?.ShowMessageBox("Final move left for " + names + " \nto complete the game");
        Board?.LastMoveTextObj?.SetActive(true);
    }

    /// <summary>The leave panel's "Yes": online, while connected, "exitGame"; offline the room is cancelled.</summary>
    public void ExitGame()
    {
        if (Board is { isOfflineMode: true } b)
        {
            if (_gameSyncData is not { } state) return;
            // The state is marked finished before the room is cancelled and the exit logged, so
            // the logged step carries FINISHED.
            state.state = GameState.FINISHED;
            b.isGameRunning = false;
            b.CancelInvoke();
            b.BackButton?.SetActive(false);
            // The board's own client is preferred over the shared one. With neither, only the
            // cancelling is left out; the sound still stops and the exit is still logged.
            var api = b.ApiManagerInstance ?? ApiManager_ServerLudo.Instance;
            if (api is null) Utility.myLogWarning("No offline-room client on this board; the room is not cancelled");
            else api.LeaveRoomOffline(OfflineGameLog.RoomIdOf(state), true);
            SoundManager.instance?.StopPlayingSound(ClipsName.Timer);
            b.LogOfflineStep(OfflineGameLog.OnGameExit, new GameSyncResponseData { data = state });
            return;
        }
        if (gameComSocket is not { IsSocketConnected: true } s) return;
        s.ExitGame();
        Utility.myLog("game exit throught online");
    }

    public void DisconnecAppAndReconnect() => gameComSocket?.DisconnecAppAndReconnect();

    /// <summary>An emoji button: the server passes the message on to every player of the match.</summary>
    public void SendEmojiEvent(int messageId) => gameComSocket?.SendEmojiEvent(messageId);

    /// <summary>The league-history button: the host shows the history; a failing call is only logged.</summary>
    public void OpenTournamentHistory()
    {
        Utility.myLog("OpenTournamentHistory -------------> ");
        try
        {
            // Only the three exception types below are caught; any other failure reaches the
            // caller.
            HostBridge.Activity.Call("openTournamentHistory");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Utility.myLogError(string.Format(CultureInfo.InvariantCulture, "{0} Exception caught.", e.Message));
        }
    }

    public void TournamentSync() => gameComSocket?.TournamentSync();

    /// <summary>The developers' dice input: a whole number from 1 to 6 for the next roll, else none.</summary>
    public void OnEndEditNumber(string text)
    {
        var value = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        // Values above 6 are cut to 6, so "9" gives 6. Zero, negatives, text that is not a number
        // and numbers too large for an int all give 0, meaning no wish.
        DesiredDiceValue = value is >= 1 and <= 6 ? value : value > 6 ? 6 : 0;
        Utility.myLog("OnEndEditNumber--->" + DesiredDiceValue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Back to the lobby: the stored match forgotten, then the lobby scene, whatever failed before.</summary>
    public void ReloadScene()
    {
        try
        {
            // The steps share one try, so a caught failure skips those after it, but the scene
            // load below still runs.
            NativeFunction.SendNativeData(GamesAssistant.gameID, false);
            if (Board is { isOfflineMode: true } b) b.Delete_Keys();
            DeleteGameData();
            gameComSocket?.ResetData();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Utility.myLogError("Exception : " + e.Message);
        }
        // Only a league board returns to the league scene; a missing board counts as a normal
        // match. The load is started and not awaited.
        _ = SceneManager.LoadSceneAsync(Board is { isTournament_v2: true } ? StringConstants.LudoLeague : StringConstants.ModeSelection);
    }

    public void DeleteGameData()
    {
        NetworkConstant.GameServerIP = null;
        // An assigned assistant wins over the shared asset, and the joined contests are cleared on
        // whichever one is used.
        var data = GAInstance ?? GamesAssistant.Asset;
        data.JoinedContestStart = null;
        MatchLobbyLinks.ForgetRoomCode();
        PlayerPrefs.DeleteKey("RoomCode");
        PlayerPrefs.DeleteKey(GameComSocketLudo.TournamentId);
        PlayerPrefs.Save();
        // The joined contest and tournament objects are kept and only their ids blanked, so code
        // holding a reference to one sees the change too.
        if (data.CurrentlyJoinedContest is { } c) c.cid = "";
        if (data.CurrentlyJoinedTournament is { } t) t.cid = "";
        if (data.CurrentlyJoinedTournament_v2 is { } t2) t2.cid = "";
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        GameComSocketLudo.DeleteContest();
        GameComSocketLudo.DeleteTournament();
    }
}
