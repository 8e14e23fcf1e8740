using System.Numerics;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Json;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;
using VrelFW;
using static ScenarioSteps;

/// <summary>
/// The "SpinWheel" scene's states with a stored post-match offer, in memory and away from any server: the wheel
/// ready, the collect panel after a spin, and the result page. The showcases open them from here, and each
/// publishes the points whose colour the wheel's own parts give it, so the window tests follow the layout.
/// </summary>
public static class SpinWheelScenario
{
    public enum Stage { Ready, Collect, Result }

    /// <summary>Coins of the offer's sectors; the spin stops on the sector of 50.</summary>
    public static readonly int[] Coins = [10, 1000, 0, 50, 20, 0, 5, 100, 250, 0];

    public static void Open(Stage stage)
    {
        // The scenario keeps its keys in memory and asks a closed local port, so that it neither touches the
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

        if (stage == Stage.Collect && AdsController.Instance is null)
        {
            var ads = new GameObject("AdsController").AddComponent<AdsController>();
            ads.LoadRewardedAd(StringConstants.AdMob_DoubleReward);
        }

        var wheel = SpinWheelScene.Build();
        wheel.GameObject.AddComponent<Driver>(d => { d.wheel = wheel; d.stage = stage; });
        var root = wheel.GameObject.Transform.Parent!.GameObject;
        ShowcaseProbes.Begin();
        if (stage == Stage.Ready) PublishReady(root);
        else if (stage == Stage.Collect) PublishCollect(root);
        else PublishResult(root);
    }

    private static void PublishReady(GameObject root)
    {
        var wheel = Part(root, "Wheel");
        var reel = Part(wheel, "Reel");
        // Inside a sector, clear of its coin and text, near the rim: a point of each sector's own turned frame.
        var nearRim = new Vector2(0.443f, 0.029f);
        var top = Part(reel, "Sector0");
        ShowcaseProbes.AtFraction("top sector", top, nearRim, ColourOf(Part(top, "Wedge")));
        var next = Part(reel, "Sector1");
        ShowcaseProbes.AtFraction("next sector clockwise", next, nearRim, ColourOf(Part(next, "Wedge")));
        ShowcaseProbes.AtFraction("coin of the top sector", Part(top, "Coin"), new Vector2(0.5f, 0.5f), WheelArt.Gold);
        // Down and left of the hub's label.
        ShowcaseProbes.AtFraction("hub", Part(wheel, "SpinButtonHub"), new Vector2(0.25f, 0.75f), SpinWheelScene.HubColor);
        ShowcaseProbes.AtFraction("spin button", Part(root, "SpinButton"), new Vector2(0.115f, 0.5f), SpinWheelScene.SpinColor);
        ShowcaseProbes.AtFraction("background", Part(root, "Background"), new Vector2(0.04f, 0.94f), SpinWheelScene.Background);
    }

    private static void PublishCollect(GameObject root)
    {
        var panel = Part(root, "CollectPanel");
        var card = Part(panel, "Card");
        ShowcaseProbes.AtFraction("card", card, new Vector2(0.045f, 0.043f), SpinWheelScene.CardColor);
        ShowcaseProbes.AtFraction("collect button", Part(card, "CollectButton"), new Vector2(0.11f, 0.5f), SpinWheelScene.SpinColor);
        ShowcaseProbes.AtFraction("double button", Part(card, "Button2X"), new Vector2(0.89f, 0.5f), SpinWheelScene.DoubleColor);
        var dim = SpinWheelScene.Dim;
        ShowcaseProbes.AtFraction("dimmed screen", panel, new Vector2(0.04f, 0.94f), Color.Lerp(SpinWheelScene.Background, dim with { A = 1 }, dim.A));
    }

    private static void PublishResult(GameObject root)
    {
        var page = Part(root, "ResultDetailsPanel");
        ShowcaseProbes.AtFraction("page", page, new Vector2(0.055f, 0.03f), SpinWheelScene.ResultBackground);
        ShowcaseProbes.AtFraction("home button", Part(page, "HomeButton"), new Vector2(0.11f, 0.5f), SpinWheelScene.SpinColor);
        // The offer's match was played for coins.
        ShowcaseProbes.AtFraction("coin badge", Part(page, "ModesType"), new Vector2(0.1f, 0.5f), SpinWheelScene.CoinModeColor);
    }

    private static Color ColourOf(GameObject part) => part.GetComponent<Image>()!.Color;

    /// <summary>Once the wheel is filled: spins it, or opens the result page.</summary>
    private sealed class Driver : Component
    {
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
