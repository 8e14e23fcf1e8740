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
/// The fruit-slicing manager, match side: the player tiles at the start, the game id, the scores of the
/// server's "updateScore" broadcasts (acknowledging the own events to the bridge), and the result from the
/// server's final state. User ids are compared without regard to case everywhere.
/// </summary>
public partial class GameManager
{
    public const string ResultDateFormat = "MMMM dd,yyyy HH:mm";
    public const string WonInstruction = "Congratulations!";
    public const string LostInstruction = "Better Luck Next Time";
    public static readonly Color WonInstructionColor = new(16 / 255f, 157 / 255f, 56 / 255f);
    public static readonly Color LostInstructionColor = new(242 / 255f, 126 / 255f, 9 / 255f);

    public List<CasualGamePlayer> AllPlayers = [];
    public List<Text> GameIdList = [];
    public GameObject? WinnerScreen;
    public GameObject? WinnerErrorScreen;
    public FinalPageDetails? finalPageDetails;
    public Sprite? YouWonLogo;
    public Sprite? YouLostLogo;
    public ResultDetailsFruit? _resultDetails;
    public Sprite? loadingSpr;
    public Sprite? _defaultTexture;
    public GamesAssistant? gameData;

    /// <summary>The match's coin change went to the host: a second showing of the result (a later "gameSync") reports nothing.</summary>
    private bool coinsReported;

    private GameComSocketLudo? Socket => socketCommunctionFruit?.gameComSocket ?? GameComSocketLudo.Instance;

    /// <summary>The match starts: play begins and the tiles show the players, the own one first.</summary>
    public void SetGameData(List<PlayerData> players)
    {
        NewGame();
        var (ordered, own) = CasualMatchPlayers.OwnFirst(players, "SetGameData: the own player is not in the match");
        CasualMatchPlayers.FillTiles(AllPlayers, ordered, own, name => name, loadingSpr, _defaultTexture);
    }

    public void SetGameIds(string? roomId)
    {
        Utility.myLog("Set Game id");
        foreach (var text in GameIdList) if (text) text.Value = "Game ID : #" + roomId;
    }

    /// <summary>A score broadcast: 400 asks for the match state instead; the own event is acknowledged; every tile shows the server's score.</summary>
    public void UpdateScore(GameSyncResponseData reply) =>
        CasualMatchPlayers.ApplyScores(reply, AllPlayers, socketCommunctionFruit, Socket, skipEmptyTiles: false);

    /// <summary>A synchronised state FINISHED ends the match as the final state does (the queue stopped and forgotten with it).</summary>
    public void SetDataOnGameSync(GameSyncResponseData reply)
    {
        if (reply.data is not { state: GameState.FINISHED } state) return;
        CasualMatchPlayers.ForgetQueue();
        if (socketCommunctionFruit is { } bridge) bridge.SetGameOverData(state);
        else SetResultData(state);
    }

    /// <summary>The result screen from the server's final state; shown again from a later state, it reports the coin change only once.</summary>
    public void SetResultData(GameSyncData state)
    {
        SetGameOver();
        AnalyticsService.Current.LogEvent(StringConstants.GameResultScreenEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        GameOverMenu?.SetActive(true);
        WinnerScreen?.SetActive(true);
        WinnerErrorScreen?.SetActive(false);
        PreparingResultsPanel?.SetActive(false);
        LeaveGamePanel?.SetActive(false);
        settingMenu?.SetActive(false);

        var (players, own) = CasualMatchPlayers.OwnFirst(state.players, "SetResultData: the own player is not in the final state");
        var date = WallClock.LocalNow.ToString(ResultDateFormat, CultureInfo.InvariantCulture);
        var gameId = state.roomId is null ? "" : JsonAny.ToText(state.roomId);
        var won = own?.state == PlayerState.WON;
        if (finalPageDetails is { } header)
        {
            if (header.Win_Loss) header.Win_Loss!.Sprite = won ? YouWonLogo : YouLostLogo;
            if (header.InstructionText)
            {
                header.InstructionText!.Value = won ? WonInstruction : LostInstruction;
                header.InstructionText.Color = won ? WonInstructionColor : LostInstructionColor;
            }
        }
        if (_resultDetails is not { } result) return;
        // Without the own player there is no coin change to tell.
        result.ReportsCoinChange = !coinsReported && own is not null;
        result.SetResultPageData(won, date, gameId, won && state.contestType == ModeType.Coin, own?.prize ?? 0, state.ja);
        if (result.ReportsCoinChange) coinsReported = true;
        var shown = 0;
        foreach (var player in players)
            if (result.ShowRow(shown, player)) shown++;
        result.HideRowsFrom(shown);
        result.GameObject.SetActive(true);
        if (own?.spinWheelData is not null)
        {
            result.SpinWinCoin?.SetActive(true);
            result.GotoHome?.GameObject.SetActive(false);
            return;
        }
        result.SpinWinCoin?.SetActive(false);
        if (result.GotoHome is { } home)
        {
            home.GameObject.SetActive(true);
            home.OnClick.RemoveAllListeners();
            home.OnClick.AddListener(GoHome);
        }
    }

    private void GoHome() => CasualMatchPlayers.GoHome(Socket);

    /// <summary>The result's wheel offer: the stored final state goes with it to the wheel.</summary>
    public void OpenSpinWheelOffer()
    {
        LoaderManager.Instance?.EnableLoader();
        NativeFunction.EnablePortrait();
        _ = SceneManager.LoadSceneAsync(StringConstants.SpinWheel);
    }

    /// <summary>Back to mode selection, the game socket left as it is.</summary>
    public void ReloadScene()
    {
        LoaderManager.Instance?.EnableLoader();
        socketCommunctionFruit?.ResetData();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        NetworkConstant.GameServerIP = null;
        (gameData ?? GamesAssistant.Asset).JoinedContestStart = "";
        DeleteContest();
        _ = SceneManager.LoadSceneAsync(StringConstants.ModeSelection);
        LoaderManager.Instance?.DisableLoader();
    }

    public static void DeleteContest() => GameComSocketLudo.DeleteContest();

    public void OpenPage() => Application.OpenURL(PlayerPrefs.GetString("bannerRedirectUrl"));
}
