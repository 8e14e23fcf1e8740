using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using LudoNet = ServerLudo.NetworkConstant;

namespace NewSnakeAndLadder;

/// <summary>
/// The game-server client of one Snake and Ladder match: its requests and their acknowledgements, the
/// server's pushes decoded into this game's records, the events the board binds, recovery after a drop, a
/// kick or a pause, game over and teardown. One per app on a persistent object, on while game id 5 is
/// selected. Everything runs on the main thread; the longer handlers are awaited routines on later frames.
/// </summary>
public partial class GameComSocketSL_New : GameSocketBase<GameSyncResponseData>
{
    /// <summary>
    /// How long a leaving client waits for the "appDisconnect" acknowledgement before it closes the socket
    /// itself: a server that never answers must not hold the player on the match screen.
    /// </summary>
    public const int AppDisconnectAckTimeoutMs = ServerLudo.GameComSocketLudo.AppDisconnectAckTimeoutMs;

    /// <summary>The wait before a "joinGame" answered 7 is sent again.</summary>
    public const int JoinRetryMs = 5000;

    /// <summary>The single instance: the stored one, or the first one found in the loaded scenes.</summary>
    public static GameComSocketSL_New? Instance => SingleInstance<GameComSocketSL_New>.Instance;

    public static GameComSocketSL_New? _instance => Instance;

    /// <summary>Number of players in the last start or state message.</summary>
    public int PlayerCount;

    /// <summary>List index of the own player in the last start or state message.</summary>
    public int Index;

    /// <summary>Set by every state message; the board clears it when it has set the turn. Roll and move pushes wait for it.</summary>
    public static bool isGameSyncing { get => S.isGameSyncing; set => S.isGameSyncing = value; }

    /// <summary>The last match state received; none before the first.</summary>
    public GameSyncData? _gameSyncData;

    /// <summary>The own player of the last start or state message (this game's record, not the base's).</summary>
    public new PlayerData? _mPlayer;

    /// <summary>The preference key of the current round number.</summary>
    public string _currentTournamentRoundNo = "CurrentTournamentRoundNo";

    /// <summary>The preference key of the league id.</summary>
    public static string TournamentId { get => S.TournamentId; set => S.TournamentId = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public bool isGameSyncing;
        public string TournamentId = TournamentIdKey;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public readonly UIEvent<GameSyncResponseData> GameInitializeEvent = new();
    public readonly UIEvent<GameSyncResponseData> GameSyncDataEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnRollDiceEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnPawnMoveEvent = new();
    public readonly UIEvent<string> OnFinalMoveData = new();
    public readonly UIEvent<string?> SetGameEvent = new();
    public readonly UIEvent<GameSyncData> SetGameOverDataEvent = new();
    public readonly UIEvent EnableTimeOutPanelEvent = new();
    public readonly UIEvent<PlayerData> SetLeaveGameStatusEvent = new();
    public readonly UIEvent<string> SuperTurnEvent = new();


    /// <summary>The board this connection has told the server it leaves ("appDisconnect" goes once per board and connection).</summary>
    private string? leftBoard;

    /// <summary>An "appDisconnect" is on its way: its acknowledgement or its failure closes the socket.</summary>
    private bool leavePending;


    protected override bool BoardLeft => leftBoard is not null && leftBoard == _boardId;

    /// <summary>A resume asks for the state when the last state received is a running match.</summary>
    protected override bool LastStateRunning => _gameSyncData?.state == GameState.RUNNING;

    // ---- lifecycle

    protected override void Awake() => SingleInstance<GameComSocketSL_New>.Claim(this);

    /// <summary>Disabled (the selector switched to another game, or the app closes): the connection closes.</summary>
    protected override void OnDisable() => CloseSocket();

    // ---- connection

    /// <summary>A new session: a board left on an earlier one is told again when this one leaves it.</summary>
    protected override void SessionStarted() => leftBoard = null;

    protected override GameState? LastReceivedState => _gameSyncData?.state;

    public override void OnError(SocketIOEvent error) =>
        Utility.myLog("GameComSocket On Error -->" + (IsConnected ? "True" : "False") + "  " + RealtimeConnection.ErrorText(error));

    // ---- housekeeping

    /// <summary>The own player: user id, lower-cased, equal to the stored "UserID", lower-cased.</summary>
    public static bool IsOwn(PlayerBase? player) => ServerLudo.GameComSocketLudo.IsOwnUserId(player?.userId);

    /// <summary>The entry of the own player found in the last lookup, compared exactly (game over, exit and status checks).</summary>
    private bool IsSelf(PlayerBase? player) => player?.userId is { } id && _mPlayer?.userId == id;

    /// <summary>Every entry is compared, so when two match the later one is kept.</summary>
    private void FindOwnPlayer(GameSyncData state)
    {
        _mPlayer = null;
        var players = state.players ?? [];
        for (var i = 0; i < players.Count; i++)
        {
            if (!IsOwn(players[i])) continue;
            Utility.myLog("m_player found : " + players[i]);
            Index = i;
            _mPlayer = players[i];
        }
        PlayerCount = players.Count;
    }

    /// <summary>The game scene of a state: the league board for a league match, else the contest board.</summary>
    public static string GameSceneOf(GameSyncData? state) =>
        state?.isTournament == true ? StringConstants.League_NewSnakeAndLadder : StringConstants.NewSnakeAndLadder;
}
