using System.Globalization;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using ServerLudo;

namespace NewSnakeAndLadder;

/// <summary>
/// The board scene's bridge to the Snake and Ladder game-socket client: it listens to the client's match
/// events for as long as the scene lives and turns each into work for the board manager, starts a contest's
/// match clock, sends the screen's "gameEntry" and its one "gameSync", shows the disconnection panel and
/// owns the controls that leave the match. The server referees; the bridge only forwards what it pushed.
/// </summary>
public class SocketCommunicationSL_New : Component
{
    public const int TurnChangeMs = 1500;

    /// <summary>How long leaving to the lobby waits for the game socket to close before closing it itself.</summary>
    public const int LeaveCloseWaitMs = GameComSocketSL_New.AppDisconnectAckTimeoutMs + 1000;

    public GameSocketBase? gamecomSocket;
    public GameComSocketSL_New? gameComSocket;
    public GamesAssistant? GAInstance;
    public GameObject? GameScene;
    public GameObject? DisconnectionPanel;
    public GameTimer? gameTimerFreeMode;
    public GameTimer? gameTimerCoinMode;
    public GameManagerSL_New? manager;
    public bool isGameSynced;
    public int DesiredDiceValue;
    public bool UseDesiredDiceValue;

    public static SocketCommunicationSL_New? Instance => SingleInstance<SocketCommunicationSL_New>.Instance;

    /// <summary>Every handler this bridge added, removed when its scene goes.</summary>
    private readonly ScopedListeners listeners = new();

    public GameSocketBase? _gameComSocket => gamecomSocket is not null && EngineObject.IsAlive(gamecomSocket) ? gamecomSocket : gamecomSocket = EngineObject.FindObjectOfType<GameSocketBase>();

    public PlayerData? _mPlayer
    {
        get => gameComSocket?._mPlayer;
        set { if (gameComSocket is { } s) s._mPlayer = value; }
    }

    public GameSyncData? _gameSyncData
    {
        get => gameComSocket?._gameSyncData;
        set { if (gameComSocket is { } s) s._gameSyncData = value; }
    }

    public int PlayerCount => gameComSocket?.PlayerCount ?? 0;

    private GameManagerSL_New? Board => manager ??= GameManagerSL_New.Instance;
    private GamesAssistant GameData => GAInstance ?? GamesAssistant.Asset;

    protected override void Awake() => SingleInstance<SocketCommunicationSL_New>.Claim(this, persistent: false);

