using System.Globalization;
using Pelmora.Platform.Input;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// The match history panel: per game, the matches played and the coins won, with a Play button that opens
/// the game through the interstitial of the row's place. Each showing puts up the stored reply at once, then
/// asks the account service again; a failed ask opens the retry panel over the stored rows.
/// </summary>
public class MyMatches : Component
{
    public MatchData? _matchPrefab;
    public Transform? _parentTransform;
    public GameObject? _NoMatchPlayedPanel;
    public Button? _playButton;
    public DashboardManager? _dashboardManager;

    protected override void Start() => LoadAdMobAds();

    protected override void OnEnable() => GetMyGameHistory();

    protected override void Update()
    {
        if (Input.BackKeyDown) _dashboardManager?.OnHomeButtonClicked();
    }

    public void LoadAdMobAds()
    {
        var ads = AdsController.Instance;
        if (ads is null) return;
        foreach (var unit in StringConstants.AdMob_MyMatches_Interstials_List) ads.LoadInterstitialAd(unit, "");
    }

    /// <summary>The stored rows at once, then the refresh (white space is a failed refresh too).</summary>
    public void GetMyGameHistory() => ShellLoads.ShowStoredThenRefresh<ResponseClass.GameHistory.Root>(
        this, StringConstants.Pp_MyGameHistoryData, ApiManager_Dalmeko.GetMyGameHistory, SetMatchesData, GetMyGameHistory, "game history");

    public void SetMatchesData(ResponseClass.GameHistory.Root history)
    {
        if (_parentTransform is not null) _parentTransform.GameObject.DestroyAllChildren();
        var rows = history.rc?.Where(r => r is not null).ToList() ?? [];
        if (rows.Count == 0)
        {
            if (_NoMatchPlayedPanel) _NoMatchPlayedPanel!.SetActive(true);
            if (_playButton)
            {
                _playButton!.OnClick.RemoveAllListeners();
                _playButton.OnClick.AddListener(() => _dashboardManager?.OnHomeButtonClicked());
            }
            return;
        }
        if (_NoMatchPlayedPanel) _NoMatchPlayedPanel!.SetActive(false);
        if (_matchPrefab is null || _parentTransform is null) return;
        var units = StringConstants.AdMob_MyMatches_Interstials_List;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = Instantiate(_matchPrefab, _parentTransform);
            row.GameObject.SetActive(true);
            // Units follow row positions; a row past the list has no unit of its own and opens without an ad.
            row.SetData(rows[i], i < units.Count ? units[i] : "");
        }
    }
}

/// <summary>One history row: the game's picture, coins won, matches played and Play.</summary>
public class MatchData : Component
{
    public Image? _gameLogo;
    public Text? _coinsWon;
    public Text? _matchesPayed;
    public Button? _playButton;

    /// <summary>The game's name beside its picture: no art is shipped, so the plain look writes it.</summary>
    public Text? _gameName;

    public void SetData(ResponseClass.GameHistory.Rc data, string adUnitId)
    {
        if (_gameLogo && !string.IsNullOrWhiteSpace(data.image))
            ImageLoader.For(GameObject.Engine).Load(data.image, _gameLogo!, new ImageLoadOptions { UseCache = true });
        if (_gameName) _gameName!.Value = GameDetails.GameName(data.gameTypeId);
        if (_coinsWon) _coinsWon!.Value = data.totalCoinWins.ToString(CultureInfo.InvariantCulture) + " Coins Won";
        if (_matchesPayed) _matchesPayed!.Value = data.totalMatchPlayed.ToString(CultureInfo.InvariantCulture) + " Matches Played";
        if (!_playButton) return;
        _playButton!.OnClick.RemoveAllListeners();
        _playButton.OnClick.AddListener(() =>
        {
            ListenToAdEvents(data);
            CheckAdsAvailablity(data.gameTypeId, adUnitId);
        });
    }

    /// <summary>Takes over the ad service's interstitial events: the ad's close (or failure) opens this row's game.</summary>
    public void ListenToAdEvents(ResponseClass.GameHistory.Rc data)
    {
        var gameId = data.gameTypeId;
        ShellLoads.ListenToInterstitialEvents(this, () => LoadGame(gameId));
    }

    public void CheckAdsAvailablity(int gameId, string adUnitId)
    {
        if (!StaticUrlScript.isAdsEnabled) { LoadGame(gameId); return; }
        ShellLoads.WaitForInterstitial(this, gameId, adUnitId);
    }

    public void LoadGame(int gameId) => ShellLoads.LoadGame(gameId);
}
