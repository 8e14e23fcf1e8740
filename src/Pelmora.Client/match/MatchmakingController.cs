using System.Globalization;
using System.Numerics;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// The two-player "versus" screen between joining a match and its start (Ludo, fruit slicing, knife hit,
/// Snake and Ladder): the game's logo, the prize pool (hidden for free contests), the own player once the
/// server accepted the join, a searching animation for the second seat, and the opponent once the server
/// announces the match. It hosts a native ad with a banner as fall-back. The scene change at the start removes it.
/// </summary>
public partial class MatchmakingController : Component
{
    public Image? _gameLogo;
    public Image? _prizePool;
    public Image? _coinImage;
    public Image? _player1Image;
    public Image? _player2Image;
    public Transform? _player1;
    public Transform? _player2;
    public Text? _vsText;
    public Text? _player1Name;
    public Text? _player2Name;
    public Text? _prizePoolValue;
    public Text? _prizePoolText;
    public GameObject? _animatonObjectsContainor;
    public Sprite? _playerFoundSprite;
    public Sprite? _ludo;
    public Sprite? _fruit;
    public Sprite? _knife;
    public Sprite? _snake;
    public Sprite? loadingSpr;
    public Sprite? _defaultTexture;
    public NativeAdMobHandler? _nativeAdHandler;

    /// <summary>The game's name drawn on the logo badge (the plain look has no logo art).</summary>
    public Text? _gameName;

    /// <summary>Runs once player 2's card has arrived: the searching animation.</summary>
    public Component? _player2Animator;

    private const float EntrySeconds = 1f;
    private const float SecondCardSeconds = 1.5f;
    private const float CardTravel = 500f;
    private const float LabelTravel = 50f;

