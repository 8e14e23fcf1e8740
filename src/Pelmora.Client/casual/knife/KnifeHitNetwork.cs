using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// The knife-hit scene's match side: the two player tiles, the game id, both scores from the server's
/// "updateScore" broadcasts (acknowledging the own events to the bridge), the leave and preparing-results
/// panels and the result from the server's final state. It never sends a score. User ids are compared
/// without regard to case.
/// </summary>
public class KnifeHitNetwork : Component, IKnifeMatchManager
{
    public const string ResultDateFormat = "MMMM dd,yyyy HH:mm";
    public const int NameLength = 7;
    public const int OfferDelayMs = 50;

    public GameObject? GameScene, GameEndScene;
    public GameObject? LeaveGamePanel, PreparingResultsPanel, settingMenu;
    public List<CasualGamePlayer> AllPlayers = [];
    public List<Text> GameIdList = [];
    public GamesAssistant? gameData;
    public ResultDetails? _resultDetails;
    public SocketCommunicationKnifeHit? socketCommunicationKnifeHitInstance;
    public Sprite? loadingSpr, _defaultTexture;

    /// <summary>The match's coin change went to the host: a result built again from a later state reports nothing.</summary>
    private bool coinsReported;

    public int Stage => GameManagerKnife.Stage;

    public SocketCommunicationKnifeHit? Bridge => socketCommunicationKnifeHitInstance ??= EngineObject.FindObjectOfType<SocketCommunicationKnifeHit>();

    private GameComSocketLudo? Socket => Bridge?.gameComSocket ?? GameComSocketLudo.Instance;

    private static string OwnId => PlayerPrefs.GetString(StringConstants.Pp_UserID, "");

    private static bool SameUser(string? a, string? b) => a is not null && b is not null && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>The players with the own one first (a warning when it is missing).</summary>
    private static (List<PlayerData> players, PlayerData? own) OwnFirst(List<PlayerData>? given, string where)
    {
        var players = (given ?? []).Where(p => p is not null).ToList();
        var own = players.FirstOrDefault(p => SameUser(p.userId, OwnId));
        if (own is null) Utility.myLogWarning(where + ": the own player is not in the match");
        else
        {
            players.Remove(own);
            players.Insert(0, own);
        }
        return (players, own);
    }

    public static string ShortName(string name) => name.Length <= NameLength ? name : name[..NameLength] + "...";

    public void SetGameData(List<PlayerData> players)
    {
        GameScene?.SetActive(true);
        var (ordered, own) = OwnFirst(players, "SetGameData");
        players = ordered;
        var other = players.FirstOrDefault(p => !SameUser(p.userId, OwnId));
        for (var k = 0; k < AllPlayers.Count; k++)
        {
            var tile = AllPlayers[k];
            if (k >= players.Count)
            {
                tile.Clear();
                continue;
            }
            var player = players[k];
            tile.UserId = player.userId ?? "";
            var name = player.name ?? "";
            if (tile.MyNameFirstLetter) tile.MyNameFirstLetter!.Value = name.Length > 0 ? char.ToUpperInvariant(name[0]).ToString() : "";
            if (tile.MyName) tile.MyName!.Value = ShortName(name);
            tile.UpdateScore(player.score);
            var picture = own is not null && SameUser(tile.UserId, own.userId) ? own.imgUrl : other?.imgUrl;
            if (!tile.Avatar) continue;
            if (string.IsNullOrWhiteSpace(picture)) tile.Avatar!.Sprite = _defaultTexture;
            else ImageLoader.Current.Load(picture, tile.Avatar!, new ImageLoadOptions { Loading = loadingSpr, Error = _defaultTexture });
        }
    }

    public void SetGameIds(string? roomId)
    {
        Utility.myLog("Set Game id");
        foreach (var text in GameIdList) if (text) text.Value = "Game ID : #" + roomId;
    }

    public void UpdateScore(GameSyncResponseData reply) => UpdateScoreUsingSockets(reply);

    /// <summary>A score broadcast: 400 asks for the match state instead; the own event is acknowledged; the tiles show the server's scores.</summary>
    public void UpdateScoreUsingSockets(GameSyncResponseData responseData)
    {
        if (responseData.statusCode == 400)
        {
            Socket?.GameSync();
            return;
        }
        if (responseData.data is not { } state)
        {
            Utility.myLogWarning("updateScore without a match state; scores unchanged");
            return;
        }
        if (SameUser(state.playedBy, Bridge?.mPlayer?.userId))
        {
            if (int.TryParse(JsonAny.ToText(state.eventId), NumberStyles.Integer, CultureInfo.InvariantCulture, out var eventId)) Bridge!.UpdateQueue(eventId);
            else Utility.myLogWarning("updateScore: event id " + JsonAny.ToText(state.eventId) + " is not a number; nothing acknowledged");
        }
        foreach (var tile in AllPlayers)
        {
            if (string.IsNullOrEmpty(tile.UserId)) continue;
            var player = state.players?.FirstOrDefault(p => p is not null && SameUser(p.userId, tile.UserId));
            if (player is not null) tile.UpdateScore(player.score);
        }
    }

