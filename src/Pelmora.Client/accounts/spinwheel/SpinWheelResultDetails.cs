using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Media;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// The match result page shown after a post-match wheel is claimed: both players, the own win or loss, the
/// contest kind, the wheel coins just won, the date and the match id. It deletes the stored match keys;
/// its button returns to the dashboard.
/// </summary>
public class SpinWheelResultDetails : Component
{
    public const string DateFormat = "MMMM dd,yyyy HH:mm";
    public const string GameIdPrefix = "<alpha=#60>Game ID: <alpha=#ff>";

    public Text? SpinWheelCoin;
    public Text? WonLostText;
    public Text? dateTime;
    public Text? GameID;
    public Text? MyName;
    public Text? MyScore;
    public Text? OpponentName;
    public Text? OpponentScore;
    public Image? MyProfileImage;
    public Image? OpponentProfileImage;
    public Sprite? loadingSpr;
    public Sprite? _defaultTexture;
    public GameObject? MywinStars;
    public GameObject? MywinCrown;
    public GameObject? OpponentWinStars;
    public GameObject? OpponentWinCrown;
    public GameObject? WonEmoji;
    public GameObject? LostEmoji;
    public GameObject? CoinObj;
    public Image? ModesType;
    public Sprite? FreeMode;
    public Sprite? CoinMode;
    public Sprite? CustomMode;

    /// <summary>The badge's words beside its picture, so the contest kind reads without art.</summary>
    public Text? ModesTypeLabel;
    public Button? HomeButton;
    public Color WonScoreColor = Color.FromBytes(253, 202, 22);
    public Color DefaultScoreColor = Color.FromBytes(253, 255, 255);

    public GameSyncData? objGameData;
    public string MyUserID = "";

    /// <summary>The local time the page uses for its date; replaceable so a page can be replayed.</summary>
    public Func<DateTime> now = () => WallClock.LocalNow;

    private bool leaving;

    protected override void Start()
    {
        if (HomeButton)
        {
            HomeButton!.OnClick.RemoveAllListeners();
            HomeButton.OnClick.AddListener(BackToHome);
        }
        var stored = PlayerPrefs.GetString(StringConstants.Pp_GameData, "");
        // A page without its match state stays empty; its button still leads home.
        if (!Json.TryDeserialize(stored, out objGameData, out var error))
        {
            objGameData = null;
            Utility.myLogWarning("SpinWheelResultDetails: no match state (" + error + ")");
        }
        MyUserID = PlayerPrefs.GetString(StringConstants.Pp_UserID, "").ToLowerInvariant();
        if (StaticUrlScript.isAdsEnabled) AdsController.Instance?.DestroyBannerAd();
        SetResultPageData();
    }

    /// <summary>Fills the page from <see cref="objGameData"/>, then deletes the stored match keys.</summary>
    public void SetResultPageData()
    {
        if (objGameData is { } game)
        {
            foreach (var player in game.players ?? [])
            {
                if (player is null) continue;
                if (string.Equals(player.userId ?? "", MyUserID, StringComparison.OrdinalIgnoreCase)) ShowOwn(player, game);
                else ShowPlayer(player, OpponentName, OpponentScore, OpponentProfileImage);
            }
            ShowContestKind(game.contestType);
            if (GameID) GameID!.Value = GameIdPrefix + Json.AnyToText(game.roomId);
        }
        if (SpinWheelCoin) SpinWheelCoin!.Value = "+" + PlayerPrefs.GetInt(StringConstants.Pp_SpinWinCoins, 0).ToString(CultureInfo.InvariantCulture);
        PlayerPrefs.DeleteKey(StringConstants.Pp_SpinWinCoins);
        if (dateTime) dateTime!.Value = now().ToString(DateFormat, CultureInfo.InvariantCulture);
        DeleteResultData();
    }

    private void ShowPlayer(PlayerData player, Text? name, Text? score, Image? picture)
    {
        if (name) name!.Value = player.name ?? "";
        if (score) score!.Value = player.score.ToString(CultureInfo.InvariantCulture);
        if (picture)
            ImageLoader.Current.Load(player.imgUrl, picture!, new ImageLoadOptions { Loading = loadingSpr, Error = _defaultTexture, UseCache = true });
    }

    private void ShowOwn(PlayerData player, GameSyncData game)
    {
        ShowPlayer(player, MyName, MyScore, MyProfileImage);
        var won = player.state == PlayerState.WON;
        var prize = player.prize.ToString(CultureInfo.InvariantCulture);
        if (WonLostText)
        {
            WonLostText!.Value = won || player.prize > 0
                ? "YOU WON " + prize + " COINS"
                : "YOU LOST " + game.ja.ToString(CultureInfo.InvariantCulture) + " COINS";
        }
        Show(WonEmoji, won);
        Show(LostEmoji, !won);
        Decorate(MywinStars, MywinCrown, won);
        Decorate(OpponentWinStars, OpponentWinCrown, !won);
        if (MyScore) MyScore!.Color = won ? WonScoreColor : DefaultScoreColor;
        if (OpponentScore) OpponentScore!.Color = won ? DefaultScoreColor : WonScoreColor;
    }

    /// <summary>The winner's stars turn a full turn every 5 s for ever; the crown grows in over 1 s.</summary>
    private static void Decorate(GameObject? stars, GameObject? crown, bool shown)
    {
        Show(stars, shown);
        Show(crown, shown);
        if (!shown) return;
        if (stars)
            stars!.Transform.DoRotate(new Vector3(0, 0, -360), 5, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        if (crown)
            crown!.Transform.DoScale(crown.Transform.LocalScale, 1).From(Vector3.Zero);
    }

    private void ShowContestKind(ModeType kind)
    {
        var (sprite, label) = kind switch
        {
            ModeType.Free => (FreeMode, "FREE"),
            ModeType.Coin => (CoinMode, "COIN"),
            _ => (CustomMode, "CUSTOM"),
        };
        if (ModesType) ModesType!.Sprite = sprite;
        if (ModesTypeLabel) ModesTypeLabel!.Value = label;
        Show(CoinObj, kind != ModeType.Free);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }

    public void DeleteResultData()
    {
        PlayerPrefs.DeleteKey(StringConstants.Pp_GameData);
        PlayerPrefs.DeleteKey(StringConstants.Pp_PlayerData);
        PlayerPrefs.Save();
    }

    public void BackToHome()
    {
        if (leaving) return;
        leaving = true;
        LoaderManager.Instance?.EnableLoader();
        SceneManager.LoadSceneAsync(StringConstants.Dashboard);
    }

    // Only the page's own animations stop with it; the rest of the client keeps animating.
    protected override void OnDestroy()
    {
        foreach (var go in new[] { MywinStars, MywinCrown, OpponentWinStars, OpponentWinCrown })
            if (go is not null) Tweens.Kill(go.Transform);
    }
}
