using System.Globalization;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

/// <summary>
/// What the lobby shell's screens share when they hand over: opening a scene by name, opening a game
/// through its interstitial advertisement (dashboard tiles, coin bank tiles, history rows), opening the
/// spin wheel through its rewarded advertisement (dashboard and coin bank counters), and the wait for a
/// full-screen advertisement's unit. The one place for all of them, so every tile, row and reward button
/// behaves alike.
/// </summary>
internal static class ShellLoads
{
    /// <summary>How long a screen waits for an ad unit to answer before it goes on without the advertisement.</summary>
    public const double AdWaitSeconds = 8;

    /// <summary>Opens a scene asynchronously; a scene this build does not hold is logged, never thrown.</summary>
    public static SceneLoadOperation? OpenScene(string name) => SceneOpener.Open(name);

    /// <summary>
    /// Shows the loader and looks once a frame whether the ad service has a ready flag for <paramref name="unit"/>;
    /// a true flag shows the ad through <paramref name="show"/> (the screen goes on when it closes or fails),
    /// anything else (false, an ad that cannot be shown, no answer within <see cref="AdWaitSeconds"/>) runs
    /// <paramref name="goOn"/> at once, so the player is never left under the loader.
    /// </summary>
    public static async Task ShowAdThen(Component owner, IReadOnlyDictionary<string, bool> ready, string unit, Func<string, bool> show, Action goOn)
    {
        LoaderManager.Instance?.EnableLoader();
        var giveUpAt = Time.realtimeSinceStartupAsDouble + AdWaitSeconds;
        await Delay.Until(owner, () => ready.ContainsKey(unit) || Time.realtimeSinceStartupAsDouble >= giveUpAt);
        if (ready.TryGetValue(unit, out var isReady) && isReady && show(unit)) return;
        if (!ready.ContainsKey(unit)) Utility.myLogWarning("No answer for ad unit " + unit);
        goOn();
    }

    /// <summary>Runs a started step to its end and logs what escaped it (a screen's step must not fail silently).</summary>
    public static async void Run(Task step, string what)
    {
        try { await step; }
        catch (Exception e) { Utility.myLogWarning(what + " failed: " + e.Message); }
    }

    // ---- a game through its interstitial ----

    /// <summary>
    /// Opens <paramref name="gameId"/>'s mode selection after the interstitial of <paramref name="unit"/>:
    /// the ad service's interstitial events are taken over (the last tile or row tapped owns them), a closed
    /// or failed ad opens the game, and without ads, or without a unit for this place, the game opens at once.
    /// </summary>
    public static void OpenGameThroughInterstitial(Component owner, int gameId, string? unit)
    {
        var ads = AdsController.Instance;
        if (!StaticUrlScript.isAdsEnabled || ads is null || string.IsNullOrEmpty(unit))
        {
            LoadGame(gameId);
            return;
        }
        ListenToInterstitialEvents(owner, () => LoadGame(gameId));
        WaitForInterstitial(owner, gameId, unit);
    }

    /// <summary>The loader while the unit answers; a ready ad shows (the game opens when it closes), else the game opens at once.</summary>
    public static void WaitForInterstitial(Component owner, int gameId, string? unit)
    {
        var ads = AdsController.Instance;
        if (ads is null || string.IsNullOrEmpty(unit)) { LoadGame(gameId); return; }
        Run(ShowAdThen(owner, ads.interstitialAdReady, unit, ads.ShowInterstitialAd, () => LoadGame(gameId)), "interstitial wait");
    }

    /// <summary>Takes over the ad service's interstitial events: a closed ad runs <paramref name="then"/>, and so does one that cannot open (no player is left under the loader).</summary>
    public static void ListenToInterstitialEvents(Component owner, Action then)
    {
        var ads = AdsController.Instance;
        if (ads is null) return;
        var mainThread = owner.GameObject.Engine.MainThread;
        ads.OnInterstitialAdCloseEvent.RemoveAllListeners();
        ads.OnInterstitialAdCloseEvent.AddListener(() => mainThread.Post(then));
        ads.OnInterstitialAdFailedEvent.RemoveAllListeners();
        ads.OnInterstitialAdFailedEvent.AddListener(() =>
        {
            Utility.myLog("Google Ads Failed");
            mainThread.Post(then);
        });
    }

    /// <summary>Sets the game, lets the game-socket selector pick its socket and opens its mode selection.</summary>
    public static void LoadGame(int gameId)
    {
        GamesAssistant.gameID = gameId;
        Utility.myLog("LoadGame --> " + gameId.ToString(CultureInfo.InvariantCulture));
        LoaderManager.Instance?.EnableLoader();
        GameSocketController.Instance?.UpdateGameSocketState();
        OpenScene(StringConstants.ModeSelection);
    }

    // ---- the spin wheel through its rewarded advertisement ----