    public void SetDataOnGameSync(GameSyncResponseData reply)
    {
        if (reply.data is not { state: GameState.FINISHED } state) return;
        PlayerPrefs.DeleteKey(CasualScoreBridge.LastEventId);
        PlayerPrefs.DeleteKey(CasualScoreBridge.QueueData);
        PlayerPrefs.Save();
        if (Bridge is { } bridge) bridge.SetGameOverData(state);
        else SetResultData(state);
    }

    public void SetGameOver()
    {
        if (AudioController.instance is { } audio) audio.isSFXOn = false;
        settingMenu?.SetActive(false);
        LeaveGamePanel?.SetActive(false);
        PreparingResultsPanel?.SetActive(true);
    }

    /// <summary>The result from the server's final state; built again from a later state, it reports the coin change only once.</summary>
    public void SetResultData(GameSyncData state) => StartCoroutine(ResultSteps(state));

    private IEnumerator<object?> ResultSteps(GameSyncData state)
    {
        AnalyticsService.Current.LogEvent(StringConstants.GameResultScreenEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        GameScene?.SetActive(false);
        var (players, own) = OwnFirst(state.players, "SetResultData");
        var date = WallClock.LocalNow.ToString(ResultDateFormat, CultureInfo.InvariantCulture);
        var gameId = state.roomId is null ? "" : JsonAny.ToText(state.roomId);
        if (_resultDetails is { } result)
        {
            var won = own?.state == PlayerState.WON;
            // Without the own player there is no coin change to tell.
            result.ReportsCoinChange = !coinsReported && own is not null;
            result.SetResultPageData(won, date, gameId, won && state.contestType == ModeType.Coin, own?.prize ?? 0, state.ja);
            if (result.ReportsCoinChange) coinsReported = true;
            var shown = 0;
            foreach (var player in players)
                if (result.ShowRow(shown, player)) shown++;
            result.HideRowsFrom(shown);
            result.GameObject.SetActive(true);
            Utility.myLog("Result Panel Requested ->");
            if (own?.spinWheelData is not null)
            {
                result.SpinWinCoin?.SetActive(true);
                result.GotoHome?.GameObject.SetActive(false);
                yield return new WaitForSeconds(OfferDelayMs / 1000f);
            }
            else
            {
                result.SpinWinCoin?.SetActive(false);
                if (result.GotoHome is { } home)
                {
                    home.GameObject.SetActive(true);
                    home.OnClick.RemoveAllListeners();
                    home.OnClick.AddListener(GoHome);
                }
            }
        }
        GameEndScene?.SetActive(true);
        PreparingResultsPanel?.SetActive(false);
        LeaveGamePanel?.SetActive(false);
        settingMenu?.SetActive(false);
    }

    private void GoHome()
    {
        LoaderManager.Instance?.EnableLoader();
        if (Socket is { } socket) socket.ReloadScene();
        else
        {
            Utility.myLogWarning("Home without a game socket: opening the dashboard");
            NativeFunction.EnablePortrait();
            _ = SceneManager.LoadSceneAsync(StringConstants.Dashboard);
        }
    }

    /// <summary>The result's wheel offer.</summary>
    public void OpenSpinWheelOffer()
    {
        LoaderManager.Instance?.EnableLoader();
        _ = SceneManager.LoadSceneAsync(StringConstants.SpinWheel);
    }

    public void OpenLeaveGamePanel() => LeaveGamePanel?.SetActive(true);

    public void OnNoButtonClicked() => LeaveGamePanel?.SetActive(false);

    public void LeaveGame() => Bridge?.ExitGame();

    public void GoToLobby()
    {
        Bridge?.ResetData();
        LoaderManager.Instance?.EnableLoader();
        ListingController.SendNativeData(GamesAssistant.gameID, false);
        NetworkConstant.GameServerIP = null;
        (gameData ?? GamesAssistant.Asset).JoinedContestStart = "";
        DeleteContest();
        _ = SceneManager.LoadSceneAsync(ListingController.SceneName);
    }

    public static void DeleteContest() => GameComSocketLudo.DeleteContest();
}
