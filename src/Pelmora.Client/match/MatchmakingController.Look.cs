using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

/// <summary>The matchmaking screen's plain look, built in code the way a lobby scene would author it.</summary>
public partial class MatchmakingController
{
    /// <summary>The scene that shows the screen alone (the developers' look at it, and the window test).</summary>
    public const string ShowcaseSceneName = "MatchmakingShowcase";

    internal static readonly Color Backdrop = new(0.07f, 0.1f, 0.22f);
    internal static readonly Color Badge = new(0.98f, 0.76f, 0.18f);
    private static readonly Color Ink = new(0.13f, 0.13f, 0.16f);
    private static readonly Color CardSearching = new(0.55f, 0.6f, 0.75f);
    internal static readonly Color CardOwn = new(0.2f, 0.55f, 0.9f);
    private static readonly Color Coin = new(1f, 0.84f, 0.2f);
    internal static readonly Color CardFound = new(0.18f, 0.62f, 0.38f);
    internal static readonly Color AvatarColor = new(0.85f, 0.87f, 0.92f);

    /// <summary>Builds the screen under <paramref name="parent"/> (a full-screen canvas when none is given).</summary>
    public static MatchmakingController Create(Transform? parent = null, string name = "Matchmaking")
    {
        var root = UI.Create(name, parent);
        if (parent is null)
        {
            root.AddComponent<Canvas>(c => c.SortingOrder = 100);
            root.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        }
        root.RectTransform().Stretch();
        root.AddComponent<Image>(i => i.Color = Backdrop);
        var rt = root.Transform;

        var logo = UI.Create<Image>("GameLogo", rt, new Vector2(0, 620), new Vector2(300, 300));
        // Under the logo, which is a picture of its own now (the name ran across its middle).
        var gameName = Label("GameName", logo.Transform, new Vector2(0, -180), new Vector2(500, 50), 40, Color.White);

        var prize = UI.Create<Image>("PrizePool", rt, new Vector2(0, 330), new Vector2(560, 150), i => i.Color = Badge);
        var coin = UI.Create<Image>("Coin", prize.Transform, new Vector2(-190, 0), new Vector2(90, 90), i => i.Sprite = OverlayArt.Disc(96, Coin, "matchmaking-coin"));
        var prizeValue = Label("PrizePoolValue", prize.Transform, new Vector2(60, -18), new Vector2(380, 80), 58, Ink);
        prizeValue.Value = "0";
        var prizeCaption = Label("PrizePoolText", rt, new Vector2(60, 380), new Vector2(380, 50), 34, Ink);
        prizeCaption.Value = "PRIZE POOL";

        var avatarSprite = OverlayArt.Disc(256, AvatarColor, "matchmaking-avatar");
        var (card1, avatar1, name1) = PlayerCard("Player1", rt, new Vector2(-250, -60), CardOwn, avatarSprite);
        var (card2, avatar2, name2) = PlayerCard("Player2", rt, new Vector2(250, -60), CardSearching, avatarSprite);
        name1.Value = "You";
        name2.Value = "Searching...";
        avatar2.Transform.Parent!.GameObject.SetActive(false);

        var searching = UI.Create<Image>("Searching", card2.Transform, new Vector2(0, 60), new Vector2(220, 220), i =>
        {
            i.Sprite = OverlayArt.Disc(256, Color.White, "matchmaking-search");
            i.Color = new Color(1f, 1f, 1f, 0.55f);
            i.RaycastTarget = false;
        });
        var pulse = searching.GameObject.AddComponent<SearchingPulse>(p => p.Enabled = false);

        var vs = Label("VS", rt, new Vector2(0, -60), new Vector2(200, 140), 96, Badge);
        vs.Value = "VS";

        var ad = NativeAdPanel(rt);

        return root.AddComponent<MatchmakingController>(m =>
        {
            m._gameLogo = logo;
            m._gameName = gameName;
            m._prizePool = prize;
            m._coinImage = coin;
            m._prizePoolValue = prizeValue;
            m._prizePoolText = prizeCaption;
            m._player1 = card1.Transform;
            m._player2 = card2.Transform;
            m._player1Image = avatar1;
            m._player2Image = avatar2;
            m._player1Name = name1;
            m._player2Name = name2;
            m._vsText = vs;
            m._animatonObjectsContainor = searching.GameObject;
            m._player2Animator = pulse;
            m._playerFoundSprite = Solid(CardFound, "matchmaking-found");
            m.loadingSpr = avatarSprite;
            m._defaultTexture = avatarSprite;
            // Each game's own logo, as its contest listing shows it.
            m._ludo = ServerLudo.ListingArt.LudoLogo();
            m._fruit = ServerLudo.ListingArt.FruitSliceLogo();
            m._knife = ServerLudo.ListingArt.KnifeHitLogo();
            m._snake = ServerLudo.ListingArt.SnakeLadderLogo();
            m._nativeAdHandler = ad;
        });
    }