    /// <summary>
    /// A reward counter's button (kind 1 watch-video reward, 2 lucky spin): game id 7, the ad service's
    /// rewarded events taken over, then the rewarded ad of the kind's unit when ads are on, else the wheel at once.
    /// The video reward's wheel opens only once the ad reported the reward earned: a video closed early lifts
    /// the loader and leaves the counter as it was. The lucky spin's wheel opens on any close. An ad that fails
    /// to show opens the wheel too, so the player is never left under the loader.
    /// </summary>
    public static void OpenSpinWheel(Component owner, int kind)
    {
        GamesAssistant.gameID = 7;
        var ads = AdsController.Instance;
        var earned = false;
        if (ads is not null)
        {
            var mainThread = owner.GameObject.Engine.MainThread;
            ads.OnRewardAdCloseEvent.RemoveAllListeners();
            ads.OnRewardAdCloseEvent.AddListener(() => mainThread.Post(() =>
            {
                if (kind == 1 && !earned)
                {
                    Utility.myLog("Reward video closed before its end: no wheel");
                    LoaderManager.Instance?.DisableLoader();
                    return;
                }
                LoaderManager.Instance?.EnableLoader();
                OpenSpinScene();
            }));
            ads.OnRewardAdFailedEvent.RemoveAllListeners();
            ads.OnRewardAdFailedEvent.AddListener(() => mainThread.Post(OpenSpinScene));
        }
        string unit;
        switch (kind)
        {
            case 1:
                LogEvent(StringConstants.RewardEvent);
                StaticUrlScript.isFromVideo = true;
                unit = StringConstants.AdMob_Rewarded_Rew;
                break;
            case 2:
                LogEvent(StringConstants.SpinWheelEvent);
                StaticUrlScript.isFromVideo = false;
                unit = StringConstants.AdMob_LuckySpin_Rew;
                break;
            default:
                return;
        }
        if (StaticUrlScript.isAdsEnabled && ads is not null) CheckRewardedAdsAvailiablity(owner, unit, () => earned = true);
        else OpenSpinScene();
    }

    /// <summary>Waits for the rewarded unit and shows it (the wheel opens when it closes), else opens the wheel at once.</summary>
    public static void CheckRewardedAdsAvailiablity(Component owner, string unit) => CheckRewardedAdsAvailiablity(owner, unit, null);

    /// <summary>As above; <paramref name="onEarned"/> runs on the main thread when the shown ad reports its reward, before its close.</summary>
    private static void CheckRewardedAdsAvailiablity(Component owner, string unit, Action? onEarned)
    {
        var ads = AdsController.Instance;
        if (ads is null) { OpenSpinScene(); return; }
        Run(ShowAdThen(owner, ads.rewardedAdReady, unit, u => ads.ShowRewardedAd(u, _ => onEarned?.Invoke()), OpenSpinScene), "rewarded wait");
    }

    public static void OpenSpinScene() => OpenScene(StringConstants.SpinWheel);

    /// <summary>An analytics event of the lobby shell, with the current game id.</summary>
    public static void LogEvent(string name) =>
        AnalyticsService.Current.LogEvent(name, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));

    // ---- account-service steps behind the retry panel ----

    /// <summary>
    /// One account-service step of a screen: <paramref name="fetch"/> asks, a readable reply goes to
    /// <paramref name="then"/>, anything else (no answer, blank or unreadable text) opens the retry panel, whose
    /// button runs <paramref name="retry"/> (the same step again). Nothing follows once the screen is gone.
    /// </summary>
    public static void Ask<T>(Component owner, Func<Task<AccountReply>> fetch, Action retry, Action<T, AccountReply> then, string what) where T : class
    {
        Run(Step(), what);

        async Task Step()
        {
            var reply = await fetch();
            if (owner.IsDestroyed) return;
            if (reply.TryRead<T>(out var answer)) then(answer, reply);
            else LoaderManager.Instance?.OpenRetryPanel(retry);
        }
    }

    /// <summary>
    /// A panel that shows its last reply at once: the text stored under <paramref name="key"/> is shown, then
    /// <paramref name="fetch"/> asks again; a readable reply is stored and shown, anything else opens the retry
    /// panel (<paramref name="retry"/>) and leaves the stored reply as it was.
    /// </summary>
    public static void ShowStoredThenRefresh<T>(Component owner, string key, Func<Task<AccountReply>> fetch, Action<T> show, Action retry, string what)
        where T : class
    {
        if (PlayerPrefs.HasKey(key) && new AccountReply(PlayerPrefs.GetString(key), 200).TryRead<T>(out var stored)) show(stored);
        Ask<T>(owner, fetch, retry, (fresh, reply) =>
        {
            PlayerPrefs.SetString(key, reply.Text);
            show(fresh);
        }, what);
    }
}
