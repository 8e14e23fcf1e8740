using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;
using static SceneParts;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// The plain look of the result panel, drawn by the client: a dark card with the header, game id, date and
/// coin line, four player rows (rank, picture, name, score, prize, state), a labelled Home button and a
/// labelled spin-wheel offer button in the same place. It starts hidden.
/// </summary>
public partial class ResultDetails
{
    public const int Rows = 4;
    private static readonly Color Card = Color.FromBytes(28, 36, 72);
    private static readonly Color RowColor = Color.FromBytes(44, 56, 104);
    private static readonly Color Soft = Color.FromBytes(190, 200, 230);
    private static readonly Color Gold = Color.FromBytes(253, 202, 22);
    private static readonly Color HomeColor = Color.FromBytes(70, 90, 160);
    private static readonly Color OfferColor = Color.FromBytes(200, 140, 20);

    /// <summary>Builds the panel under <paramref name="root"/>; <paramref name="onOffer"/> runs when the offer button is tapped.</summary>
    public static ResultDetails Build(RectTransform root, Action onOffer) => Build<ResultDetails>(root, onOffer);

    /// <summary>As <see cref="Build(RectTransform, Action)"/>, the panel's component being <typeparamref name="T"/> (a game's twin of the widget).</summary>
    public static T Build<T>(RectTransform root, Action onOffer) where T : ResultDetails, new()
    {
        var panel = Panel("ResultPanel", root, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.8f));
        panel.Stretch();
        var card = Panel("Card", panel, Vector2.Zero, new Vector2(960, 1500), Card);
        // Built hidden: the widget's activation is the result showing (it logs then), not the scene's build.
        panel.GameObject.SetActive(false);
        var result = panel.GameObject.AddComponent<T>();
        result.Header = Label("Header", card, new Vector2(0, 620), new Vector2(900, 110), "", 84, Color.White);
        result.GameIdText = Label("GameId", card, new Vector2(0, 530), new Vector2(900, 50), "", 34, Soft);
        result.DateText = Label("Date", card, new Vector2(0, 475), new Vector2(900, 50), "", 32, Soft);
        var coin = Panel("CoinLine", card, new Vector2(0, 390), new Vector2(820, 90), RowColor);
        result.CoinLineImage = Picture("CoinPicture", coin, new Vector2(-360, 0), new Vector2(70, 70), null, Gold);
        result.CoinText = Label("CoinText", coin, new Vector2(30, 0), new Vector2(700, 80), "", 44, Gold);
        result.CoinLine = coin.GameObject;
        coin.GameObject.SetActive(false);

        Label("RankCaption", card, new Vector2(-390, 300), new Vector2(120, 40), "Rank", 28, Soft);
        Label("NameCaption", card, new Vector2(-130, 300), new Vector2(300, 40), "Player", 28, Soft);
        Label("ScoreCaption", card, new Vector2(110, 300), new Vector2(150, 40), "Score", 28, Soft);
        Label("PrizeCaption", card, new Vector2(240, 300), new Vector2(120, 40), "Prize", 28, Soft);
        Label("StateCaption", card, new Vector2(370, 300), new Vector2(140, 40), "State", 28, Soft);
        var rows = new PlayerStats[Rows];
        result.RankTexts = new Text?[Rows];
        result.PrizeTexts = new Text?[Rows];
        result.StateTexts = new Text?[Rows];
        for (var i = 0; i < Rows; i++)
        {
            var row = Panel("Row" + i, card, new Vector2(0, 200 - i * 150), new Vector2(900, 130), RowColor);
            result.RankTexts[i] = Label("Rank", row, new Vector2(-390, 0), new Vector2(100, 80), "", 40, Color.White);
            var picture = Picture("Picture", row, new Vector2(-290, 0), new Vector2(90, 90), null, Color.White);
            var name = Label("Name", row, new Vector2(-110, 0), new Vector2(260, 80), "", 36, Color.White);
            var badge = Panel("ScoreBadge", row, new Vector2(110, 0), new Vector2(150, 64), Color.Red);
            badge.GameObject.SetActive(false);
            var score = Label("Score", row, new Vector2(110, 0), new Vector2(150, 80), "", 40, Color.White);
            result.PrizeTexts[i] = Label("Prize", row, new Vector2(240, 0), new Vector2(120, 80), "", 36, Gold);
            result.StateTexts[i] = Label("State", row, new Vector2(370, 0), new Vector2(140, 80), "", 30, Soft);
            var crown = Picture("Crown", row, new Vector2(-290, 55), new Vector2(50, 50), null, Gold);
            crown.GameObject.SetActive(false);
            rows[i] = row.GameObject.AddComponent<PlayerStats>(s =>
            {
                s.m_PlayerImage = picture;
                s.m_PlayerName = name;
                s.m_PlayerScore = score;
                s.m_ScoreBadge = badge.GameObject.GetComponent<Image>();
                s._playerCrown = crown.GameObject;
            });
        }
        result.PlayerDetails = rows;

        result.GotoHome = TextButton("HomeButton", card, Centre, new Vector2(0, -600), new Vector2(420, 120), HomeColor, "Home", 48);
        var offer = TextButton("SpinWinCoin", card, Centre, new Vector2(0, -600), new Vector2(560, 120), OfferColor, "Spin the wheel", 48);
        offer.OnClick.AddListener(() => onOffer());
        result.SpinWinCoin = offer.GameObject;
        offer.GameObject.SetActive(false);
        return result;
    }

    /// <summary>A burst of stars that fly out from the header and fade each time it is shown.</summary>
    public static GameObject Burst(RectTransform parent, Sprite? star)
    {
        var rt = Anchored("WinnerParticles", parent, Centre, new Vector2(0, 620), new Vector2(10, 10));
        rt.GameObject.AddComponent<ResultBurst>(b => b.Star = star);
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}

/// <summary>Twelve stars thrown out in a ring over <see cref="Seconds"/>, fading as they go.</summary>
public class ResultBurst : Component
{
    public const float Seconds = 1.2f;
    public const int Count = 12;
    public Sprite? Star;
    private readonly List<Image> stars = [];

    protected override void OnEnable()
    {
        var parent = (RectTransform)Transform;
        if (stars.Count == 0)
            for (var i = 0; i < Count; i++) stars.Add(SceneParts.Picture("Star" + i, parent, Vector2.Zero, new Vector2(48, 48), Star, Color.FromBytes(253, 202, 22)));
        for (var i = 0; i < stars.Count; i++)
        {
            var angle = MathF.PI * 2 * i / stars.Count;
            var star = stars[i];
            Tweens.Kill(star.Transform);
            Tweens.Kill(star);
            star.Transform.LocalPosition = Vector3.Zero;
            star.Color = Color.FromBytes(253, 202, 22);
            star.Transform.DoLocalMove(new Vector3(MathF.Cos(angle) * 420, MathF.Sin(angle) * 260, 0), Seconds).SetEase(Ease.OutQuad);
            star.DoFade(0, Seconds);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var star in stars)
        {
            Tweens.Kill(star.Transform);
            Tweens.Kill(star);
        }
    }
}
