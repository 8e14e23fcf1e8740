using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// The Ludo lobby's client of the joining server (Ludo, fruit slicing, knife hit): it subscribes the player
/// to a contest or a league, re-checks an unanswered subscription, answers the server's "presence" once the
/// slot starts and hands the match to the game socket (board id, game server, join time-out). It also
/// carries the private-room requests of the room screen and the casual games' start push. One per
/// contest-listing scene; everything runs on the main thread.
/// </summary>
public partial class JoiningSocketLudo : ContestJoiningSocketBase<Data, PresenceResp, GameSocketBase>, IListingJoiningSocket
{
    /// <summary>Wait before a casual match's scene opens, so the server's start settles first.</summary>
    public const int CasualStartDelayMs = 2000;

    public bool isPresenceReceived;
    public bool isSyncingAfterTimeout;

    public bool CanSendPresence;

    protected override GameSocketBase? FindGameSocket() =>
        (GameSocketBase?)GameComSocketLudo.Instance ?? EngineObject.FindObjectOfType<GameSocketBase>(true);

    public void EnablePresence()
    {
        Utility.myLog("Enable Presence");
        CanSendPresence = true;
    }

    // ---- connection

    public override void InitSocketEvents()
    {
        Utility.myLog("Initialize Joining Socket Events");
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        Bind<SubContest<Data>>(socket, NetworkConstant.PlayerJoin, ToRoomScreen);
        Bind<SubContest<Data>>(socket, NetworkConstant.PlayerLeave, ToRoomScreen);
        Bind<SubContest<PresenceResp>>(socket, NetworkConstant.JoinGame, RoomMatchReady);
        // The room's "startGame" push; the "startGame" acknowledgement of this socket is bound per request.
        Bind<SubContest<PresenceResp>>(socket, NetworkConstant.StartGame, RoomMatchReady);
        Bind<SubContest<PresenceResp>>(socket, NetworkConstant.StartCasualGame, OnCasualGameStart);
    }

    private void ToRoomScreen(SubContest<Data> r)
    {
        if (PrivateContest is { } screen) screen.CreatePrivateRoomResponse(r);
        else Utility.myLogWarning("room push without a room screen: " + r);
    }

    private void RoomMatchReady(SubContest<PresenceResp> r)
    {
        if (PrivateContest is { } screen) screen.OnPresenceRespReceived(r);
        else Utility.myLogWarning("room match push without a room screen: " + r);
    }

    // ---- contest subscription

    public override void SubscribeToContest()
    {
        PlayerPrefs.DeleteKey(GameComSocketLudo.TournamentId);
        base.SubscribeToContest();
    }

    /// <summary>
    /// Re-checks an unanswered subscription: 5 s after it, then twice 10 s after it, and only while the
    /// joined contest's start is unknown. A newer subscription replaces the pending checks.
    /// </summary>
    public override void checkForSubscribeResponse()
    {
        StopSubscriptionChecks();
        if (GameData.JoinedContestStart is not null) return;
        Invoke(nameof(CheckSubscriptionOnce), SubscriptionCheckDelayMs / 1000f);
        Invoke(nameof(CheckSubscriptionTwice), 2 * SubscriptionCheckDelayMs / 1000f);
    }

    /// <summary>A refused subscription is over: a later connection of this socket must not check it again.</summary>
    protected override void StopSubscriptionChecks()
    {
        CancelInvoke(nameof(CheckSubscriptionOnce));
        CancelInvoke(nameof(CheckSubscriptionTwice));
    }

    public void CheckSubscriptionOnce() => CheckSubscriptionIfUnanswered(1);

    /// <summary>The original watcher and the one it started both check at 10 s.</summary>
    public void CheckSubscriptionTwice() => CheckSubscriptionIfUnanswered(2);

    private void CheckSubscriptionIfUnanswered(int times)
    {
        for (var i = 0; i < times; i++)
        {
            if (GameData.JoinedContestStart is not null || retryCount >= MaxSubscriptionChecks) return;
            CheckSubscriptionStatusFromServer();
            retryCount++;
        }
    }

    // ---- league subscription

