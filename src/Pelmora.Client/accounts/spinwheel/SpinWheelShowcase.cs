using Pelmora.Platform.Configuration;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;
using VrelFW;

/// <summary>
/// Developer scenes that open the real "SpinWheel" scene with a stored post-match offer, in memory and away
/// from any server: the wheel ready, the collect panel after a spin, and the result page. The window
/// screenshot checks read them.
/// </summary>
public static class SpinWheelShowcase
{
    public const string Ready = "SpinWheelShowcase";
    public const string Collect = "SpinWheelShowcase_Collect";
    public const string Result = "SpinWheelShowcase_Result";

    /// <summary>Coins of the showcase offer's sectors; the spin stops on the sector of 50.</summary>
    public static readonly int[] Coins = [10, 1000, 0, 50, 20, 0, 5, 100, 250, 0];

    public static void Register()
    {
        SceneManager.Register(Ready, () => Build(ShowcaseDriver.Stage.Ready));
        SceneManager.Register(Collect, () => Build(ShowcaseDriver.Stage.Collect));
        SceneManager.Register(Result, () => Build(ShowcaseDriver.Stage.Result));
    }

    private static void Build(ShowcaseDriver.Stage stage)
    {
        // The showcase keeps its keys in memory and asks a closed local port, so that it neither touches the
        // player's stored match nor reaches a real server.
        PlayerPrefs.Store = new MemoryPreferences();
        AppSettings.Current.Set("Client:ContestServer:Production", "http://127.0.0.1:9");
        AppSettings.Current.Set("Client:ContestServer:Test", "http://127.0.0.1:9");
        ApiManager_Kestrune.walletRetryCount = ApiManager_Kestrune.WalletRetryBudget;
        GamesAssistant.gameID = 1;
        var offer = new SpinWheelData
        {
            spinWheelType = 1,
            spinWheelId = "showcase",
            resultCoinId = 104,
            spinWheelValues = Coins.Select((c, i) => new SpinWheelValue { Id = 101 + i, Coins = c, Icon = "" }).ToList(),
        };
        var me = new PlayerData { userId = "me", name = "You", score = 42, state = PlayerState.WON, prize = 40, spinWheelData = offer };
        var opponent = new PlayerData { userId = "them", name = "Opponent", score = 17, state = PlayerState.LOST };
        PlayerPrefs.SetString(StringConstants.Pp_UserID, "me");
        PlayerPrefs.SetString(StringConstants.Pp_PlayerData, Json.Serialize(me));
        PlayerPrefs.SetString(StringConstants.Pp_GameData, Json.Serialize(new GameSyncData
        {
            players = [me, opponent], ja = 10, contestType = ModeType.Coin, roomId = 52817,
        }));
        PlayerPrefs.SetInt(StringConstants.Pp_SpinWinCoins, 50);

        if (stage == ShowcaseDriver.Stage.Collect && AdsController.Instance is null)
        {
            var ads = new GameObject("AdsController").AddComponent<AdsController>();
            ads.LoadRewardedAd(StringConstants.AdMob_DoubleReward);
        }

        var wheel = SpinWheelScene.Build();
        wheel.GameObject.AddComponent<ShowcaseDriver>(d => { d.wheel = wheel; d.stage = stage; });
    }

    /// <summary>Once the wheel is filled: spins it, or opens the result page.</summary>
    private sealed class ShowcaseDriver : Component
    {
        public enum Stage { Ready, Collect, Result }

        public WheelController? wheel;
        public Stage stage;
        private bool done;

        protected override void Update()
        {
            if (done || wheel is null || !wheel._spinButtonNew!.Interactable) return;
            done = true;
            if (stage == Stage.Collect) wheel.StartSpin();
            if (stage == Stage.Result) wheel._ResultDetailsPanel!.SetActive(true);
        }
    }
}
