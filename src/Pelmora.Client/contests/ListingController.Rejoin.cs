using System.Collections;
using System.Globalization;
using System.Text.Json;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The joined contest: restoring it from the stored record on every listing, locking and unlocking the
/// listing, and the rejoin watchdog that keeps asking the joining server for the match (a presence) every
/// fifth server second after the joined slot started, until a presence reply arrives.
/// </summary>
public partial class ListingController
{
    public const string JoinedTournamentV2Key = "joinedTournament_v2";

    /// <summary>Watchdog: tries in a row before the counter goes back to 0 (the tries themselves go on).</summary>
    public const int RejoinTriesPerRound = 3;

    /// <summary>Watchdog: a try at every multiple of these server seconds after the joined start.</summary>
    public const int RejoinEverySeconds = 5;

    /// <summary>How long one try waits for the joining socket to connect (it goes on reconnecting by itself).</summary>
    public const float PresenceConnectWaitSeconds = 15f;

    // The whole server second the watchdog saw last; -1 while it is not watching.
    private int watchdogSecond = -1;
    private bool presenceRoutineRunning;

    partial void RestoreJoinedState()
    {
        Utility.myLog("Joined Contest--:>" + PlayerPrefs.GetString(JoinedContestKey, NothingJoined));
        var joined = GameData.CurrentlyJoinedContest;
        if (joined is not null && joined.Status != -1000)
        {
            GameData.JoinedContestStart = joined.JoinedContestStart;
            OnJoinedContest();
            Utility.myLog("CurrentlyJoinedContest time is " + joined.JoinedContestStart);
            Utility.myLog("Currently Server time is " + LocalText(ServerRunningTime));
            if (TryParseLocalText(joined.JoinedContestStart, out var start) && start.ToUnixTimeMilliseconds() <= ServerNowMilliseconds)
            {
                Utility.myLog("ConnectToSocket Contest Time passed");
                if (!IsOfflineRoom)
                {
                    SetActive(GameSyncingPanel, true);
                    ConnectToJoiningSocket();
                }
            }
        }

        var leagueText = PlayerPrefs.GetString(JoinedTournamentV2Key, NothingJoined);
        Utility.myLog("Joined Tournament_v2--:>" + leagueText);
        var league = ReadStored<MatchTournament>(leagueText) ?? new MatchTournament { Status = -1000 };
        GameData.CurrentlyJoinedTournament_v2 = league;
        if (league.Status != -1000) LoadSceneIfPresent(StringConstants.LudoLeague, async: false);
    }

    partial void LockLaidOutJoinedListing()
    {
        if (GameData.CurrentlyJoinedContest is { Status: not -1000 }) OnJoinedContest();
    }

    /// <summary>An offline private room runs on this device: no joining server is asked for anything.</summary>
    private bool IsOfflineRoom => GameData.ludoGameMode == LudoGameMode.offline;

