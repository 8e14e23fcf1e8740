using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// One game tile of the dashboard and the coins bank: the game's picture, its two counters, and play
/// buttons that show the tile's interstitial advertisement and then open the game's mode selection.
/// </summary>
public class GameDetails : Component
{
    public Image? _gameLogo;
    public Text? _timesPlayedText;
    public Text? _playersPlayingText;
    public Button? _playButton;
    public Button? _button;
    public GameObject? _fireEffect;
    /// <summary>The game's name under its picture: no art is shipped, so the plain look writes it.</summary>
    public Text? _gameNameText;
    public int _gameId;
    public bool _isImageLoaded;

    private string unitId = "";

    protected override void Awake() => _button ??= GetComponent<Button>();

    /// <summary>Fills and arms the tile with one game's setting and the interstitial unit of its place.</summary>
    public void SetGameData(ResponseClass.AppGameSettings.AppGameSetting setting, string interstitialUnit)
    {
        _button ??= GetComponent<Button>();
        if (!setting.isEnable)
        {
            GameObject.SetActive(false);
            return;
        }
        _gameId = setting.appgametypeid;
        if (_gameNameText) _gameNameText!.Value = GameName(_gameId);
        unitId = interstitialUnit ?? "";
        if (!_isImageLoaded && _gameLogo)
        {
            _isImageLoaded = true;
            ImageLoader.For(GameObject.Engine).Load(setting.img, _gameLogo!, new ImageLoadOptions { FadeSeconds = 2f, UseCache = true });
        }
        if (_timesPlayedText) _timesPlayedText!.Value = "<b>" + setting.timesPlayed + "</b>\n<size=28>Times Played</size>";
        if (_playersPlayingText) _playersPlayingText!.Value = setting.totalPlaying + " Players Playing";
        if (_playButton)
        {
            _playButton!.OnClick.RemoveAllListeners();
            _playButton.OnClick.AddListener(Play);
        }
        if (_button)
        {
            _button!.OnClick.RemoveAllListeners();
            _button.OnClick.AddListener(Play);
        }
    }

    public static string GameName(int gameId) => gameId switch
    {
        1 => "Ludo",
        2 => "Fruit Slice",
        3 => "Knife Hit",
        4 => "Rummy",
        5 => "Snake and Ladder",
        6 => "Quiz",
        7 => "Spin Wheel",
        _ => "Game " + gameId.ToString(CultureInfo.InvariantCulture),
    };

    private void Play() => ShellLoads.OpenGameThroughInterstitial(this, _gameId, unitId);

    /// <summary>Takes over the ad service's interstitial events: a closed ad opens this tile's game; a failed one too.</summary>
    public void ListenToAdEvents() => ShellLoads.ListenToInterstitialEvents(this, LoadGame);

    public void CheckAdsAvailablity(string unit) => ShellLoads.WaitForInterstitial(this, _gameId, unit);

    public void LoadGame() => ShellLoads.LoadGame(_gameId);
}