    public override void SubscribeToTournament()
    {
        PlayerPrefs.DeleteKey(GameComSocketLudo.TournamentId);
        PlayerPrefs.Save();
        var league = GameData.SelectedTournament;
        if (league is null)
        {
            Utility.myLogWarning("SubscribeToTournament without a selected league");
            return;
        }
        // The push token goes to the server only, never into the log.
        Utility.myLog("Sub Request for Tournament :  " + league.cid + " with App version code  " + GameData.version.ToString(CultureInfo.InvariantCulture));
        var payload = NewPayload();
        payload["contestId"] = league.cid;
        payload["clientAppVersion"] = GameData.version;
        payload["fcm"] = StaticUrlScript.fcmtoken;
        Request<SubContest<TournamentSubData>>(NetworkConstant.SubToTournament, payload, OnSubTournament);
        obj = [];
        retryCount = 0;
    }

    public void OnSubTournament(SubContest<TournamentSubData> r)
    {
        Utility.myLog("OnSubTournament : " + r);
        Overlay?.DisableLoader();
        switch (r.statusCode)
        {
            case 400:
                Overlay?.OpenConfirmationPanel(null, ReloadListing, ErrorText(r.error, ""));
                CloseSocket();
                return;
            case 8:
                OpenMaintenancePanel();
                CloseSocket();
                return;
            case 200 when GameData.SelectedTournament is { } league:
                NativeFunction.SendNativeData(GamesAssistant.gameID, true);
                GameData.CurrentlyJoinedTournament = league;
                GameData.joinedTournamentStart = LocalTimeText.Write(LobbyClock.UnixTimeStampToDateTime(league.GameStartTime));
                var stored = Json.WritePlainFields(league);
                PlayerPrefs.SetString(NetworkConstant.JoinedTournament, stored);
                PlayerPrefs.Save();
                Utility.myLog("Joined Tournament Saved : " + stored);
                RaiseJoinSuccessfully();
                ConnectGameSocket(r.data?.serverIp);
                return;
            default:
                Utility.myLogWarning("league subscription answered " + r.statusCode.ToString(CultureInfo.InvariantCulture) + "; nothing changes");
                return;
        }
    }

    // ---- presence

    /// <summary>An answer without the contest would be refused, and the refusal would forget the joined contest.</summary>
    protected override bool AnswersPresence(Data d)
    {
        if (!string.IsNullOrEmpty(JsonAny.ToText(d.contestId, ""))) return true;
        Utility.myLogWarning("\"presence\" push without a contest id; not answered");
        return false;
    }

    protected override void PresenceTurnTaken() => isPresenceReceived = true;

    public void OnPresenceLocalTournament(TournamentSubData t)
    {
        Utility.myLog("OnPresenceLocalTournament");
        if (!TakePresenceTurn()) return;
        Utility.myLog("OnPresenceLocalTournament  : " + t.contestId + "   " + t.gameStartTime.ToString(CultureInfo.InvariantCulture));
        var payload = NewPayload();
        payload["contestId"] = t.contestId;
        payload["gameStartTime"] = t.gameStartTime;
        SendPresence(NetworkConstant.PresenceTournament, payload);
    }

    /// <summary>An offline room: the room screen starts the board on this device.</summary>
    protected override bool HandsOverOnThisDevice(GameSocketBase game)
    {
        if (GameData.ludoGameType != LudoGameType.classic || GameData.ludoGameMode != LudoGameMode.offline) return false;
        game.GameObject.SetActive(false);
        return true;
    }

    /// <summary>The match did not start in time: ask the game server for the state.</summary>
    public override void OnWaitingTimeOutNoNetwork()
    {
        isSyncingAfterTimeout = true;
        base.OnWaitingTimeOutNoNetwork();
    }

    protected override void ForgetStoredMatch()
    {
        GameComSocketLudo.DeleteTournament();
        GameComSocketLudo.DeleteContest();
    }

    // ---- casual start

    /// <summary>The casual match starts: the joining socket closes and the game's scene opens (fruit slicing turned to landscape).</summary>
    public async void OnCasualGameStart(SubContest<PresenceResp> r)
    {
        Utility.myLog("OnCasualGameStart : " + r);
        await Delay.Ms(this, CasualStartDelayMs);
        CloseSocket();
        CancelWaitingWatchdog();
        // A game that is not a casual one in the catalog takes fruit slicing's scene and landscape, as it always has.
        var game = GameCatalog.Current;
        var casual = game.Casual && game.MatchScene is not null;
        var load = SceneManager.LoadSceneAsync(casual ? game.MatchScene! : StringConstants.FruitSlice);
        await Delay.Until(null, () => load.isDone);
        if (!casual || game.Landscape) NativeFunction.EnableLandscape();
    }
}
