using System.Globalization;
using Pelmora.Platform.Input;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>
/// The coin bank panel of the dashboard: one tile per game (each with its own interstitial unit) and the two
/// reward offers, each a button with the offers left or a countdown to the next one. It reads only what the
/// dashboard stored ("dashboardGames", "dashboardRewards" and the unlock times) and is rebuilt on each showing.
/// An offer whose stored copy or unlock time is missing is hidden, never guessed.
/// </summary>
public class CoinsBank : Component
{
    public const string VideoSprite = "Icon_video";
    public const string SpinSprite = "spinwheel";

    public Transform? _gamesParent;
    public GameDetails? _gamePrefab;
    public List<GameDetails> _gameDetailsList = [];
    public Button? _backButton;
    public Button? _rewardsButton;
    public Text? _rewardsButtonText;
    public CountdownTimer? _rewardsCountdownTimer;
    public GameObject? _rewardsTimerObject;
    public Button? _luckySpinButton;
    public Text? _luckySpinButtonText;
    public CountdownTimer? _luckySpinCountdownTimer;
    public GameObject? _luckySpinTimerObject;
    public DashboardManager? _dashboardManager;

    /// <summary>The unlock time each countdown last ran out on: the refresh runs once per unlock, so a server that
    /// sends no new time cannot make a countdown of zero refresh every second.</summary>
    private readonly Dictionary<int, string> refreshedFor = [];
    private bool endHandlersAttached;

    protected override void Start()
    {
        LoadAdMob();
        if (_backButton)
        {
            _backButton!.OnClick.RemoveAllListeners();
            _backButton.OnClick.AddListener(() => _dashboardManager?.OnHomeButtonClicked());
        }
    }

    public void LoadAdMob()
    {
        var ads = AdsController.Instance;
        if (ads is null) return;
        foreach (var unit in StringConstants.AdMob_CoinBank_InterstitialAds_List) ads.LoadInterstitialAd(unit, "");
    }

    protected override void OnEnable()
    {
        AttachEndHandlers();
        ShellLoads.LogEvent(StringConstants.CoinBankEvent);
        var games = PlayerPrefs.GetString(StringConstants.Pp_DashboardGames);
        Utility.myLog("Dashboard Games ---> " + games);
        if (new AccountReply(games, 200).TryRead<ResponseClass.AppGameSettings.Root>(out var settings)) SetGamesData(settings);
        if (new AccountReply(PlayerPrefs.GetString(StringConstants.Pp_DashboardRewards), 200).TryRead<ResponseClass.UserDashboardInfo.Root>(out var rewards))
            SetUserRewardsDetails(rewards);
        else
        {
            // Never fetched on this device: nothing to offer yet.
            ShowOffer(1, button: false, countdown: false);
            ShowOffer(2, button: false, countdown: false);
        }
    }

    protected override void Update()
    {
        if (Input.BackKeyDown) _dashboardManager?.OnHomeButtonClicked();
    }

    /// <summary>Builds the tiles only when the panel holds fewer than the settings have (one per coin bank unit at most).</summary>
    public void SetGamesData(ResponseClass.AppGameSettings.Root settings)
    {
        var games = settings.res?.appGameSettings ?? [];
        var units = StringConstants.AdMob_CoinBank_InterstitialAds_List;
        var count = Math.Min(games.Count, units.Count);
        if (_gameDetailsList.Count >= count) return;
        if (_gamesParent is not null) _gamesParent.GameObject.DestroyAllChildren();
        _gameDetailsList.Clear();
        for (var i = 0; i < count; i++)
        {
            if (_gamePrefab is null || _gamesParent is null || games[i] is null) break;
            var tile = Instantiate(_gamePrefab, _gamesParent);
            tile.GameObject.SetActive(true);
            tile.SetGameData(games[i], units[i]);
            _gameDetailsList.Add(tile);
        }
    }

