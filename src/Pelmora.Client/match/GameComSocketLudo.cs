using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The game-server client of one match, for Ludo, fruit slicing, knife hit and the first Snake and Ladder:
/// its requests and their acknowledgements, the server's pushes, the match events the match screens
/// listen to, recovery after a drop, a kick or a pause, and teardown; the course of the match is the shared
/// match session's, with this game's adapter. One per app, on a persistent object.
/// Everything runs on the main thread; the longer handlers are awaited routines that continue on later frames.
/// </summary>
public partial class GameComSocketLudo : TurnGameSocket<GameSyncResponseData, GameSyncData, PlayerData>
{
    /// <summary>
    /// How long a leaving client waits for the "appDisconnect" acknowledgement before it closes the socket
    /// itself: a server that never answers must not hold the player on the match screen.
    /// </summary>
    public const int AppDisconnectAckTimeoutMs = 5000;

    /// <summary>The single instance: the stored one, or the first one found in the loaded scenes.</summary>
    public static GameComSocketLudo? Instance => SingleInstance<GameComSocketLudo>.Instance;

    public static GameComSocketLudo? _instance => Instance;

    /// <summary>Number of players in the last start or sync.</summary>
    public int PlayerCount;

    /// <summary>A match is under way: set by "startGame" and a running sync, cleared at game end, exit and game over.</summary>
    public static bool isGameStarted { get => S.isGameStarted; set => S.isGameStarted = value; }

    /// <summary>Set by every accepted match state; the board clears it when it starts the synced turn. Roll and move pushes wait for it.</summary>
    public static bool isGameSyncing { get => S.isGameSyncing; set => S.isGameSyncing = value; }

    /// <summary>The latest match state.</summary>
    public GameSyncData? _gameSyncData;

    public readonly UIEvent<SubContest<ChatResponse>> EmojiEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnUpdateScoreEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnCancelCasualRoomEvent = new();

    /// <summary>The preference key of the current round number.</summary>
    public string _currentTournamentRoundNo = MatchSession.RoundKey;

    public readonly UIEvent<OngoingMatches> OngoingMatchesEvent = new();
    public readonly UIEvent<OngoingMatcheSingle> OngoingMatcheUpdateEvent = new();

    /// <summary>Milliseconds until the next round of a multi-round contest.</summary>
    public readonly UIEvent<long> OnTournamentSyncEvent = new();

    /// <summary>The preference key of the league id.</summary>
    public static string TournamentId { get => S.TournamentId; set => S.TournamentId = value; }

    /// <summary>Set when a "movePawn" acknowledgement arrives; the pawn clears and reads it.</summary>
    public static bool isPawnAckReceived { get => S.isPawnAckReceived; set => S.isPawnAckReceived = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public bool isGameStarted;
        public bool isGameSyncing;
        public string TournamentId = TournamentIdKey;
        public bool isPawnAckReceived;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    /// <summary>Connection errors since the last reset.</summary>
    public int errorCounter;

    /// <summary>Replies without a match state in a row; the first asks for the state once more.</summary>
    private int statelessReplies;

    private int leagueWatch;


    protected override IMatchAdapter<GameSyncData, PlayerData> CreateMatchAdapter() => new LudoMatch(this);

    // ---- lifecycle

    protected override void Awake()
    {
        SingleInstance<GameComSocketLudo>.Claim(this);
    }

    /// <summary>Disabled (the selector switched to another client, or the app closes): the connection closes.</summary>
    protected override void OnDisable() => CloseSocket();

    // ---- connection

    protected override GameState? LastReceivedState => _gameSyncData?.state;

    public override void OnError(SocketIOEvent error)
    {
        Utility.myLog("GameComSocket On Error -->" + (IsConnected ? "True" : "False") + "  " + RealtimeConnection.ErrorText(error));
        errorCounter++;
        if (errorCounter < 4) return;
        if (GamesAssistant.gameID == 1) Utility.myLog("<--------- GameComSocket No Internet ---------->");
        errorCounter = 0;
    }

    // ---- housekeeping

    /// <summary>Forgets the board, league and room of the match; the waiting resync stops with the board.</summary>
    public override void ResetData()
    {
        base.ResetData();
        statelessReplies = 0;
    }

    /// <summary>The own player: the entry whose user id, lower-cased, equals the stored "UserID", lower-cased.</summary>
    public static bool IsOwn(PlayerBase? player) => IsOwnUserId(player?.userId);

    /// <summary>The user id, lower-cased, equals the stored "UserID", lower-cased (the own player of any game's record).</summary>
    public static bool IsOwnUserId(string? userId) => MatchSession.IsOwnUserId(userId);

    /// <summary>Every player is compared, so when two match the later one is kept.</summary>
    private void FindOwnPlayer(GameSyncData state)
    {
        _mPlayer = null;
        foreach (var player in state.players ?? []) if (IsOwn(player)) _mPlayer = player;
        PlayerCount = state.players?.Count ?? 0;
    }

    private static PlayerData? OwnEntry(GameSyncData state) => state.players?.LastOrDefault(IsOwn);

    /// <summary>The match scene of the current game id, or null for a game without one.</summary>
    public static string? MatchSceneOf(GameSyncData? state)
    {
        var game = GameCatalog.Current;
        if (SnakeAndLadder.FirstVersionRoute.Routes(game.Id)) return StringConstants.SnakeAndLadder;
        return state?.isTournament == true ? game.LeagueMatchScene ?? game.MatchScene : game.MatchScene;
    }
}
