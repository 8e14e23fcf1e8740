using System.Globalization;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The free edition's home: version line, balance, picture, online players, one tile per game, the two
/// reward counters, the version gate and the bottom-bar panels. Its object is active while the home (or the
/// update panel) shows; each activation refreshes balance, settings and picture.
/// A session the service refuses (HTTP 401) is dropped and the device login runs once for that call; any
/// other failed answer opens the retry panel, so a weak network never costs the player the sign-in.
/// </summary>
public class DashboardManager : Component
{
    public const string MaintenanceHeading = "Server Under maintenance";
    public const string MaintenanceBody = "Please close application and try after some time";
    public const string MaintenanceButton = "Close";
    public const string OnlineSprite = "Online";

    public Text? _subHeader;
    public Text? _totalCoinsText;
    public Image? _playerProfileImage;
    public Sprite? _defaultMaleSprite, _defaultFemaleSprite;
    public Text? _onlinePlayerText;
    public GameDetails? _gamePrefab;
    public Transform? _gamesParent;
    public List<GameDetails> _gamesList = [];
    public GameObject? _homePanel, _profilePanel, _coinBankPanel, _myMatchesPanel, _winnersPanel, _loginPanel, _updatePanel;
    public Canvas? _homeCanvas, _overlayCanvas, _otherScreenCanvas, _loginCanvas;
    public Button? _profileButton, _coinBankButton, _myMatchesButton, _homeButton, _winnersButton, _updateButton, _forceUpdateCloseButton;
    public Button? _rewardsButton;
    public GameObject? _rewardsAlertObj;
    public Text? _rewardsAlertText, _rewardsTimerText;
    public CountdownTimer? _rewardsCountdownTimer;
    public Button? _luckySpinButton;
    public GameObject? _luckySpinAlertObj;
    public Text? _luckySpinAlertText, _luckySpinTimerText;
    public CountdownTimer? _luckySpinCountdownTimer;
    public BottomBarController? bottomBarController;
    public List<GameObject> _fireEffects = [];
    /// <summary>The coin bank panel's controller; hidden and shown again after a countdown end so it reloads its counters.</summary>
    public Component? _coinBank;
    public LoginManager? _loginManager;

    public float _minVersion, _maxVersion, _myBuildVersion;
    public bool _isVersionAssigned;

