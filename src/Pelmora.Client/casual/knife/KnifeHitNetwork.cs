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

    public static string ShortName(string name) => NameLabel.Cut(name, NameLength);

    public void SetGameData(List<PlayerData> players)
    {
        GameScene?.SetActive(true);
        var (ordered, own) = CasualMatchPlayers.OwnFirst(players, "SetGameData: the own player is not in the match");
        CasualMatchPlayers.FillTiles(AllPlayers, ordered, own, ShortName, loadingSpr, _defaultTexture);
    }

    public void SetGameIds(string? roomId)
    {
        Utility.myLog("Set Game id");
        foreach (var text in GameIdList) if (text) text.Value = "Game ID : #" + roomId;
    }

    public void UpdateScore(GameSyncResponseData reply) => UpdateScoreUsingSockets(reply);

    /// <summary>A score broadcast: 400 asks for the match state instead; the own event is acknowledged; the tiles show the server's scores.</summary>
    public void UpdateScoreUsingSockets(GameSyncResponseData responseData) =>
        CasualMatchPlayers.ApplyScores(responseData, AllPlayers, Bridge, Socket, skipEmptyTiles: true);

    public void SetDataOnGameSync(GameSyncResponseData reply)
    {
        if (reply.data is not { state: GameState.FINISHED } state) return;
        CasualMatchPlayers.ForgetQueue();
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
        var (players, own) = CasualMatchPlayers.OwnFirst(state.players, "SetResultData: the own player is not in the match");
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

    private void GoHome() => CasualMatchPlayers.GoHome(Socket);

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
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        NetworkConstant.GameServerIP = null;
        (gameData ?? GamesAssistant.Asset).JoinedContestStart = "";
        DeleteContest();
        _ = SceneManager.LoadSceneAsync(ListingContract.SceneName);
    }

    public static void DeleteContest() => GameComSocketLudo.DeleteContest();
}
