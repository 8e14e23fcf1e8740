using System.Collections;
using System.Globalization;
using Pelmora.Platform.Device;
using Pelmora.Platform.Host;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Rummy;

/// <summary>
/// The Rummy lobby's request side: the contest listing of a mode, the Point and Deal buttons, the live joined
/// counts and the host calls. The lobby clock is the contest lobby's one clock (<see cref="LobbyClock"/>).
/// </summary>
public sealed class MyNetworkMenuManager_RMG : Component, ICustomAdsLobby, IRummyLobby
{
    public const string ListingPath = "/api/v2/contest/getContest?gameMode=";
    public const int ListingTimeoutSeconds = 60;
    public const string JoinedPrefix = "Joined : <b>";
    public const string JoinedSuffix = "</b>";

    public static readonly Color ColorBlue = Color.FromBytes(36, 65, 147);

    public GameConfiguration? GameConfigurationInstance;
    public GameObject? GameStartingPanel;
    public GameObject? GameSyncingPanel;
    public GameObject? MainUiParents;
    public RectTransform? AllContest;
    public GamesAssistant? gameData;
    public Button? PointRummyButton;
    public Button? DealRummyButton;

    /// <summary>The game id of the last listing request, told to the host.</summary>
    public static int gameId { get => S.gameId; set => S.gameId = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public int gameId;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    /// <summary>Listing requests sent so far (each retry is one more).</summary>
    public int ListingRequests { get; private set; }

    // The count each card climbs towards: the latest message wins, and one routine raises every card by one a frame.
    private readonly Dictionary<ContestDetails, int> countTargets = [];
    private Coroutine? climb;

    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    public void HideGameSyncingPanel()
    {
        TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(HideGameSyncingPanel));
        GameSyncingPanel?.SetActive(false);
    }

