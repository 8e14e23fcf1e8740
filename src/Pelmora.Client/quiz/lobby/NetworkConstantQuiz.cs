using Pelmora.Platform.Scenes;

/// <summary>
/// The quiz addresses and event names. The base address by game id and environment is configuration: a
/// settings pair per row of the table (the quiz's own "QuizServer" for game id 6).
/// </summary>
public static class NetworkConstantQuiz
{
    /// <summary>The base of every quiz REST path and of the joining socket.</summary>
    public static string socketUrl => ClientSettings.ServiceAddress(ServerOf(GamesAssistant.gameID));

    /// <summary>The settings pair of a game id's row.</summary>
    public static string ServerOf(int gameId) => gameId switch
    {
        6 => "QuizServer",
        2 or 3 => "QuizServerCasual",
        5 => "QuizServerSnakes",
        _ => "QuizServerLudo",
    };

    /// <summary>The counter socket's address, from each contest-list reply's <c>socket_url</c>.</summary>
    public static string? CounterServerIP { get => S.CounterServerIP; set => S.CounterServerIP = value; }

    /// <summary>The game server's address, set by the joining socket.</summary>
    public static string? GameServerIP { get => S.GameServerIP; set => S.GameServerIP = value; }

    /// <summary>Not used by the quiz.</summary>
    public static bool shouldBlockUI { get => S.shouldBlockUI; set => S.shouldBlockUI = value; }

    // The learnt addresses, one set per engine.
    private sealed class Learnt
    {
        public string? CounterServerIP;
        public string? GameServerIP;
        public bool shouldBlockUI;
    }

    private static Learnt S => EngineScoped<Learnt>.Value;

    public const string SocketPath = "/v1/game/socket.io/";
    public const string Connect = "connect";
    public const string Disconnect = "disconnect";
    public const string Error = "error";
    public const string Reconnect = "reconnect";
    public const string InitMatch = "matchInit";
    public const string StartGame = "startGame";
    public const string StartOfflineGame = "startOfflineGame";
    public const string StartCasualGame = "startCasualGame";
    public const string SubToContest = "subToContest";
    public const string CheckSubcription = "checkSubcription";
    public const string Presence = "presence";
    public const string NoOpponentFound = "noOpponentFound";
    public const string ContestCounter = "contestCounter";
    public const string RollDice = "rollDice";
    public const string GetRoom = "getRoom";
    public const string ExitGame = "exitGame";
    public const string EndGame = "gameEnd";
    public const string MovePawn = "movePawn";
    public const string GameSync = "gameSync";
    public const string LastRound = "lastRound";
    public const string WaitingTimeout = "onWaitingTimeout";
    public const string JoinGame = "joinGame";
    public const string PreStartGame = "preStartGame";
    public const string ServerTime = "serverTime";
    public const string PingPong = "pingPong";
    public const string PlayerJoin = "playerJoin";
    public const string CreateRoom = "createRoom";
    public const string JoinRoom = "joinRoom";
    public const string LeaveRoom = "leaveRoom";
    public const string PlayerLeave = "playerLeave";
    public const string RoomTimeout = "roomTimeout";
    public const string PrizeBreakup = "prizeBreakup";
    public const string GameEntry = "gameEntry";
    public const string SendEmoji = "sendEmoji";
    public const string SendLogs = "sendLogs";
    public const string JoinCounter = "joinCounter";
    public const string ContestRefresh = "contestRefresh";
    public const string JoinedContest = "joinedcontest";
    public const string JoinGameSent = "JoinGameSent";
    public const string UpdateScore = "updateScore";
    public const string NextQuestion = "nextQuestion";
    public const string UsePowerCard = "usepowercard";
    public const string PowerCard = "powercard";
    public const string GetLeaderBoard = "getLeaderBoard";
    public const string GameServerIp_v1 = "gameServerIp_v1";
    public const string BoardID_V1 = "boardID_V1";
    public const string SendGameEntry = "sendGameEntry";
}
