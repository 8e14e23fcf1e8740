using Pelmora.Platform.Scenes;

/// <summary>Socket paths and event names of the Rummy, Snake and Ladder, casual and quiz clients, and the Rummy server.</summary>
public static class NetworkConstant
{
    public const string SocketPath = "/v1/game/socket.io/";
    public const string SocketPath1 = "/v1/socket.io/";
    public const string ListingPath = "/api/v1/constest/config/";

    public const string Connect = "connect";
    public const string Disconnect = "disconnect";
    public const string Error = "error";
    public const string Reconnect = "reconnect";
    public const string ReconnectGame = "reconnect";
    public const string InitMatch = "tableInit";
    public const string JoinStart = "joinStart";
    public const string GetCardData = "gameSync";
    public const string CheckSubcription = "checkSubcription";
    public const string SubToContest = "subToContest";
    public const string PingPong = "pingpong";
    public const string PickCard = "drawCard";
    public const string MatchStatusCheck = "leaveRoom";
    public const string DiscardCard = "discardCard";
    public const string FinishCard = "finish";
    public const string ExitGame = "exitGame";
    public const string SyncMelds = "syncMelds";
    public const string Declare = "declare";
    public const string Presence = "presence";
    public const string NoOpponentFound = "noOpponentFound";
    public const string JoinGame = "joinGame";
    public const string PreStartGame = "preStartGame";
    public const string ServerTime = "serverTime";
    public const string ContestCounter = "contestCounter";
    public const string JoinCounter = "joinCounter";
    public const string GameEntry = "gameEntry";
    public const string AppDisconnect = "appDisconnect";
    /// <summary>Not an event: the preference key of the joined contest.</summary>
    public const string JoinedContest = "joinedcontest";
    public const string GetLeaderBoard = "getLeaderBoard";
    public const string JoinedTournament = "JoinedTournament";

    /// <summary>The Rummy API and socket server: production over TLS, or the test server (port 3000).</summary>
    public static string socketUrls => ClientSettings.ServiceAddress("RummyServer");

    /// <summary>Game server learnt from the Rummy joining socket's presence reply; cleared when a match is left.</summary>
    public static string? GameServerIP { get => S.GameServerIP; set => S.GameServerIP = value; }

    public static string? CounterServerIP { get => S.CounterServerIP; set => S.CounterServerIP = value; }

    // The learnt addresses, one pair per engine.
    private sealed class Learnt
    {
        public string? GameServerIP;
        public string? CounterServerIP;
    }

    private static Learnt S => EngineScoped<Learnt>.Value;
}