    public void SetUserRewardsDetails(ResponseClass.UserDashboardInfo.Root rewards)
    {
        foreach (var counter in rewards.res?.ud ?? [])
        {
            if (counter is null || (counter.id != 1 && counter.id != 2)) continue;
            var video = counter.id == 1;
            var kind = counter.id;
            if (counter.totalCount > 0)
            {
                if (video && _rewardsCountdownTimer) _rewardsCountdownTimer!.Enabled = false;
                ShowOffer(kind, button: true, countdown: false);
                var button = video ? _rewardsButton : _luckySpinButton;
                if (button)
                {
                    button!.OnClick.RemoveAllListeners();
                    button.OnClick.AddListener(() => OpenSpinWheel(kind));
                }
                var count = counter.totalCount.ToString(CultureInfo.InvariantCulture);
                var text = video
                    ? "Watch Video <size=70> " + count + "</size>   " + SpriteTag(VideoSprite)
                    : "Spin the Wheel <size=70>" + count + "</size>   " + SpriteTag(SpinSprite);
                if (video ? _rewardsButtonText : _luckySpinButtonText) (video ? _rewardsButtonText : _luckySpinButtonText)!.Value = text;
                continue;
            }
            var stored = PlayerPrefs.GetString(video ? StringConstants.Pp_TimeForNextReward : StringConstants.Pp_TimeForNextSpinWheel);
            if (!RewardUnlockTime.TryParse(stored, out var unlock))
            {
                // The dashboard stores an unlock time only for a counter that told one: no offer to show.
                ShowOffer(kind, button: false, countdown: false);
                continue;
            }
            var countdown = video ? _rewardsCountdownTimer : _luckySpinCountdownTimer;
            if (countdown)
            {
                countdown!.TimeInSeconds = (long)Math.Truncate((unlock - DashboardManager.Now()).TotalSeconds);
                // Enabling restarts it from its length, also when it was still running.
                countdown.Enabled = false;
                countdown.Enabled = true;
            }
            ShowOffer(kind, button: false, countdown: true);
        }
    }

    public void OpenSpinWheel(int kind) => ShellLoads.OpenSpinWheel(this, kind);

    public void CheckRewardedAdsAvailiablity(string unit) => ShellLoads.CheckRewardedAdsAvailiablity(this, unit);

    public void OpenSpinScene() => ShellLoads.OpenSpinScene();

    public static string SpriteTag(string name) => "<sprite=\"" + name + "\" name=\"" + name + "\">";

    private void ShowOffer(int kind, bool button, bool countdown)
    {
        var video = kind == 1;
        var b = video ? _rewardsButton : _luckySpinButton;
        var timer = video ? _rewardsTimerObject : _luckySpinTimerObject;
        if (b) b!.GameObject.SetActive(button);
        if (timer) timer!.SetActive(countdown);
    }

    /// <summary>
    /// A countdown that ran out here has the dashboard fetch the counters again; its refresh hides and shows
    /// this panel, which then reads the new stored copy.
    /// </summary>
    private void AttachEndHandlers()
    {
        if (endHandlersAttached) return;
        endHandlersAttached = true;
        if (_rewardsCountdownTimer) _rewardsCountdownTimer!.TimerEndEvent += () => OnCountdownEnd(1);
        if (_luckySpinCountdownTimer) _luckySpinCountdownTimer!.TimerEndEvent += () => OnCountdownEnd(2);
    }

    private void OnCountdownEnd(int kind)
    {
        var stored = PlayerPrefs.GetString(kind == 1 ? StringConstants.Pp_TimeForNextReward : StringConstants.Pp_TimeForNextSpinWheel);
        if (refreshedFor.TryGetValue(kind, out var done) && done == stored) return;
        refreshedFor[kind] = stored;
        _dashboardManager?.OnCountdownEnd();
    }
}

/// <summary>
/// A fill bar that, after a fruit-slicing match (game id 2), fills in <see cref="_timeToFill"/> seconds and then
/// opens the spin wheel; under any other game it stays still.
/// </summary>
public class FillInTime : Component
{
    public bool _autoReference = true;
    public Image? _imageToFill;
    public float _timeToFill = 3f;

    protected override void Start()
    {
        if (_autoReference) _imageToFill = GetComponent<Image>();
        if (GamesAssistant.gameID != 2 || !_imageToFill) return;
        EnableSliderFilling();
    }

    public void EnableSliderFilling()
    {
        if (!_imageToFill) return;
        _imageToFill!.FillAmount = 0;
        Tweens.To(() => _imageToFill!.FillAmount, v => _imageToFill!.FillAmount = v, 1f, _timeToFill)
            .OnComplete(LoadSpinWheelScene);
    }

    public void LoadSpinWheelScene()
    {
        ShellLoads.LogEvent(StringConstants.GameSpinWheelEvent);
        ShellLoads.OpenSpinScene();
    }

    public void LoadDashboard() => ShellLoads.OpenScene(StringConstants.Dashboard);

    public void LoadInterstitialAd() { }
}
