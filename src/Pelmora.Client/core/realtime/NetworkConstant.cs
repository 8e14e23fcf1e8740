/*
 * Gathers the texts that the real-time sockets and stored preferences must agree on, together with
 * the addresses those sockets connect to. The constants are fixed at compile time, while socketUrl
 * asks the configuration again on every read. GameServerIP is changeable state held behind S, so
 * it must be set before a game socket connects and may be null between matches.
 */
using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>Addresses of the contest and match server, the game server of the joined match, and the Ludo socket event names.</summary>
public static partial class NetworkConstant
{
    /// <summary>
    /// Carries its own leading slash, so a server address joined directly in front of it must not
    /// end in one.
    /// </summary>
    public const string SocketPath = "/v1/game/socket.io/";

    /// <summary>Base address of the contest and match server (production over HTTPS, or the test server), from configuration.</summary>
    public static string socketUrl => ClientSettings.ServiceAddress("ContestServer");

    /// <summary>Address of the game server of the joined match, given to the game socket's connect; cleared whenever a match is torn down.</summary>
    public static string? GameServerIP { get => S.GameServerIP; set => S.GameServerIP = value; }

    // Reserved events.
    public const string Connect = "connect";
    /// <summary>
    /// Raised locally by the socket, not sent as a request: RealtimeLink records the reason before
    /// its client's handler runs, and emitting a reserved name is refused.
    /// </summary>
    public const string Disconnect = "disconnect";
    public const string Error = "error";
    public const string Reconnect = "reconnect";

    // Game socket.
    public const string JoinGame = "joinGame";
    public const string GameSync = "gameSync";
    public const string StartGame = "startGame";
    public const string PreStartGame = "preStartGame";
    public const string RollDice = "rollDice";
    public const string MovePawn = "movePawn";
    public const string UsePowerCard = "usepowercard";
    public const string ExitGame = "exitGame";
    /// <summary>
    /// The wire text reverses the words of the constant's name; handlers match on the text, letter
    /// case included.
    /// </summary>
    public const string EndGame = "gameEnd";
    public const string LastRound = "lastRound";
    public const string SuperTurn = "superTurn";
    public const string WaitingTimeout = "onWaitingTimeout";
    public const string ServerTime = "serverTime";
    public const string PingPong = "pingPong";
    public const string GameEntry = "gameEntry";
    public const string SendEmoji = "sendEmoji";
    public const string SendLogs = "sendLogs";
    public const string AppDisconnect = "appDisconnect";
    public const string TournamentSync = "tournamentSync";
    public const string GetOngoingMatch = "getOngoingMatch";
    public const string MatchUpdate = "matchUpdate";
    public const string CancelCasualRoom = "cancelCasualRoom";
    public const string UpdateScore = "updateScore";
    /// <summary>
    /// Separate from "updateScore": event names match whole, so a handler bound to one does not
    /// receive the other.
    /// </summary>
    public const string UpdateScoreV2 = "updateScoreV2";
    public const string GetRoom = "getRoom";

    // Joining socket.
    public const string SubToContest = "subToContest";
    public const string SubToTournament = "subToTournament";
    public const string CheckSubcription = "checkSubcription";
    public const string Presence = "presence";
    public const string PresenceTournament = "presenceTournament";
    public const string NoOpponentFound = "noOpponentFound";
    public const string StartOfflineGame = "startOfflineGame";
    public const string StartCasualGame = "startCasualGame";
    public const string CreateRoom = "createRoom";
    public const string JoinRoom = "joinRoom";
    public const string LeaveRoom = "leaveRoom";
    public const string PlayerJoin = "playerJoin";
    public const string PlayerLeave = "playerLeave";
    public const string PrizeBreakup = "prizeBreakup";

    // Counter socket.
    public const string ContestCounter = "contestCounter";
    /// <summary>
    /// These events use the address in CounterServerIP, which ForgetCounterServer sets to null
    /// without closing any connection.
    /// </summary>
    public const string JoinCounter = "joinCounter";
    public const string ContestRefresh = "contestRefresh";
    public const string TournamentCounter = "tournamentCounter";
    public const string GetLeaderBoard = "getLeaderBoard";
    public const string UpdateLeaderBoard = "updateLeaderBoard";
    public const string ClickEvent = "clickEvent";

    // Preference keys.
    public const string JoinedContest = "joinedcontest";
    /// <summary>
    /// Changing a key's text leaves values already stored under the old text unread.
    /// </summary>
    public const string JoinGameSent = "JoinGameSent";
    public const string JoinedTournament = "joinedTournament";
    public const string JoinedTournament_v2 = "joinedTournament_v2";
    public const string BoardID_v2 = "boardID_v2";
    /// <summary>
    /// A stored value, separate from the in-memory GameServerIP: clearing that property leaves this
    /// entry in place.
    /// </summary>
    public const string GameServerIp_v2 = "gameServerIp_v2";
    public const string OpenLeagueDetail = "openLeagueDetail";
}