    /// <summary>Subscribes as the screen starts; the client keeps the match, the board only listens.</summary>
    protected override void Start()
    {
        AnalyticsService.Current.LogEvent("InGame", new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        if (_gameComSocket is not GameComSocketSL_New s)
        {
            Utility.myLogWarning("The active game socket is not the Snake and Ladder one; the board stays idle");
            return;
        }
        gameComSocket = s;
        On(s.GameInitializeEvent, GameInitialize);
        On(s.GameSyncDataEvent, r => Board?.SetDataOnGameSync(r));
        On(s.OnRollDiceEvent, OnRollDice);
        On(s.OnPawnMoveEvent, OnPawnMove);
        On(s.OnFinalMoveData, OnLastMoveData);
        On(s.SetGameEvent, id => Board?.SetGameIdAndApplicationVersion(id));
        On(s.Disconnection, OnDisconnection);
        On(s.EnableTimeOutPanelEvent, EnableTimeOutPanel);
        On(s.SetGameOverDataEvent, SetGameOverData);
    }

    private void On<T>(UIEvent<T> e, Action<T> handler) => listeners.On(e, handler);

    private void On(UIEvent e, Action handler) => listeners.On(e, handler);

    protected override void OnDestroy()
    {
        listeners.RemoveAll();
    }

    public static int SecondsPerTurnOf(int turnTime) => (turnTime - 1000) / 1000;

    // ---- initialise

    public void GameInitialize(GameSyncResponseData record)
    {
        Utility.myLog("GameInitialize : " + record);
        if (record.data is not { } state || Board is not { } board)
        {
            Utility.myLogWarning("An initialise without a match state or a board; nothing is laid out");
            return;
        }
        GameScene?.SetActive(true);
        board.SecondsPerTurn = SecondsPerTurnOf(state.turnTime);
        board.GameObject.SetActive(true);
        board.SetAllPlayersIds(record);
        if (board.tournamentMatchStats?.MovesLeft is { } moves) moves.Value = state.gameTurnRemaining.ToString(CultureInfo.InvariantCulture);
        if (!state.isTournament)
        {
            var free = state.contestType == ModeType.Free;
            board.CoinModeTimer?.SetActive(!free);
            board.FreeModeTimer?.SetActive(free);
            if ((free ? gameTimerFreeMode : gameTimerCoinMode) is { } clock)
            {
                clock.Initialize(state.gameTime, state.gameTimeRemaining);
                clock.TotalTime = state.gameTime / 1000;
                clock.redFlagTime = clock.TotalTime * 0.25;
            }
            gameComSocket?.SendGameEntry();
        }
        if (isGameSynced) return;
        isGameSynced = true;
        gameComSocket?.GameSync();
    }

    // ---- pushes

    public async void OnRollDice(GameSyncResponseData record)
    {
        if (record.data is not { } state || Board is not { } board) return;
        if (state.players?.FirstOrDefault(p => p.userId == _mPlayer?.userId) is { } own) board.mySkips = own.skip;
        if (state.isTournament)
        {
            if (board.tournamentMatchStats?.MovesLeft is { } moves) moves.Value = state.gameTurnRemaining.ToString(CultureInfo.InvariantCulture);
            board.ExtraMove?.SetActive(false);
        }
        // The roll shows on the seat that rolled it: when the board still shows an earlier turn (a walk or a
        // pause not finished on screen), that seat's turn is shown now.
        var (roller, step) = board.Turns.Rolled(state.turnIndex, state.changeTurn, state.skip?.turnIndex);
        var seat = board.SeatAt(roller);
        if (seat is not null && seat != board.CurrentPlayer) board.PassTurn(roller, step);
        if (seat?.m_Dice is { } dice)
        {
            dice.EnableDiceAfterDelay();
            dice.OnDiceDataReceived(state);
        }
        if (state.skip is { } skip)
        {
            Utility.myLog("Skip is not null");
            if (skip.reason == 1) board.SetSkipTurn(skip.turnIndex, state.players?.FirstOrDefault(p => p.pos == skip.turnIndex)?.skip ?? 0, true);
            else if (skip.reason == 2) board.ShowTripleSixSkip(seat?.PlayerId);
        }
        else Utility.myLog("Skip is null !!!");
        if (!state.changeTurn) return;
        board.SecondsPerTurn = SecondsPerTurnOf(state.turnTime);
        seat?.DisableEverything();
        board.ScaleAllPawns();
        await Delay.Ms(this, TurnChangeMs);
        Utility.myLog("Set Turn from Roll Dice");
        board.PassTurn(state.turnIndex, step);
    }

    public void OnPawnMove(GameSyncResponseData record)
    {
        Utility.myLog("OnPawnMove--------" + record);
        if (record.data is not { } state || Board is not { } board) return;
        if (state.move is null)
        {
            Utility.myLogWarning("A move push without a move; nothing moves");
            return;
        }
        if (board.tournamentMatchStats?.MovesLeft is { } moves) moves.Value = state.gameTurnRemaining.ToString(CultureInfo.InvariantCulture);
        var step = board.Turns.Moved(state.turnIndex);
        foreach (var pawn in board.CurrentPlayer?.m_Pawns ?? []) pawn.DisablePawn();
        var kill = state.kill;
        board.SetReceivedPawnsData(state.move, kill is null ? null : () => board.SetKillData(kill), kill is not null, state.isExtraTurn, state, step);
    }

    public void OnLastMoveData(string names) => Board?.ShowMessageBox("Final move left for " + names + " \nto complete the game");

    public void EnableTimeOutPanel() => Board?.EnableTimeOutPanel();

    public void SetGameOverData(GameSyncData state) => _ = Board?.SetGameOverDataAsync(state);

    public void OnDisconnection(bool lost)
    {
        DisconnectionPanel?.SetActive(lost);
        if (!lost) LoaderManager.Instance?.ClosePanels(true, false, true);
        Utility.myLog("OnDisconnection" + (lost ? "True" : "False"));
    }

    /// <summary>The pawn squares of the seat's player in the current state.</summary>
    public List<int>? GetPlayerPawnStack(SLPlayer_New seat) => _gameSyncData?.players?.FirstOrDefault(p => p.userId == seat.PlayerId)?.pawnStack;

    public static void DeleteContest() => GameComSocketSL_New.DeleteContest();

    // ---- leaving

    /// <summary>
    /// Back to the lobby: the game socket is told and closed first (within a bounded wait), so that the next
    /// match connects afresh; then the match is forgotten and the lobby opens, whatever failed on the way.
    /// </summary>
    public async void ReloadScene()
    {
        try
        {
            if (gameComSocket is { IsSocketConnected: true } s)
            {
                s.AppDisconnect("Reload Scene");
                var deadline = Time.realtimeSinceStartup + LeaveCloseWaitMs / 1000f;
                await Delay.Until(this, () => !s.IsSocketConnected || Time.realtimeSinceStartup >= deadline);
                if (s.IsSocketConnected) s.CloseSocketStopPing();
            }
            NativeFunction.SendNativeData(GamesAssistant.gameID, false);
            gameComSocket?.ResetData();
            ServerLudo.NetworkConstant.GameServerIP = null;
            GameData.JoinedContestStart = null;
            PlayerPrefs.Save();
            DeleteContest();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Utility.myLogError("Exception : " + e.Message);
            return;
        }
        _ = SceneManager.LoadSceneAsync(GameManagerSL_New.isTournament ? StringConstants.LudoLeague : StringConstants.ModeSelection);
    }

    public void ExitGame()
    {
        if (gameComSocket is not { IsSocketConnected: true } s) return;
        s.ExitGame();
        Utility.myLog("game exit throught online");
    }

    /// <summary>The developers' dice field: a whole number from 1 to 6 rides on every roll request, anything else none.</summary>
    public void OnEndEditNumber(string text)
    {
        var value = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 6 ? n : 0;
        UseDesiredDiceValue = value != 0;
        DesiredDiceValue = value;
        Utility.myLog("OnEndEditNumber--->" + value.ToString(CultureInfo.InvariantCulture));
    }
}