    /// <summary>A card in its slot: the slot stays where the card belongs, the card slides into it.</summary>
    private static (Image card, Image avatar, Text name) PlayerCard(string name, Transform parent, Vector2 place, Color color, Sprite avatarSprite)
    {
        var slot = UI.Create<RectHolder>(name + "Slot", parent, place, new Vector2(380, 520));
        var card = UI.Create<Image>(name, slot.Transform, Vector2.Zero, new Vector2(380, 520), i => i.Color = color);
        var holder = UI.Create<RectHolder>("AvatarHolder", card.Transform, new Vector2(0, 60), new Vector2(240, 240));
        var avatar = UI.Create<Image>("Avatar", holder.Transform, Vector2.Zero, new Vector2(240, 240), i => i.Sprite = avatarSprite);
        // Every face a card takes (own, searching, found) is too light for a white name.
        var label = LabelFit.OneLine(Label("Name", card.Transform, new Vector2(0, -170), new Vector2(360, 80), 44, LabelInk.Dark));
        return (card, avatar, label);
    }

    /// <summary>A plain card picture: the found opponent's card shows it in its own colour under a white tint.</summary>
    private static Sprite Solid(Color color, string name)
    {
        var texture = new Texture2D(4, 4) { Name = name };
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) texture.SetPixel(x, y, color);
        texture.Apply();
        return Sprite.FromTexture(texture, 100f, name);
    }

    /// <summary>The native ad's place at the bottom: "Ad loading..." until an ad fills it.</summary>
    private static NativeAdMobHandler NativeAdPanel(Transform parent)
    {
        var panel = UI.Create<Image>("NativeAd", parent, new Vector2(0, -720), new Vector2(900, 260), i => i.Color = new Color(1f, 1f, 1f, 0.12f));
        var loading = Label("AdLoading", panel.Transform, Vector2.Zero, new Vector2(860, 80), 34, Color.White);
        loading.Value = "Ad loading...";
        var loaded = UI.Create<RectHolder>("AdLoaded", panel.Transform, Vector2.Zero, new Vector2(900, 260));
        var headline = Label("Headline", loaded.Transform, new Vector2(0, 50), new Vector2(860, 70), 40, Color.White);
        var body = Label("Body", loaded.Transform, new Vector2(0, -30), new Vector2(860, 70), 30, Color.White);
        loaded.GameObject.SetActive(false);
        return panel.GameObject.AddComponent<NativeAdMobHandler>(h =>
        {
            h.AdHeadlineTxt = headline;
            h.DescriptionText = body;
            h.AdLoading = loading.GameObject;
            h.AdLoaded = loaded.GameObject;
        });
    }

    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, Color color) =>
        UI.Create<Text>(name, parent, position, size, t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });

    /// <summary>Registers the showcase scene: the screen of a Ludo coin contest with both players found.</summary>
    public static void Register(SceneLoader scenes) => scenes.Register(ShowcaseSceneName, () => MatchmakingScenario.OpenBothFound());
}

/// <summary>A plain rectangle that only places its children.</summary>
public sealed class RectHolder : Component
{
}

/// <summary>The searching shape of the empty seat: it pulses while enabled.</summary>
public sealed class SearchingPulse : Component
{
    private Tween? pulse;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        pulse = Transform.DoScale(1.25f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetId(this);
    }

    protected override void OnDisable()
    {
        pulse?.Kill();
        pulse = null;
    }
}