    private static T? ReadStored<T>(string text) where T : class
    {
        try { return Json.ReadPlainFields<T>(text); }
        catch (JsonException e)
        {
            Utility.myLogWarning("a stored joined record cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Locks the listing while a contest is joined: no card, league, mode or private-room button takes a tap.</summary>
    public void OnJoinedContest()
    {
        var joinedCid = GameData.CurrentlyJoinedContest?.cid;
        foreach (var card in AllContestDetails)
        {
            if (card.Payment is { } pay) pay.Interactable = false;
            if (card.PayButton is { } image) image.Color = ColorGrey;
            if (string.IsNullOrEmpty(joinedCid) || card.m_Contest?.cid != joinedCid) continue;
            if (card.Payment is { } joinedPay) joinedPay.Colors = JoinedColors;
            if (card.PayButton is { } joinedImage) joinedImage.Color = card.m_Contest.ja != 0 ? Pelmora.Platform.Rendering.Color.White : ColorBlue;
            SetText(card.Prize, Joined);
        }
        if (HeaderAdsContainer is not null)
            foreach (var child in HeaderAdsContainer.Children)
                if (child.GetComponent<Button>() is { } b) b.Enabled = false;
        foreach (var league in AllTournamentDetails)
        {
            if (league.GetComponent<Button>() is { } own) own.Enabled = false;
            if (league.paymentButton is { } pay) pay.Interactable = false;
        }
        if (ViewAllButtonObj is { } viewAll && viewAll.Transform.ChildCount > 0 && viewAll.Transform.GetChild(0).GetComponent<Button>() is { } first) first.Enabled = false;
        if (LudoLeagueButton is not null) LudoLeagueButton.Interactable = false;
        if (SnakeLeagueButton is not null) SnakeLeagueButton.Interactable = false;
        SetButtonsAccessablity(false);
    }

    /// <summary>A failed presence: the contest cards take taps again (the next listing rebuilds the rest).</summary>
    public void OnJoinedFailed()
    {
        foreach (var card in AllContestDetails)
        {
            if (card.Payment is { } pay)
            {
                pay.Interactable = true;
                pay.Colors = ColorBlock.Default;
            }
            if (card.PayButton is { } image) image.Color = ColorGrey;
        }
    }

    /// <summary>Switches joining off for this screen (for a control to bind).</summary>
    public void DisableAllContests()
    {
        isJoiningDisabled = true;
        OnJoinedContest();
        DisblePrivateContest();
    }

    /// <summary>Closes the private-room screens unless a room is in progress.</summary>
    public void DisblePrivateContest()
    {
        if (!PlayerPrefs.HasKey("RoomCode")) ClosePrivateRooms();
    }

    /// <summary>The private-room screens' own closing, where they are built.</summary>
    partial void ClosePrivateRooms();

    public static bool CanJoinContest() => true;

    /// <summary>
    /// The joining client bound to the listing, unless the scene's controller switched it off for this game:
    /// then the one it enabled (Snake and Ladder's for game 5).
    /// </summary>
    private IListingJoiningSocket? ActiveJoiningSocket
    {
        get
        {
            if (joiningSocket is not Component bound || bound.GameObject.ActiveInHierarchy) return joiningSocket;
            var controller = EngineObject.FindObjectOfType<JoiningSocketController>(includeInactive: true);
            if (controller is not null)
                foreach (var client in new[] { controller.joiningSocketSL_New, controller.joiningSocketLudo })
                    if (client is IListingJoiningSocket s && client.GameObject.ActiveInHierarchy) return s;
            return joiningSocket;
        }
    }

    /// <summary>Reconnects the joining socket if needed and asks for the joined contest's match.</summary>
    public void ConnectToJoiningSocket()
    {
        // One routine at a time: a later try while one still waits for the connection would send the same.
        if (presenceRoutineRunning) return;
        StartCoroutine(ConnectAndAskForPresence(() =>
        {
            var joined = GameData.CurrentlyJoinedContest;
            return new Data { contestId = joined?.cid, timeSlot = joined?.timeSlot ?? 0 };
        }, (socket, d) => socket.OnPresenceLocal(d)));
    }

    /// <summary>The same for a first-generation joined league (no operation calls it).</summary>
    public void ConnectToJoiningSocketForTournament()
    {
        if (presenceRoutineRunning) return;
        StartCoroutine(ConnectAndAskForPresence(() => GameData.CurrentlyJoinedTournament, (socket, league) =>
        {
            if (socket is JoiningSocketLudo ludo && league is not null)
                ludo.OnPresenceLocalTournament(new TournamentSubData { contestId = league.cid, gameStartTime = league.GameStartTime });
        }));
    }

    private IEnumerator ConnectAndAskForPresence<T>(Func<T> what, Action<IListingJoiningSocket, T> ask)
    {
        var socket = ActiveJoiningSocket;
        if (socket is null)
        {
            Utility.myLogWarning("no joining socket to ask for the joined match");
            yield break;
        }
        presenceRoutineRunning = true;
        try
        {
            if (socket is Component c && !c.GameObject.ActiveSelf) c.GameObject.SetActive(true);
            if (!socket.IsSocketConnected) socket.ConnectToJoiningServer();
            var until = MonotonicNow + PresenceConnectWaitSeconds;
            while (!socket.IsSocketConnected && MonotonicNow < until) yield return null;
            // Not connected in time: the watchdog's next try connects and asks again.
            if (socket.IsSocketConnected) ask(socket, what());
            else Utility.myLogWarning("the joining socket did not connect in time: the joined match is asked for at the next try");
        }
        finally
        {
            presenceRoutineRunning = false;
        }
    }

    /// <summary>
    /// The rejoin watchdog, at the end of every tick while a contest is joined and no presence reply came:
    /// one try at every fifth whole server second after the joined start (also when no tick fell inside
    /// that second); the tick after every third try sets the counter back to 0 and the tries go on.
    /// </summary>
    private void RejoinWatchdog()
    {
        var joined = GameData.CurrentlyJoinedContest;
        var socket = ActiveJoiningSocket;
        if (string.IsNullOrEmpty(joined?.cid) || socket is null || socket.isPresenceResponseReceived)
        {
            StopWatching();
            return;
        }
        if (!TryParseLocalText(GameData.JoinedContestStart, out var start))
        {
            joined!.cid = "";
            StopWatching();
            return;
        }
        var since = (ServerNowMilliseconds - start.ToUnixTimeMilliseconds()) / 1000.0;
        if (since < 0)
        {
            if (retryCounter > 0)
            {
                Utility.myLog("retryCounter reset");
                retryCounter = 0;
            }
            StopWatching();
            return;
        }
        if (retryCounter >= RejoinTriesPerRound)
        {
            Utility.myLog("retryCounter reset");
            retryCounter = 0;
            return;
        }
        var seen = watchdogSecond;
        x = (int)Math.Truncate(since);
        watchdogSecond = x;
        var mark = x - x % RejoinEverySeconds;
        // A mark reached now, or passed between this tick and the last one (a long frame).
        var reached = mark > 0 && (x == mark || (seen >= 0 && seen < mark));
        if (!reached || (int)LastRanTime == mark) return;
        LastRanTime = mark;
        retryCounter++;
        Utility.myLog("After 5 seconds Delay " + LocalText(ServerRunningTime) + " (" + x.ToString(CultureInfo.InvariantCulture) + " s)");
        ConnectToJoiningSocket();
        Utility.myLog("On Presence from Local");
    }

    private void StopWatching()
    {
        watchdogSecond = -1;
        LastRanTime = 0;
    }
}