    public void HideGameStartingPanel()
    {
        TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(HideGameStartingPanel));
        GameStartingPanel?.SetActive(false);
    }

    /// <summary>The table has started: the lobby's countdown pass stops.</summary>
    public void StopTimedRoutines()
    {
        TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(StopTimedRoutines));
        GameConfigurationInstance?.CancelInvoke();
    }

    /// <summary>A mode button: the shared record's mode, then that mode's listing.</summary>
    public void GetContestMode(int Mode)
    {
        GameData.gameMode = Mode;
        GetGameContests(GamesAssistant.gameID, Mode);
    }

    public void GetGameContests(int GameID, int Mode)
    {
        gameId = GameID;
        SetDataAccordingToMode(Mode);
        GetContest(GameID, Mode);
        if (PointRummyButton) PointRummyButton!.Interactable = true;
        if (DealRummyButton) DealRummyButton!.Interactable = true;
    }

    /// <summary>The chosen mode's button blue with a white label, the other white with a blue label.</summary>
    public void SetDataAccordingToMode(int mode)
    {
        Paint(PointRummyButton, mode == 1);
        Paint(DealRummyButton, mode == 2);
    }

    private static void Paint(Button? button, bool chosen)
    {
        if (!button) return;
        if (button!.GetComponent<Image>() is { } image) image.Color = chosen ? ColorBlue : Color.White;
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Color = chosen ? Color.White : ColorBlue;
    }

    public void GetContest(int GameID, int Mode) => StartCoroutine(ListingRequest(GameID, Mode));

    private IEnumerator ListingRequest(int id, int mode)
    {
        if (IsDestroyed) yield break;
        var overlay = LoaderManager.Instance;
        if (overlay)
        {
            overlay!.CloseRetry();
            overlay.EnableLoader();
        }
        var address = NetworkConstant.socketUrls + ListingPath + Whole(mode) + "&gameId=" + Whole(id);
        Utility.myLog(WebAddress.TryParse(address, out var uri) ? WebAddress.ForLog(uri) : "invalid listing address");
        var request = LobbyRequests.NewRequest("GET", address, "", LobbyHeaders.RummyListing, ListingTimeoutSeconds);
        request.Send();
        ListingRequests++;
        try { HostBridge.Activity.Call("showNativeUI"); }
        catch (Exception e) { Utility.myLog("Exception : " + e.Message); }
        var sentAt = LobbyClock.MonotonicNow;
        yield return request;
        if (IsDestroyed) yield break;

        // A transport failure, an error status, an envelope whose status is not 200 or one without data: retry.
        var reply = ListingContract.ReadListing(request, out var problem);
        overlay = LoaderManager.Instance;
        if (overlay) overlay!.DisableLoader("");
        if (reply is null)
        {
            Utility.myLog("Weberror" + request.Text);
            Utility.myLog(problem ?? "");
            if (overlay) overlay!.OpenRetryPanel(() => GetGameContests(id, mode));
            yield break;
        }
        Utility.myLog(" \nContests - " + request.Text);
        LobbyClock.RebaseServerClock(reply.timestamp, sentAt);
        var listing = reply.data!;
        if (!string.IsNullOrEmpty(listing.bannerRedirectUrl))
        {
            PlayerPrefs.SetString("bannerRedirectUrl", listing.bannerRedirectUrl);
            PlayerPrefs.Save();
        }
        ReadSortOrders(request.Text, listing.match_contest);
        foreach (var contest in listing.match_contest?.OfType<MatchContest>() ?? [])
        {
            contest.total_winners = WinnersPercent(contest.noofplayers);
            contest.mp = contest.noofplayers;
        }
        var lobby = GameConfigurationInstance;
        if (lobby is null) yield break;
        lobby.setJoinedContestData();
        lobby.SetListing(reply);
    }

    /// <summary>
    /// The contests' order keys, which the plain-field reader leaves out (the key may be missing, so it is
    /// optional): taken from the body by position; a contest without one keeps none and sorts first.
    /// </summary>
    private static void ReadSortOrders(string body, List<MatchContest>? contests)
    {
        if (contests is null) return;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(body);
            if (!doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != System.Text.Json.JsonValueKind.Object ||
                !data.TryGetProperty("match_contest", out var list) || list.ValueKind != System.Text.Json.JsonValueKind.Array) return;
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (i >= contests.Count) break;
                if (contests[i] is { } contest && item.ValueKind == System.Text.Json.JsonValueKind.Object &&
                    item.TryGetProperty("SortOrder", out var order) && order.ValueKind == System.Text.Json.JsonValueKind.Number && order.TryGetInt32(out var n))
                    contest.SortOrder = n;
                i++;
            }
        }
        catch (System.Text.Json.JsonException)
        {
            // The listing itself was read; without its order keys it keeps the listing's order.
        }
    }

    /// <summary>The whole part of 100 / players in single precision (50, 33, 25, 20, 16); 0 for no players.</summary>
    public static int WinnersPercent(int players) => players <= 0 ? 0 : (int)(1f / players * 100f);

    // ---- live counts

    /// <summary>
    /// A counter message: every card with a row climbs towards the row's count one a frame, or drops to it at
    /// once. A later message replaces the target, so two messages in flight never raise a card past its count.
    /// </summary>
    public void SetPlayerCounterData(SubContest<List<CounterData>> responseData) => SetPlayerCounterData(responseData?.data);

    public void SetPlayerCounterData(IEnumerable<CounterData?>? responseData)
    {
        var cards = GameConfigurationInstance?.AllContestDetails;
        if (cards is null || responseData is null || IsDestroyed) return;
        foreach (var row in responseData)
        {
            if (string.IsNullOrEmpty(row?.contestId)) continue;
            var card = cards.FirstOrDefault(c => c.m_Contest?.templateid == row.contestId);
            if (card is null || ShownCount(card) is not { } shown) continue;
            if (row.playerJoined < shown)
            {
                ShowCount(card, row.playerJoined);
                countTargets.Remove(card);
            }
            else if (row.playerJoined > shown) countTargets[card] = row.playerJoined;
            else countTargets.Remove(card);
        }
        if (countTargets.Count > 0 && climb?.IsRunning != true) climb = StartCoroutine(Climb());
    }

    private IEnumerator Climb()
    {
        while (countTargets.Count > 0 && !IsDestroyed)
        {
            foreach (var (card, target) in countTargets.ToList())
            {
                if (ShownCount(card) is not { } shown || shown >= target) { countTargets.Remove(card); continue; }
                ShowCount(card, shown + 1);
                if (shown + 1 >= target) countTargets.Remove(card);
            }
            if (countTargets.Count > 0) yield return null;
        }
    }

    /// <summary>The count a card shows; null when its text is no number.</summary>
    public static int? ShownCount(ContestDetails card)
    {
        var text = (card.ActivePlayer?.Value ?? "").Replace(JoinedPrefix, "", StringComparison.Ordinal).Replace(JoinedSuffix, "", StringComparison.Ordinal);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    public static void ShowCount(ContestDetails card, int count)
    {
        if (card.ActivePlayer) card.ActivePlayer!.Value = JoinedPrefix + Whole(count) + JoinedSuffix;
        PlaceCountSymbol(card, count);
    }

    /// <summary>The players symbol sits left of the count, further for more digits.</summary>
    public static void PlaceCountSymbol(ContestDetails card, int count)
    {
        if (card.ActivePlayerSymb is not null) card.ActivePlayerSymb!.AnchoredPosition = new(105 - 15 * Whole(Math.Abs(count)).Length, 0);
    }

    // ---- clock

    public static DateTimeOffset ServerRunningTimer => LobbyClock.ServerRunningTime;

    public static DateTimeOffset LastServerPingTime
    {
        get => LobbyClock.LastServerPingTime;
        set => LobbyClock.LastServerPingTime = value;
    }

    public static int GetRemainingSeconds(long ContestStartTime, int WaitingTime, int Delay, string? cid) =>
        LobbyClock.GetRemainingSeconds(ContestStartTime, WaitingTime, Delay, cid);

    public static DateTimeOffset UnixTimeStampToDateTime(long unixTimeStamp) => LobbyClock.UnixTimeStampToDateTime(unixTimeStamp);

    // ---- host

    public static void SendNativeData(bool Data)
    {
        Utility.myLog("SendNativeData-->" + (Data ? "True" : "False"));
        try { HostBridge.Activity.Call("ShouldOpenGame", gameId, Data); }
        catch (Exception e) when (e is not OutOfMemoryException) { Utility.myLog("ShouldOpenGame not delivered: " + e.Message); }
    }

    /// <summary>The banner: the stored "clickUrl" to the host's browser, when it is an http or https address.</summary>
    public void OpenWebPageAndSendClickEvent()
    {
        Utility.myLog("OpenWebPageAndSendClickEvent");
        var url = PlayerPrefs.GetString("clickUrl");
        if (string.IsNullOrEmpty(url)) return;
        if (!WebAddress.TryParse(url, out var uri))
        {
            Utility.myLogWarning("the banner's address is not http or https: not opened");
            return;
        }
        Utility.myLog("OpenWebPage-->" + WebAddress.ForLog(uri));
        try { HostBridge.Activity.Call("openWebPage", url); }
        catch (Exception e) { Utility.myLogError(string.Format(CultureInfo.InvariantCulture, "{0} Exception caught.", e.Message)); }
    }

    /// <summary>No banners: the contest area takes the banner strip's room.</summary>
    public void IncermentSize()
    {
        Utility.myLog("Rummy -----> IncermentSize");
        MainUiParents?.SetActive(false);
        if (AllContest is null) return;
        AllContest.SizeDelta += new System.Numerics.Vector2(0, 232);
        AllContest.AnchoredPosition += new System.Numerics.Vector2(0, 232);
    }

    public void LayOutHeader() => IncermentSize();

    /// <summary>The maintenance panel's way out: the lobby leaves.</summary>
    public void Quit() => GameConfigurationInstance?.Quit();

    public void Retry()
    {
        var overlay = LoaderManager.Instance;
        if (!overlay) return;
        overlay!.CloseRetry();
        overlay.EnableLoader();
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
