using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using LudoNet = ServerLudo.NetworkConstant;

namespace ServerLudo;

/// <summary>
/// The one owner, at launch, of the match records a crash left behind. A stored board ("boardId" with its
/// "gameServerIp", a mode-selection match) resumes through its game socket: the socket connects to the
/// stored server and asks "gameSync" for that board, and its state opens the match scene. A contest or
/// league joined from the listing (no stored board) resumes through the listing's rejoin, which the
/// dashboard opens. What the server reports over or unknown is forgotten ("boardId", "gameServerIp",
/// "joinedcontest", the score queue), so the next paid match joins only its own board.
/// </summary>
public static class StoredMatchAtLaunch
{
    /// <summary>
    /// The game client of the current game id, switched on: the game-socket selector, which knows the games
    /// above this folder, sets it at launch.
    /// </summary>
    public static Func<GameSocketBase>? ActiveClient { get; set; }

    /// <summary>Watches the run's first scene load; called once, with the scene table.</summary>
    public static void Install(SceneLoader scenes)
    {
        var done = false;
        scenes.SceneLoaded += (scene, _) =>
        {
            if (done) return;
            done = true;
            Resume(scene.Name);
        };
    }

    /// <summary>Resumes or forgets what is stored, the run's first scene being <paramref name="firstScene"/>.</summary>
    public static void Resume(string firstScene)
    {
        var board = PlayerPrefs.GetString(StringConstants.Pp_BoardId, "");
        var server = PlayerPrefs.GetString(StringConstants.Pp_GameServerIp, "");
        var joined = ListingContract.ReadJoinedContest();
        if (board.Length > 0 && server.Length > 0)
        {
            ResumeBoard(board, server, joined);
            return;
        }
        if (board.Length > 0 || server.Length > 0)
        {
            Utility.myLog("a stored board without its game server (or the reverse); forgotten");
            Forget();
            return;
        }
        // A contest or league joined in the listing: the listing's rejoin asks the joining server for it.
        var listingJoined = joined.Status != -1000 && !string.IsNullOrEmpty(joined.cid) && GameCatalog.Of(joined.GameID).Listing != ListingKind.None;
        var leagueJoined = PlayerPrefs.GetString(LudoNet.JoinedTournament_v2, ListingContract.NothingJoined) != ListingContract.NothingJoined
            && PlayerPrefs.HasKey(LudoNet.JoinedTournament_v2);
        if (firstScene != StringConstants.Dashboard || !(listingJoined || leagueJoined)) return;
        if (listingJoined) GamesAssistant.gameID = joined.GameID;
        else if (GameCatalog.Current.League == LeagueLook.None) GamesAssistant.gameID = 1;
        Utility.myLog("a contest or league joined before the restart: the listing rejoins it");
        SceneManager.LoadScene(ListingContract.SceneName);
    }

    private static async void ResumeBoard(string board, string server, MatchContest joined)
    {
        if (GameCatalog.Of(joined.GameID).Client != GameClient.None) GamesAssistant.gameID = joined.GameID;
        if (ActiveClient is null)
        {
            Utility.myLogWarning("no game client to resume the stored match on; it stays stored");
            return;
        }
        var socket = ActiveClient();
        Utility.myLog("a match stored before the restart resumes on its board : " + board);
        LudoNet.GameServerIP = server;
        socket.ResumingStoredMatch = true;
        socket.SetBoardId(board);
        socket.GameObject.SetActive(true);
        socket.ConnectToServer(server);
        var until = Engine.Current.Clock.Now + JoiningSocketLudo.GameServerWaitSeconds;
        await Delay.Until(socket, () => socket.IsConnected || Engine.Current.Clock.Now >= until);
        if (!EngineObject.IsAlive(socket) || socket.IsConnected) return;
        Utility.myLogWarning("the stored match's game server did not answer within "
            + JoiningSocketLudo.GameServerWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s; the match is given up");
        socket.ResumingStoredMatch = false;
        socket.CloseSocketStopPing();
        socket.ResetData();
        Forget();
        LoaderManager.Instance?.OpenConfirmationPanel(null, null, JoiningSocketLudo.GameServerUnreachableText, "GO TO LOBBY");
    }

    /// <summary>
    /// The first "gameSync" reply of a resumed board: true when it reports the match over or unknown (a
    /// refusal, a finished or cancelled state, the own player out of it or not on it).
    /// </summary>
    public static bool ReportsOver(int statusCode, GameSyncData? state)
    {
        if (statusCode is 400 or 8 or 9) return true;
        if (state is null) return false;
        if (state.state is GameState.FINISHED or GameState.DESTROYED) return true;
        var own = state.players?.FirstOrDefault(GameComSocketLudo.IsOwn);
        return own is null || own.state is PlayerState.WON or PlayerState.LOST or PlayerState.EXIT or PlayerState.AUTOEXIT;
    }

    /// <summary>The stored match records and the score queue.</summary>
    public static void Forget()
    {
        foreach (var key in GameSocketBase.GameDataKeys) PlayerPrefs.DeleteKey(key);
        GameSocketBase.DeleteContest();
        CasualScoreBridge.ForgetStoredQueue();
        LudoNet.GameServerIP = null;
        PlayerPrefs.Save();
    }
}