    protected override void Start()
    {
        SetGameData();
        AnalyticsService.Current.LogEvent(StringConstants.MatchMakingEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        PlayEntry();
    }

    /// <summary>The logo of the current game; none for a game without matchmaking.</summary>
    public void SetGameData()
    {
        var game = GameCatalog.Current;
        var (sprite, name) = (game.PickLogo(_ludo, _fruit, _knife, _snake), game.ModesTitle);
        if (_gameLogo) _gameLogo!.Sprite = sprite;
        if (_gameName) _gameName!.Value = name;
    }

    private void PlayEntry()
    {
        if (_gameLogo)
        {
            var logo = _gameLogo!.Transform;
            var full = logo.LocalScale;
            logo.LocalScale = Vector3.Zero;
            Own(logo.DoScale(full, EntrySeconds));
        }
        DropIn(_prizePool);
        DropIn(_prizePoolText);
        FadeIn(_coinImage);
        FadeIn(_prizePoolValue);
        if (_player1 is not null) Own(SlideIn(_player1!, -CardTravel, EntrySeconds));
        if (_player2 is not null)
        {
            Own(SlideIn(_player2!, CardTravel, SecondCardSeconds).OnComplete(() =>
            {
                if (_player2Animator) _player2Animator!.Enabled = true;
            }));
        }
        FadeIn(_vsText);
    }

    /// <summary>The card travels from <paramref name="offset"/> beside its place to the position of its parent.</summary>
    private static Tweener<Vector2> SlideIn(Transform card, float offset, float seconds)
    {
        var rect = card.GameObject.RectTransform();
        rect.AnchoredPosition = new Vector2(offset, 0);
        return rect.DoAnchorPos(Vector2.Zero, seconds);
    }

    /// <summary>Moves down into place from 50 units above and fades in.</summary>
    private void DropIn(Graphic? graphic)
    {
        if (!graphic) return;
        var rect = graphic!.RectTransform;
        var rest = rect.AnchoredPosition;
        rect.AnchoredPosition = rest + new Vector2(0, LabelTravel);
        Own(rect.DoAnchorPos(rest, EntrySeconds));
        FadeIn(graphic);
    }

    /// <summary>Moves up into place from 50 units below and fades in.</summary>
    private void RiseIn(Graphic? graphic)
    {
        if (!graphic) return;
        var rect = graphic!.RectTransform;
        rect.DoKill();
        graphic.DoKill();
        var rest = RestingPlace(rect);
        rect.AnchoredPosition = rest - new Vector2(0, LabelTravel);
        Own(rect.DoAnchorPos(rest, EntrySeconds));
        FadeIn(graphic);
    }

    private readonly Dictionary<RectTransform, Vector2> restingPlaces = [];

    private Vector2 RestingPlace(RectTransform rect)
    {
        if (!restingPlaces.TryGetValue(rect, out var rest)) restingPlaces[rect] = rest = rect.AnchoredPosition;
        return rest;
    }

    private void FadeIn(Graphic? graphic)
    {
        if (!graphic) return;
        var target = graphic!.Alpha;
        graphic.Alpha = 0;
        Own(graphic.DoFade(target <= 0 ? 1 : target, EntrySeconds));
    }

    /// <summary>Tweens of this screen carry it as their id, so that its end stops them and no others.</summary>
    private void Own(Tween tween) => tween.SetId(this);

    /// <summary>The own player of a join acknowledgement, and the prize pool of its contest.</summary>
    public void SetPlayersData(ServerLudo.GameSyncData data)
    {
        EngineLog.Info("SetPlayersData ----> ");
        foreach (var player in data.players ?? [])
            if (ServerLudo.GameComSocketLudo.IsOwn(player)) ShowOwnPlayer(player.name, player.imgUrl);
        ShowContest(data.wa, data.contestType == ServerLudo.ModeType.Free);
    }

    /// <summary>Shows the own player: its name and avatar rise in.</summary>
    internal void ShowOwnPlayer(string? name, string? imgUrl)
    {
        NameLabel.Show(_player1Name, name);
        LoadAvatar(imgUrl, _player1Image);
        RiseIn(_player1Name);
    }

    /// <summary>Shows the contest's prize pool, hidden for a free contest.</summary>
    internal void ShowContest(int prizePool, bool free)
    {
        // The contest lobby's road hands no amount to this screen: the state carries the contest's pool.
        ShowPrizePool(prizePool);
        if (_prizePool) _prizePool!.GameObject.SetActive(!free);
        // The caption stands beside the badge, not in it, so it is hidden with it.
        if (_prizePoolText) _prizePoolText!.GameObject.SetActive(!free);
    }

    /// <summary>The opponent announced by the server.</summary>
    public void MatchFound(ServerLudo.PlayerData player)
    {
        EngineLog.Info("Player Found : " + EnvelopeText.Of(player));
        ShowOpponent(player.name, player.imgUrl);
    }

    /// <summary>Shows the opponent: the search stops, its name and avatar rise in.</summary>
    internal void ShowOpponent(string? name, string? imgUrl)
    {
        if (_animatonObjectsContainor) _animatonObjectsContainor!.SetActive(false);
        NameLabel.Show(_player2Name, name);
        LoadAvatar(imgUrl, _player2Image);
        if (_player2Image)
        {
            _player2Image!.GameObject.SetActive(true);
            _player2Image.Transform.Parent?.GameObject.SetActive(true);
        }
        RiseIn(_player2Name);
        if (_player2?.GameObject.GetComponent<Image>() is { } card)
        {
            card.Sprite = _playerFoundSprite;
            card.Color = Color.White;
        }
    }

    /// <summary>Mode selection's subscription reply: its <c>wa</c> is the prize pool.</summary>
    public void SetMatchMakingData(BaseResponse<SubscribeData> reply) => ShowPrizePool(reply.data?.wa ?? 0);

    /// <summary>The prize-pool amount, written as a whole number.</summary>
    public void ShowPrizePool(int amount)
    {
        if (_prizePoolValue) _prizePoolValue!.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    private void LoadAvatar(string? address, Image? target)
    {
        if (!target) return;
        if (string.IsNullOrWhiteSpace(address))
        {
            target!.Sprite = _defaultTexture;
            return;
        }
        ImageLoader.Current.Load(address, target!, new ImageLoadOptions { Loading = loadingSpr, Error = _defaultTexture });
    }

    protected override void OnEnable()
    {
        if (!StaticUrlScript.isAdsEnabled || !_nativeAdHandler) return;
        var handler = _nativeAdHandler!;
        handler.OnNativeAdFailedEvent.RemoveAllListeners();
        handler.OnNativeAdFailedEvent.AddListener(() =>
            AdsController.Instance?.LoadBannerAd(StringConstants.AdMob_Matchmaking_Banner, Pelmora.Platform.Ads.AdSize.MediumRectangle));
        if (!handler.GameObject.ActiveSelf) handler.GameObject.SetActive(true);
        handler.RequestNativeAd(StringConstants.AdMob_Matchmaking_Native);
    }

    protected override void OnDisable()
    {
        if (!StaticUrlScript.isAdsEnabled) return;
        if (_nativeAdHandler) _nativeAdHandler!.DisposeNativeAd();
        AdsController.Instance?.DestroyBannerAd();
    }

    /// <summary>Only this screen's own tweens stop with it; the rest of the client's keep running.</summary>
    protected override void OnDestroy() => Tweens.KillById(this);
}
