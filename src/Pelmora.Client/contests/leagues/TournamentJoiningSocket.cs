using System.Collections;
using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// The joining-server client of the league scene "LudoLeague": "subToTournament" subscribes the player to
/// the selected league, and an accepted subscription hands the match straight to the game socket that is
/// active for the current game (no presence hand-shake), which then sends "joinGame" with 45000 ms. It
/// also handles the server's "noOpponentFound" push while it is open. Main thread only.
/// </summary>
public class TournamentJoiningSocket : JoiningSocketBase, IMatchJoining
{
    public const long GameServerTimeoutMs = 45000;
    public const string BoardIdKey = "boardID_v2";
    public const string GameServerIpKey = "gameServerIp_v2";

    /// <summary>How long the hand-over may wait for the game socket to connect and this socket to close.</summary>
    public const float HandOverSeconds = 30f;

    public TournamentListing? tournamentListing;
    public ILeagueCounterSocket? tournamentCounterSocket;
    private GameSocketBase? gameComSocketInstance;
    public Dictionary<string, object?> obj = [];
    public int retryCount;
    public double lastPacketSentTime;
    public bool isPresenceReceived;
    public bool isPresenceResponseReceived;
    public new int errorCounter;
    public bool isSyncingAfterTimeout;

    private GamesAssistant GameData => GAInstance ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    private ILeagueCounterSocket? Counter => tournamentCounterSocket ?? tournamentListing?.tournamentCounterSocket;

    /// <summary>The game-socket client that the selector enabled for the current game, found on first use and kept.</summary>
    public GameSocketBase? gameComSocketInstanceActive
    {
        get
        {
            if (gameComSocketInstance is not null && !EngineObject.IsAlive(gameComSocketInstance)) gameComSocketInstance = null;
            return gameComSocketInstance ??= ActiveGameSocket();
        }
        set => gameComSocketInstance = value;
    }

    /// <summary>
    /// The selector's league client for the current game, switched on (a Snake and Ladder league plays on the
    /// current version whatever the first-version route); without a selector, the Ludo client for the Ludo ids.
    /// </summary>
    public static GameSocketBase? ActiveGameSocket()
    {
        if (GameSocketController.Instance is not null) return GameSocketController.LeagueClient();
        return GameCatalog.Current.Client == GameClient.Snakes ? null : GameComSocketLudo.Instance;
    }

    public override void InitSocketEvents()
    {
        Utility.myLog("Initialize Joining Socket Events");
        base.InitSocketEvents();
        GameSocket?.On<Data>(NetworkConstant.NoOpponentFound, d =>
        {
            if (d is null) Utility.myLogWarning("\"noOpponentFound\" push without a payload");
            else OnNoOpponentFound(d);
        });
    }

    public override void SubscribeToContest() { }

    public override void SubscribeToTournament()
    {
        PlayerPrefs.DeleteKey(GameComSocketLudo.TournamentId);
        PlayerPrefs.Save();
        var league = GameData.SelectedTournament;
        if (league is null)
        {
            Utility.myLogWarning("SubscribeToTournament without a selected league");
            RaiseJoiningFailed();
            return;
        }
        // The push token goes to the server only, never into the log.
        Utility.myLog("Sub Request for Tournament :  " + league.cid + " with App version code  " + GameData.version.ToString(CultureInfo.InvariantCulture));
        obj = [];
        obj["contestId"] = league.cid;
        obj["clientAppVersion"] = GameData.version;
        obj["fcm"] = StaticUrlScript.fcmtoken;
        Request<SubContest<TournamentSubData>>(NetworkConstant.SubToTournament, obj, OnSubTournament, OnSubscriptionLost);
        obj = [];
        retryCount = 0;
    }

    /// <summary>An acknowledgement that never came (or a lost connection) ends like a refusal, with the retry panel.</summary>
    private void OnSubscriptionLost(RequestFailure failure)
    {
        // This socket closed itself ("noOpponentFound"): that road has its own panel.
        if (disconnectingWillingly) return;
        Overlay?.DisableLoader();
        RaiseJoiningFailed();
        Overlay?.OpenRetryPanel(null);
        CloseSocket();
    }

    public void OnSubTournament(SubContest<TournamentSubData> r)
    {
        Utility.myLog("OnSubTournament : " + r);
        Overlay?.DisableLoader();
        switch (r.statusCode)
        {
            case 8:
                Overlay?.OpenRetryPanel(() => tournamentListing?.UnloadIfNotJoined(), "We are under maintenance", "Please try after sometime", "Close", 1);
                RaiseJoiningFailed();
                HideStartingPanel();
                CloseSocket();
                return;
            case 200 when r.data is { gameId: { Length: > 0 } board, serverIp: { Length: > 0 } server }:
                StartCoroutine(HandOver(board, server));
                return;
            default:
                // A refusal (400), an accepted reply without its board, or any other status: the error shows and
                // the game-starting panel goes, so nothing stays up waiting for a match that will not come.
                if (r.statusCode == 200) Utility.myLogWarning("league subscription accepted without a board or a game server");
                RaiseJoiningFailed();
                HideStartingPanel();
                Overlay?.OpenConfirmationPanel(null, () => tournamentListing?.ReloadScene(), ErrorText(r.error, "Unable to join the league"));
                CloseSocket();
                return;
        }
    }