    /// <summary>The version gate runs once per run of the app; kept in memory, so a crash cannot skip it next time.</summary>
    private static bool versionGateRan { get => S.versionGateRan; set => S.versionGateRan = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public bool versionGateRan;
        public Func<DateTime> Now = () => WallClock.LocalNow;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    /// <summary>The stored unlock times found already past and fetched again in this run (each once).</summary>
    private static HashSet<string> pastUnlocksFetched => EngineScoped<UnlocksFetched>.Value.Keys;

    // The unlock moments already fetched, one set per engine.
    private sealed class UnlocksFetched
    {
        public readonly HashSet<string> Keys = [];
    }

    /// <summary>When "now" is, for the stored unlock times (a test sets a fixed clock).</summary>
    internal static Func<DateTime> Now { get => S.Now; set => S.Now = value; }

    private int enabledFrame = -1;

    public LoginManager? loginManager => _loginManager ??= FindObjectOfType<LoginManager>(includeInactive: true);

    /// <summary>Forgets what this run has done (a new run of the app).</summary>
    internal static void ResetRun()
    {
        versionGateRan = false;
        StaticUrlScript.isRewardUpdated = false;
        pastUnlocksFetched.Clear();
    }

    // ---- start and activation ----

    protected override void Start() => ShellLoads.Run(StartSequence(), "dashboard start");

    private async Task StartSequence()
    {
        if (_subHeader)
        {
            _subHeader!.Value += "<br><sub>v " + Application.Version + "</sub>";
            // Pulls the version line up under the title.
            _subHeader.LineSpacing = 0.8f;
        }
        await Delay.Seconds(this, 1);
        if (!PlayerPrefs.HasKey(StringConstants.Pp_ShouldHitDashboardEvent))
        {
            PlayerPrefs.SetInt(StringConstants.Pp_ShouldHitDashboardEvent, 1);
            LogEvent(StringConstants.DashboardEvent);
        }
        await Delay.Until(this, () => loginManager is { logindetailsSaved: true });

        SetPlayerProfileImage();
        if (_rewardsCountdownTimer) _rewardsCountdownTimer!.TimerEndEvent += OnCountdownEnd;
        if (_luckySpinCountdownTimer) _luckySpinCountdownTimer!.TimerEndEvent += OnCountdownEnd;
        SetButtonActions();

        if (!versionGateRan)
        {
            await WaitUntil(() => _isVersionAssigned, 50);
            versionGateRan = true;
            Utility.myLog("Min- " + Number(_minVersion) + "  Max - " + Number(_maxVersion) + " Build - " + Number(_myBuildVersion));
            var forced = _myBuildVersion < _minVersion;
            if (forced || _myBuildVersion < _maxVersion)
            {
                SetActive(_updatePanel, true);
                SetActive(_forceUpdateCloseButton ? _forceUpdateCloseButton!.GameObject : null, !forced);
                EnableCanvas(true, false, false, false);
                SetActive(_homePanel, false);
                return;
            }
        }
        OnHomeButtonClicked();
        foreach (var tile in _gamesList)
            if (tile && tile._fireEffect && !_fireEffects.Contains(tile._fireEffect!)) _fireEffects.Add(tile._fireEffect!);
    }

    protected override void OnEnable()
    {
        enabledFrame = Time.frameCount;
        if (StaticUrlScript.isAdsEnabled) AdsController.Instance?.DestroyBannerAd();
        if (string.IsNullOrWhiteSpace(PlayerPrefs.GetString(StringConstants.Pp_Authorization))) return;
        GetUserBalance();
        GetAppGameSettings();
        SetPlayerProfileImage();
        LoaderManager.Instance?.DisableLoader();
    }

    protected override void Update()
    {
        // The key that brought the player back here (from the login panel) must not also quit.
        if (!Input.BackKeyDown || Time.frameCount == enabledFrame || loginManager?.backKeyTakenFrame == Time.frameCount) return;
        if (Active(_profilePanel) || Active(_loginPanel) || (_loginCanvas && _loginCanvas!.Enabled)) return;
        Utility.myLog("Quitting Application - Dashboard");
        Application.Quit();
    }

    // ---- panels ----

    public void OnHomeButtonClicked()
    {
        EnableFireEffects();
        EnableCanvas(true, true, false, false);
        SetActive(_homePanel, true);
        GameObject.SetActive(true);
        ShowOnly(null);
        bottomBarController?.SelectElement(2);
    }

    public void OnCoinBankButtonClicked()
    {
        DisableFireEffects();
        EnableCanvas(false, false, true, false);
        ShowOnly(_coinBankPanel);
        GameObject.SetActive(false);
    }

    public void OnProfileButtonClicked()
    {
        DisableFireEffects();
        GameObject.SetActive(false);
        if (PlayerPrefs.GetInt(StringConstants.Pp_IsLoggedIn) != 0)
        {
            EnableCanvas(false, false, true, false);
            ShowOnly(_profilePanel);
        }
        else
        {
            EnableCanvas(false, false, false, true);
            SetActive(_loginPanel, true);
        }
    }

    public void OnMyMatchesButtonClicked()
    {
        DisableFireEffects();
        LogEvent(StringConstants.MyMatchesEvent);
        EnableCanvas(false, true, true, false);
        GameObject.SetActive(false);
        ShowOnly(_myMatchesPanel);
        bottomBarController?.SelectElement(1);
    }

    public void OnWinnersButtonClicked()
    {
        DisableFireEffects();
        LogEvent(StringConstants.WinnersEvent);
        EnableCanvas(false, true, true, false);
        GameObject.SetActive(false);
        ShowOnly(_winnersPanel);
        bottomBarController?.SelectElement(3);
    }

    public void OnUpdateButtonClicked() => Application.OpenURL(SharingManager.StorePage);

    public void OnForceUpdateCloseButtonClicked()
    {
        SetActive(_updatePanel, false);
        OnHomeButtonClicked();
    }

    public void EnableCanvas(bool home, bool overlay, bool other, bool login)
    {
        SetEnabled(_homeCanvas, home);
        SetEnabled(_overlayCanvas, overlay);
        SetEnabled(_otherScreenCanvas, other);
        SetEnabled(_loginCanvas, login);
    }

    public void EnableFireEffects() => _fireEffects.ForEach(e => SetActive(e, true));

    public void DisableFireEffects() => _fireEffects.ForEach(e => SetActive(e, false));

    public void SetButtonActions()
    {
        Wire(_profileButton, OnProfileButtonClicked);
        Wire(_coinBankButton, OnCoinBankButtonClicked);
        Wire(_myMatchesButton, OnMyMatchesButtonClicked);
        Wire(_homeButton, OnHomeButtonClicked);
        Wire(_winnersButton, OnWinnersButtonClicked);
        Wire(_updateButton, OnUpdateButtonClicked);
        Wire(_forceUpdateCloseButton, OnForceUpdateCloseButtonClicked);
    }

    /// <summary>Shows one of the four bottom-bar panels (none for home) and hides the other three.</summary>
    private void ShowOnly(GameObject? panel)
    {
        foreach (var p in new[] { _profilePanel, _coinBankPanel, _myMatchesPanel, _winnersPanel })
            SetActive(p, ReferenceEquals(p, panel));
    }

    // ---- balance ----

    public void GetUserBalance() => ShellLoads.Run(RefreshBalance(loggedInAgain: false), "balance");

    private async Task RefreshBalance(bool loggedInAgain)
    {
        var reply = await ApiManager_Dalmeko.GetUserBalance();
        if (reply.IsUnauthorized && !loggedInAgain)
        {
            await LogInAgain();
            await RefreshBalance(loggedInAgain: true);
            return;
        }
        if (!reply.TryRead<ResponseClass.UserBalance.Root>(out var answer))
        {
            LoaderManager.Instance?.OpenRetryPanel(GetUserBalance);
            return;
        }
        if (answer.maintenancekey)
        {
            OpenMaintenancePanel();
            return;
        }
        SetCoinsValue(answer.res?.balance ?? 0);
    }

    /// <summary>Drops the refused session and waits for the device login (behind its own retry panel).</summary>
    private async Task LogInAgain()
    {
        PlayerPrefs.DeleteKey(StringConstants.Pp_Authorization);
        if (loginManager is { } login) await login.GetDeviceInfo(false);
    }

    /// <summary>The maintenance answer: the player's only way on is the button that quits.</summary>
    public static void OpenMaintenancePanel()
    {
        var overlay = LoaderManager.Instance;
        overlay?.OpenRetryPanel(overlay.CloseApplication, MaintenanceHeading, MaintenanceBody, MaintenanceButton);
    }

    public void SetCoinsValue(float value)
    {
        if (_totalCoinsText) _totalCoinsText!.Value = value.ToString(CultureInfo.CurrentCulture);
        PlayerPrefs.SetFloat(StringConstants.Pp_Balance, value);
    }

    // ---- app game settings and the version numbers ----

    public void GetAppGameSettings() => ShellLoads.Run(RefreshSettings(loggedInAgain: false), "app settings");

    private async Task RefreshSettings(bool loggedInAgain)
    {
        ResponseClass.AppGameSettings.Root? latest = null;
        var stored = PlayerPrefs.GetString(StringConstants.Pp_DashboardGames);
        if (PlayerPrefs.HasKey(StringConstants.Pp_DashboardGames))
        {
            Utility.myLog("Cached Data----------------");
            if (new AccountReply(stored, 200).TryRead<ResponseClass.AppGameSettings.Root>(out var cached))
            {
                latest = cached;
                SetGamesData(cached);
            }
        }

        var reply = await ApiManager_Dalmeko.GetAppGameSetting();
        if (reply.IsUnauthorized && !loggedInAgain)
        {
            await LogInAgain();
            ShellLoads.Run(RefreshSettings(loggedInAgain: true), "app settings");
        }
        else if (!reply.TryRead<ResponseClass.AppGameSettings.Root>(out var answer))
        {
            LoaderManager.Instance?.OpenRetryPanel(GetAppGameSettings);
        }
        else if (answer.maintenancekey)
        {
            latest = answer;
            OpenMaintenancePanel();
        }
        else
        {
            latest = answer;
            SetGamesData(answer);
            PlayerPrefs.SetString(StringConstants.Pp_DashboardGames, reply.Text);
            if ((answer.msgkey ?? "") != PlayerPrefs.GetString(StringConstants.Pp_MessageKey, ""))
            {
                PlayerPrefs.SetString(StringConstants.Pp_MessageKey, answer.msgkey ?? "");
                loginManager?.GetResponseMessage(fetchAgain: true);
            }
            LoaderManager.Instance?.DisableLoader();
        }

        if (latest is null) return;
        if (int.TryParse(latest.res?.aavmn, NumberStyles.Integer, CultureInfo.InvariantCulture, out var min)) _minVersion = min;
        if (int.TryParse(latest.res?.aavmx, NumberStyles.Integer, CultureInfo.InvariantCulture, out var max)) _maxVersion = max;
        _myBuildVersion = Application.BuildCode;
        _isVersionAssigned = true;
        if (!latest.maintenancekey) GetUserDashboardInfo();
    }

    public void SetGamesData(ResponseClass.AppGameSettings.Root settings)
    {
        var res = settings.res;
        if (_onlinePlayerText) _onlinePlayerText!.Value = res?.totalOnlinePlayer + " Online \t <sprite=\"" + OnlineSprite + "\" name=\"" + OnlineSprite + "\">";
        var games = res?.appGameSettings ?? [];
        var units = StringConstants.AdMob_Dashboard_Interstials_List;
        // One tile per interstitial unit at most: each place of the list has its own unit.
        var count = Math.Min(games.Count, units.Count);
        if (_gamesList.Count < count)
        {
            if (_gamesParent is not null) _gamesParent.GameObject.DestroyAllChildren();
            _gamesList.Clear();
            for (var i = 0; i < count; i++)
            {
                if (_gamePrefab is null || _gamesParent is null) break;
                var tile = Instantiate(_gamePrefab, _gamesParent);
                tile.GameObject.SetActive(true);
                tile.SetGameData(games[i], units[i]);
                _gamesList.Add(tile);
            }
            return;
        }
        for (var i = 0; i < count; i++)
            if (_gamesList[i]) _gamesList[i].SetGameData(games[i], units[i]);
    }

    // ---- reward counters ----

    public void GetUserDashboardInfo()
    {
        if (StaticUrlScript.isRewardUpdated)
        {
            if (new AccountReply(PlayerPrefs.GetString(StringConstants.Pp_DashboardRewards), 200).TryRead<ResponseClass.UserDashboardInfo.Root>(out var stored))
                ApplyRewards(stored, fetched: false);
            Utility.myLog("Reward txt " + StaticUrlScript.isRewardUpdated);
            return;
        }
        ShellLoads.Run(FetchRewards(), "rewards");
    }

    private async Task FetchRewards()
    {
        var reply = await ApiManager_Dalmeko.GetUserDashboardInfo();
        if (!reply.TryRead<ResponseClass.UserDashboardInfo.Root>(out var answer))
        {
            LoaderManager.Instance?.OpenRetryPanel(() => ShellLoads.Run(FetchRewards(), "rewards"));
            return;
        }
        SetUserRewardsDetails(answer);
        Utility.myLog("Reward txt " + StaticUrlScript.isRewardUpdated);
        PlayerPrefs.SetString(StringConstants.Pp_DashboardRewards, reply.Text);
        StaticUrlScript.isRewardUpdated = true;
    }

    /// <summary>A reward countdown ran out (here or on the coin bank): fetch the counters again and rebuild the coin bank's offers.</summary>
    public void OnCountdownEnd() => ShellLoads.Run(RefetchRewards(), "rewards");

    private async Task RefetchRewards()
    {
        var reply = await ApiManager_Dalmeko.GetUserDashboardInfo();
        if (!reply.TryRead<ResponseClass.UserDashboardInfo.Root>(out var answer))
        {
            LoaderManager.Instance?.OpenRetryPanel(() => ShellLoads.Run(RefetchRewards(), "rewards"));
            return;
        }
        SetUserRewardsDetails(answer);
        PlayerPrefs.SetString(StringConstants.Pp_DashboardRewards, reply.Text);
        if (_coinBank && _coinBank!.GameObject.ActiveSelf)
        {
            _coinBank.GameObject.SetActive(false);
            _coinBank.GameObject.SetActive(true);
        }
    }

    /// <summary>A rewards reply just fetched: its waiting counters' unlock times are stored, then shown.</summary>
    public void SetUserRewardsDetails(ResponseClass.UserDashboardInfo.Root rewards) => ApplyRewards(rewards, fetched: true);

    /// <summary>
    /// Shows the counters. The unlock time of a waiting counter is stored once per fetch (now + its time + 3 s);
    /// a stored reply applied again (each return home, each new dashboard) counts to that same time, so a
    /// countdown never starts over. An unlock already past ends its countdown at once, which fetches once.
    /// </summary>
    private void ApplyRewards(ResponseClass.UserDashboardInfo.Root rewards, bool fetched)
    {
        foreach (var counter in rewards.res?.ud ?? [])
        {
            if (counter is null) continue;
            var video = counter.id == 1;
            if (!video && counter.id != 2) continue;
            var badge = video ? _rewardsAlertObj : _luckySpinAlertObj;
            var countdown = video ? _rewardsCountdownTimer : _luckySpinCountdownTimer;
            if (counter.totalCount > 0)
            {
                SetActive(badge, true);
                SetText(video ? _rewardsAlertText : _luckySpinAlertText, counter.totalCount.ToString(CultureInfo.InvariantCulture));
                SetText(video ? _rewardsTimerText : _luckySpinTimerText, video ? "Rewards" : "Lucky Spin");
                if (countdown) countdown!.Enabled = false;
                var kind = counter.id;
                var button = video ? _rewardsButton : _luckySpinButton;
                if (button)
                {
                    button!.OnClick.RemoveAllListeners();
                    button.OnClick.AddListener(() => OpenSpinWheel(kind));
                }
            }
            else if (counter.timeForNext != 0)
            {
                SetActive(badge, false);
                var key = video ? StringConstants.Pp_TimeForNextReward : StringConstants.Pp_TimeForNextSpinWheel;
                long seconds;
                if (fetched || !RewardUnlockTime.TryParse(PlayerPrefs.GetString(key), out var unlock))
                {
                    seconds = (counter.timeForNext + 3000) / 1000;
                    unlock = Now().AddSeconds(seconds);
                    PlayerPrefs.SetString(key, RewardUnlockTime.Format(unlock));
                }
                else seconds = (long)Math.Truncate((unlock - Now()).TotalSeconds);
                if (seconds <= 0 && !fetched)
                {
                    // Unlocked while the player was away: the counters are fetched again, once for that unlock.
                    if (countdown) countdown!.Enabled = false;
                    if (pastUnlocksFetched.Add(key + " " + RewardUnlockTime.Format(unlock))) OnCountdownEnd();
                    continue;
                }
                if (countdown) CountTo(countdown!, unlock, seconds);
            }
        }
    }

    /// <summary>
    /// Counts <paramref name="countdown"/> to <paramref name="unlock"/>: a countdown already running to that
    /// time keeps its course; any other starts from <paramref name="seconds"/>, the whole seconds left.
    /// </summary>
    private void CountTo(CountdownTimer countdown, DateTime unlock, long seconds)
    {
        if (countdown.Enabled && countdown.timeRemaining >= 0 && countingTo.TryGetValue(countdown, out var running) && running == unlock) return;
        countingTo[countdown] = unlock;
        countdown.TimeInSeconds = seconds;
        countdown.Enabled = false;
        countdown.Enabled = true;
    }

    private readonly Dictionary<CountdownTimer, DateTime> countingTo = [];

    // ---- spin wheel ----

    public void OpenSpinWheel(int kind) => ShellLoads.OpenSpinWheel(this, kind);

    public void OpenSpinScene() => ShellLoads.OpenSpinScene();

    public void CheckRewardedAdsAvailiablity(string unit) => ShellLoads.CheckRewardedAdsAvailiablity(this, unit);

    // ---- picture ----

    public void SetPlayerProfileImage()
    {
        var address = PlayerPrefs.GetString(StringConstants.Pp_ProfileImageUrl);
        if (string.IsNullOrWhiteSpace(address) || !_playerProfileImage) return;
        var fallback = PlayerPrefs.GetInt(StringConstants.Pp_GenId) == 1 ? _defaultMaleSprite : _defaultFemaleSprite;
        ImageLoader.For(GameObject.Engine).Load(address, _playerProfileImage!, new ImageLoadOptions { UseCache = true, Error = fallback });
    }

    // ---- small helpers of the screen ----

    /// <summary>Completes when the condition holds, testing it and then waiting <paramref name="milliseconds"/> between tests.</summary>
    public async Task WaitUntil(Func<bool> condition, int milliseconds)
    {
        while (!condition()) await Delay.Ms(this, milliseconds);
    }

    public Task CheckCondition() => WaitUntil(IsConditionTrue, 50);

    public bool IsConditionTrue() => _isVersionAssigned;

    public int GetOnlinePlayers(List<ResponseClass.AppGameSettings.AppGameSetting>? settings) => 0;

    private static void LogEvent(string name) => ShellLoads.LogEvent(name);

    private static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static void Wire(Button? button, Action action)
    {
        if (!button) return;
        button!.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static bool Active(GameObject? o) => o && o!.ActiveInHierarchy;

    private static void SetActive(GameObject? o, bool value)
    {
        if (o) o!.SetActive(value);
    }

    private static void SetEnabled(Canvas? c, bool value)
    {
        if (c) c!.Enabled = value;
    }

    private static void SetText(Text? t, string value)
    {
        if (t) t!.Value = value;
    }
}