    /// <summary>
    /// The accepted subscription: the joined league and its board and server are stored before any
    /// connection, the counter and this socket close, and "joinGame" leaves once the game socket is
    /// connected and this socket is gone; a hand-over that does not complete in time ends on an error panel.
    /// </summary>
    private IEnumerator HandOver(string board, string server)
    {
        var game = gameComSocketInstanceActive;
        game?.SetBoardId(board);
        ListingController.SendNativeData(GamesAssistant.gameID, true);
        var league = GameData.SelectedTournament ?? new MatchTournament();
        GameData.CurrentlyJoinedTournament_v2 = league;
        GameData.joinedTournamentStart = ListingController.LocalText(ListingController.UnixTimeStampToDateTime(league.GameStartTime));
        var stored = Json.WritePlainFields(league);
        PlayerPrefs.SetString(NetworkConstant.JoinedTournament_v2, stored);
        Utility.myLog("Joined Tournament Saved : " + stored);
        RaiseJoinSuccessfully();
        NetworkConstant.GameServerIP = server;
        PlayerPrefs.SetString(BoardIdKey, board);
        PlayerPrefs.SetString(GameServerIpKey, server);
        PlayerPrefs.Save();
        if (game is null)
        {
            Utility.myLogWarning("no game socket to hand the league match to");
            HandOverFailed();
            yield break;
        }
        game.GameObject.SetActive(true);
        game.ConnectToServer(server);
        if (Counter is { } counter)
        {
            counter.disconnectingWillingly = true;
            counter.CloseSocketStopPing();
        }
        disconnectingWillingly = true;
        CloseSocket();
        var until = Engine.Current.Clock.Now + HandOverSeconds;
        while (!(game.IsSocketConnected && !IsSocketConnected))
        {
            if (Engine.Current.Clock.Now > until || !EngineObject.IsAlive(game))
            {
                HandOverFailed();
                yield break;
            }
            yield return null;
        }
        game.JoinGame(GameServerTimeoutMs);
    }

    private void HandOverFailed()
    {
        Utility.myLogWarning("the league match could not be handed to the game server in time");
        HideStartingPanel();
        Overlay?.OpenRetryPanel(() => tournamentListing?.ReloadScene());
    }

    public void OnNoOpponentFound(Data d)
    {
        if (Counter is { } counter)
        {
            counter.disconnectingWillingly = true;
            counter.CloseSocket();
        }
        NetworkConstant.CounterServerIP = null;
        ListingController.SendNativeData(GamesAssistant.gameID, false);
        MatchLobbyLinks.ForgetJoined(GameData, JoinedRecords.Contest | JoinedRecords.Tournament | JoinedRecords.Tournament_v2, "");
        GameComSocketLudo.DeleteTournament();
        GameComSocketLudo.DeleteContest();
        Utility.myLog("OnNoOpponentFound : " + d);
        disconnectingWillingly = true;
        CloseSocket();
        HideStartingPanel();
        // The join is over: the confirmation and its loader go, so only the notice stays up.
        RaiseJoiningFailed();
        NetworkConstant.GameServerIP = null;
        Overlay?.OpenConfirmationPanel(null, () =>
        {
            if (tournamentListing is not { } listing) return;
            listing.shouldRefreshContest = false;
            listing.GetTournamentList(false);
        }, LoaderManager.DefaultConfirmationMessage);
    }

    public override void OnError(SocketIOEvent error)
    {
        Utility.myLog("GameSocket.IsOpen --> " + (RealtimeConnection.IsOpen(GameSocket) ? "True" : "False"));
        Utility.myLog("Joining On Error -->" + RealtimeConnection.ErrorText(error));
        errorCounter++;
        if (!disconnectingWillingly)
        {
            Utility.myLog("<--------- JoiningSocket No Internet ---------->");
            Overlay?.OpenRetryPanel(() => errorCounter = 0);
        }
        errorCounter = 0;
    }

    public override void CloseSocket()
    {
        if (GameSocket is null && manager is null) return;
        CloseConnection();
    }

    /// <summary>Sets the flag and asks the active game socket for the state; nothing of the client calls it.</summary>
    public void OnWaitingTimeOutNoNetwork()
    {
        isSyncingAfterTimeout = true;
        gameComSocketInstanceActive?.GameSync();
    }

    private void HideStartingPanel() => ListingController.SetActive(tournamentListing?.GameStartingPanel, false);

    void IMatchJoining.CancelWaitingWatchdog() { }

    void IMatchJoining.HideListingPanels()
    {
        HideStartingPanel();
        ListingController.SetActive(tournamentListing?.GameSyncingPanel, false);
    }

    private static string ErrorText(object? error, string fallback)
    {
        var text = error is null ? "" : JsonAny.ToText(error, "");
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
