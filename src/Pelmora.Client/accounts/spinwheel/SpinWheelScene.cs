/*
 * Creates the spin wheel's object tree and wires its parts to the components that run it. The
 * scene manager gets a callback to Build, which creates the camera and canvas, then the wheel,
 * dialogs and result page, and adds WheelController last because its setup refers to parts made
 * before it. Sectors and the win highlight take their slice from one shared wedge helper. Siblings
 * are created back to front, so moving a creation call can change what covers what. Texts, sector
 * values and player pictures are filled later by the attached components, not here.
 */
using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using VrelFW;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;
using static SceneParts;

/// <summary>
/// The "SpinWheel" scene built in code: the wheel of ten sectors with its rim lamps, pointer and hub, the spin
/// and back buttons, the counting balance, the collect, better-luck and message panels, and the match result
/// page. Everything is drawn by the client.
/// </summary>
public static class SpinWheelScene
{
    /// <summary>
    /// Sets the slice angle everywhere: 360 / 10 = 36 degrees for a sector, for the win highlight
    /// and for one pointer swing. SpinWheelScenario's offer also lists ten values, so a new count
    /// has to be carried over there.
    /// </summary>
    public const int SectorCount = 10;
    /// <summary>
    /// Width of the reel in canvas units, so its radius is 420. The rim, lamps and pointer derive
    /// from it, but the text and coin offsets in BuildSector are fixed numbers and do not follow a
    /// change.
    /// </summary>
    public const float WheelDiameter = 840;

    /// <summary>
    /// SpinWheelScenario publishes several of these colours as what a screen point must show, so a
    /// part has to be drawn with its constant and not with a literal of its own.
    /// </summary>
    public static readonly Color Background = Color.FromBytes(48, 22, 92);
    public static readonly Color RimColor = Color.FromBytes(150, 70, 20);
    public static readonly Color SectorA = Color.FromBytes(230, 60, 90);
    public static readonly Color SectorB = Color.FromBytes(40, 120, 220);
    public static readonly Color SectorC = Color.FromBytes(250, 170, 30);
    public static readonly Color SpinColor = Color.FromBytes(30, 170, 80);
    public static readonly Color CardColor = Color.FromBytes(250, 246, 236);
    public static readonly Color Ink = Color.FromBytes(40, 30, 60);
    public static readonly Color GoldText = Color.FromBytes(255, 205, 50);
    /// <summary>
    /// The alpha matters as much as the colour: the scenario expects 70 percent black over
    /// Background, so (48, 22, 92) becomes roughly (14, 7, 28).
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.7f);
    public static readonly Color ResultBackground = Color.FromBytes(20, 24, 60);
    public static readonly Color DoubleColor = Color.FromBytes(245, 140, 20);
    public static readonly Color BackColor = Color.FromBytes(170, 40, 60);
    public static readonly Color HubColor = Color.FromBytes(60, 30, 110);
    // The result page's mode badge: free, coin and custom matches.
    public static readonly Color FreeModeColor = Color.FromBytes(120, 220, 140), CoinModeColor = Color.FromBytes(255, 205, 60), CustomModeColor = Color.FromBytes(170, 150, 255);

    /// <summary>
    /// Only a callback is handed over, so each call of it builds a new set of objects.
    /// </summary>
    public static void Register() => SceneManager.Register(StringConstants.SpinWheel, () => Build());

    /// <summary>Builds the scene's objects; the controller starts with the engine's first frame.</summary>
    public static WheelController Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.BackgroundColor = Background);

        var canvasGo = UIObjects.Create("SpinWheelCanvas");
        canvasGo.AddComponent<Canvas>();
        // Positions and sizes below are in units of this 1080 by 1920 portrait screen. For a
        // centre anchor, y runs from -960 to 960, so the title at 760 sits 200 units below the top
        // edge.
        canvasGo.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080, 1920));
        var root = canvasGo.RectTransform();
        var screen = Panel("Background", root, Vector2.Zero, Vector2.Zero, Background);
        // The panel is created with zero size; stretching is what makes it cover the canvas.
        screen.Stretch();

        // Top bar: back, balance.
        var back = TextButton("BackButton", root, new Vector2(0, 1), new Vector2(150, -90), new Vector2(220, 100), BackColor, "Back", 46);
        var balance = Anchored("Balance", root, new Vector2(1, 1), new Vector2(-210, -90), new Vector2(360, 100));
        balance.GameObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.4f));
        var balanceCoin = Picture("BalanceCoin", balance, new Vector2(-130, 0), new Vector2(80, 80), WheelArt.Coin, Color.White);
        var balanceText = Label("BalanceText", balance, new Vector2(40, 0), new Vector2(240, 90), "0", 50, Color.White);
        Label("Title", root, new Vector2(0, 760), new Vector2(900, 120), "SPIN & WIN", 84, GoldText);

        // The wheel.
        var (wheel, reel, lamps) = BuildWheel("Wheel", root, new Vector2(0, 120), SectorCount);
        var face = WheelArt.Face(WheelArt.Mood.Sad);

        // A child of the wheel and not of the reel, so it stays still while the reel turns. The
        // upright slice in it therefore lies over whichever sector has stopped under the pointer.
        var highlightLayer = Anchored("WinSectorParent", wheel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelDiameter, WheelDiameter));
        var winTemplate = Wedge("WinSector", highlightLayer, new Color(1f, 1f, 1f, 0.45f), SectorCount);
        // Serves as the template given to the controller as winSectorPrefab, so it must not show
        // itself.
        winTemplate.GameObject.SetActive(false);

        // The burst behind the hub when the wheel stops, shared by every sector.
        var burst = Picture("HitEffect", wheel, Vector2.Zero, new Vector2(420, 420), WheelArt.StarBurst, Color.White);
        burst.GameObject.SetActive(false);
        // All sectors hold the same burst object: PlayHit moves it to the given position and shows
        // it, and EndHit hides it after hitEffectSeconds. The sectors must already exist here, so
        // this has to follow BuildWheel.
        foreach (var sector in reel.GetComponentsInChildren<Sector>()) sector.hitEffects.Add(burst.GameObject);
        var hub = TextButton("SpinButtonHub", wheel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), HubColor, "SPIN", 48);
        // The button's picture is swapped for a disc, which its square 200 by 200 size keeps
        // round.
        hub.GetComponent<Image>()!.Sprite = WheelArt.WhiteDisc;

        var pointer = Anchored("Pointer", wheel, new Vector2(0.5f, 0.5f), new Vector2(0, WheelDiameter / 2 + 40), new Vector2(90, 110));
        // With the pivot on the top edge, the pointer turns about its base instead of its middle.
        // The position is set again because it now refers to that edge: the top is at 420 + 70 =
        // 490 and the tip, 110 lower, at 380, which is 40 units inside the reel's edge.
        pointer.Pivot = new Vector2(0.5f, 1f);
        pointer.AnchoredPosition = new Vector2(0, WheelDiameter / 2 + 70);
        pointer.GameObject.AddComponent<Image>(i => { i.Sprite = WheelArt.Pointer(Color.White, "wheel-pointer"); i.Color = Color.FromBytes(220, 30, 40); });
        var glow = Picture("PointerGlow", pointer, Vector2.Zero, new Vector2(60, 72), WheelArt.Pointer(Color.White, "wheel-pointer-glow"), Color.FromBytes(255, 240, 120));
        // Replaces the size given above, so the glow covers the whole pointer and moves with it.
        glow.RectTransform().Stretch();
        glow.GameObject.SetActive(false);

        // Below the wheel: the spin button and the win effect's coin.
        var spin = TextButton("SpinButton", root, new Vector2(0.5f, 0.5f), new Vector2(0, -470), new Vector2(520, 150), SpinColor, "SPIN", 64);
        var coinTemplate = Picture("AnimatedCoin", root, Vector2.Zero, new Vector2(70, 70), WheelArt.Coin, Color.White);
        coinTemplate.GameObject.SetActive(false);

        // Panels.
        var (collectPanel, collectCard) = Dialog("CollectPanel", root, new Vector2(880, 700));
        Label("Heading", collectCard, new Vector2(0, 230), new Vector2(800, 100), "CONGRATULATIONS!", 60, Ink);
        Label("YouWon", collectCard, new Vector2(0, 130), new Vector2(800, 80), "You won", 44, Ink);
        Picture("Coin", collectCard, new Vector2(0, 20), new Vector2(110, 110), WheelArt.Coin, Color.White);
        var wonText = Label("WonCoinsText", collectCard, new Vector2(0, -90), new Vector2(800, 110), "", 72, Color.FromBytes(200, 120, 0));
        var collect = TextButton("CollectButton", collectCard, new Vector2(0.5f, 0.5f), new Vector2(-200, -240), new Vector2(360, 130), SpinColor, "Collect", 50);
        var doubled = TextButton("Button2X", collectCard, new Vector2(0.5f, 0.5f), new Vector2(200, -240), new Vector2(360, 130), DoubleColor, "2X", 56);
        // Has no picture: it only marks a position for the controller, the same spot as the coin
        // on this card.
        var collectedAt = Anchored("CollectedCoin", collectCard, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(10, 10));

        var (betterLuck, luckCard) = Dialog("BetterLuckPanel", root, new Vector2(820, 640));
        Picture("Face", luckCard, new Vector2(0, 140), new Vector2(200, 200), face, Color.White);
        Label("Text", luckCard, new Vector2(0, -40), new Vector2(760, 120), "Better luck next time!", 56, Ink);
        var luckOk = TextButton("BetterLuckOkButton", luckCard, new Vector2(0.5f, 0.5f), new Vector2(0, -210), new Vector2(320, 120), SpinColor, "OK", 52);

        // Placed at (0, 120), the wheel's own centre, and hidden until needed.
        var cry = Picture("CryEmoji", root, new Vector2(0, 120), new Vector2(300, 300), WheelArt.Face(WheelArt.Mood.Crying), Color.White);
        cry.GameObject.SetActive(false);

        var (message, messageCard) = Dialog("MessagePanel", root, new Vector2(860, 560));
        var messageText = Label("MessageInstructionText", messageCard, new Vector2(0, 80), new Vector2(780, 260),
            "Something went wrong. Please try again later.", 50, Ink);
        var messageOk = TextButton("MessagePanelOkButton", messageCard, new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(320, 120), SpinColor, "OK", 52);

        var result = BuildResultPage(root);

        var controllerGo = UIObjects.Create("WheelController", root);
        // Must be added before the controller's setup below, which fetches it with GetComponent.
        controllerGo.AddComponent<AudioSource>();
        var scaler = controllerGo.AddComponent<RectSequenceScaler>(s => s._transforms = [wheel]);
        // Starts switched off; the controller holds the reference through which it can be enabled.
        scaler.Enabled = false;
        // The references are assigned inside this callback, so the controller has them before its
        // first frame. A part added to the scene must be created above and assigned here.
        return controllerGo.AddComponent<WheelController>(w =>
        {
            w.Reel = reel;
            // One swing stands for one sector's angle, 36 degrees with ten sectors, so it follows
            // SectorCount.
            w.pointerAnimator = pointer.GameObject.AddComponent<PointerAnimator>(p => p.degreesPerSwing = 360f / SectorCount);
            w.lampsController = wheel.GameObject.AddComponent<LampsController>(l => l.lamps = lamps);
            w.arrowBeviour = pointer.GameObject.AddComponent<ArrowBeviour>(a => a.highlight = glow.GameObject);
            w.winSectorPrefab = winTemplate.GameObject;
            w.winSectorParent = highlightLayer;
            w.audioSource = controllerGo.GetComponent<AudioSource>();
            w.animatedCoinPrefab = coinTemplate.GameObject;
            w.target = balanceCoin.Transform;
            w.collectedCoinTransform = collectedAt;
            w._walletBalanceText = balanceText;
            w._spinButtonNew = spin;
            w._backButton = back;
            w.spinButton = hub;
            w._collectPanel = collectPanel;
            w._wonCoinsText = wonText;
            w._collectButton = collect;
            w._button_2X = doubled;
            w._betterLuckPanel = betterLuck;
            w._betterLuckOkButton = luckOk;
            w._cryEmojiObject = cry.GameObject;
            w._messagePanel = message;
            w._messageInstructionText = messageText;
            w._messagePanelOkButton = messageOk;
            w._ResultDetailsPanel = result.GameObject;
            w._rectSequenceScaler = scaler;
            // The button below the wheel and the hub start the same spin. The Back, Collect, 2X
            // and OK buttons get no listener here; the controller receives only their references.
            spin.OnClick.AddListener(w.StartSpin);
            hub.OnClick.AddListener(w.StartSpin);
        });
    }

    /// <summary>The rim with its lamps and the reel of <paramref name="count"/> sectors, sector 0 under the pointer.</summary>
    public static (RectTransform wheel, RectTransform reel, List<Image> lamps) BuildWheel(string name, RectTransform parent, Vector2 position, int count)
    {
        // The wheel is 920 across and the reel 840, which leaves a rim band 40 wide around the
        // reel, from radius 420 to 460.
        var wheel = Anchored(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(WheelDiameter + 80, WheelDiameter + 80));
        Picture("Rim", wheel, Vector2.Zero, new Vector2(WheelDiameter + 80, WheelDiameter + 80), WheelArt.WhiteDisc, RimColor);
        var lamps = new List<Image>();
        for (var i = 0; i < 20; i++)
        {
            // Twenty lamps stand 18 degrees apart, counter-clockwise from the right: lamp 0 at
            // (440, 0), lamp 5 at (0, 440). Radius 440 is the middle of the rim band, so a lamp 30
            // wide spans 425 to 455 and stays inside it.
            var a = i * MathF.PI * 2 / 20;
            var r = WheelDiameter / 2 + 20;
            lamps.Add(Picture("Lamp" + i, wheel, new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), new Vector2(30, 30), WheelArt.WhiteDisc, Color.White));
        }
        // Rim and lamps are siblings of the reel, so turning the reel moves the sectors alone.
        var reel = Anchored("Reel", wheel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelDiameter, WheelDiameter));
        var face = WheelArt.Face(WheelArt.Mood.Sad);
        for (var i = 0; i < count; i++) BuildSector(reel, i, count, face);
        return (wheel, reel, lamps);
    }

    /// <summary>
    /// Builds each sector as if it were at the top, on a root as large as the reel and sharing its
    /// centre. Turning that root then carries the wedge, text and pictures to their place together.
    /// </summary>
    private static void BuildSector(RectTransform reel, int index, int count, Sprite face)
    {
        // Sector i faces the pointer when the reel has turned i sectors counter-clockwise.
        var root = Anchored("Sector" + index, reel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelDiameter, WheelDiameter));
        // The minus sign lays the sectors out clockwise: with ten, sector 1 is at -36 degrees and
        // sector 9 at -324, just left of the top. The 360f keeps fractions for counts that do not
        // divide 360.
        root.LocalRotationZ = -index * 360f / count;
        // An odd count would put two sectors of one colour side by side at the seam: the last takes a third.
        var color = index % 2 == 0 ? (count % 2 == 1 && index == count - 1 ? SectorC : SectorA) : SectorB;
        Wedge("Wedge", root, color, count);
        // Offsets are distances from the wheel's centre. The text covers 295 to 365 and the coin
        // 215 to 285, while the emoji at 290 covers 230 to 350 and overlaps both, so Sector shows
        // either the coin and number or the emoji.
        var text = Label("Text", root, new Vector2(0, 330), new Vector2(200, 70), "", 50, Color.White);
        var coin = Picture("Coin", root, new Vector2(0, 250), new Vector2(70, 70), WheelArt.Coin, Color.White);
        var emoji = Picture("Emoji", root, new Vector2(0, 290), new Vector2(120, 120), face, Color.White);
        // Sector switches between coin and emoji only when its Coins is set; until then this is
        // the starting look, a coin without a number.
        emoji.GameObject.SetActive(false);
        root.GameObject.AddComponent<Sector>(s =>
        {
            s.text = text;
            s.coinPicture = coin.GameObject;
            s.emojiPicture = emoji;
            // The same face serves for loading and for failure, so a sector of 0 coins shows it
            // whenever its named picture is not there.
            s.loadingSprite = face;
            s.errorSprite = face;
        });
    }

    /// <summary>One sector's slice of the disc, centred on the local up direction.</summary>
    private static RectTransform Wedge(string name, RectTransform parent, Color color, int count)
    {
        var wedge = Anchored(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelDiameter, WheelDiameter));
        if (!WedgeSprites.TryGetValue(count, out var sprite)) WedgeSprites[count] = sprite = WheelArt.Wedge(count);
        wedge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            // Every slice has a rectangle as large as the whole reel, so the slices overlap; none
            // of them may catch the player's touches.
            i.RaycastTarget = false;
        });
        return wedge;
    }

    /// <summary>
    /// Wedge pictures by sector count, kept across builds. The first slice of a ten-sector wheel
    /// draws the picture, and the other nine and the win highlight reuse it, each tinted through
    /// its own Image colour.
    /// </summary>
    private static readonly Dictionary<int, Sprite> WedgeSprites = [];

    /// <summary>
    /// Lays out the page with empty texts; SpinWheelResultDetails fills them from the stored match
    /// when it starts.
    /// </summary>
    private static RectTransform BuildResultPage(RectTransform root)
    {
        var page = Panel("ResultDetailsPanel", root, Vector2.Zero, Vector2.Zero, ResultBackground);
        page.Stretch();
        Label("Heading", page, new Vector2(0, 760), new Vector2(900, 110), "MATCH RESULT", 72, GoldText);
        var badge = Picture("ModesType", page, new Vector2(0, 620), new Vector2(300, 110), WheelArt.Pill, Color.White);
        // Lets the picture stretch to the badge's 300 by 110 instead of keeping its own
        // proportions.
        badge.PreserveAspect = false;
        var badgeLabel = Label("ModesTypeLabel", badge.RectTransform(), Vector2.Zero, new Vector2(280, 90), "", 44, Ink);
        // The contest kind is shown by swapping the badge's sprite, never its colour. Each sprite
        // therefore carries its own colour, and the badge image has to stay white.
        var freeMode = Tinted(FreeModeColor);
        var coinMode = Tinted(CoinModeColor);
        var customMode = Tinted(CustomModeColor);

        var (myName, myScore, myPicture, myStars, myCrown) = PlayerColumn("My", page, -260);
        var (opName, opScore, opPicture, opStars, opCrown) = PlayerColumn("Opponent", page, 260);
        Label("Versus", page, new Vector2(0, 300), new Vector2(160, 100), "VS", 64, Color.White);

        var wonLost = Label("WonLostText", page, new Vector2(0, -140), new Vector2(1000, 110), "", 64, Color.White);
        // Both emojis share one spot, because ShowOwn shows one and hides the other.
        var wonEmoji = Picture("WonEmoji", page, new Vector2(0, -290), new Vector2(150, 150), WheelArt.Face(WheelArt.Mood.Happy), Color.White);
        var lostEmoji = Picture("LostEmoji", page, new Vector2(0, -290), new Vector2(150, 150), WheelArt.Face(WheelArt.Mood.Sad), Color.White);
        Label("WheelCoinsCaption", page, new Vector2(0, -420), new Vector2(800, 70), "Spin wheel coins", 42, Color.White);
        // Hidden for free matches by ShowContestKind, while the number beside it stays.
        var coin = Picture("CoinObj", page, new Vector2(-130, -510), new Vector2(90, 90), WheelArt.Coin, Color.White);
        var wheelCoins = Label("SpinWheelCoin", page, new Vector2(50, -510), new Vector2(240, 100), "", 64, GoldText);
        // The number starts at the left edge of its box, x = 50 - 120 = -70, just right of the
        // coin that ends at -85, however many digits it has.
        wheelCoins.Alignment = TextAnchor.MiddleLeft;
        var date = Label("DateTime", page, new Vector2(0, -620), new Vector2(900, 70), "", 40, Color.White);
        // Large text: the id's caption is drawn faded by its own markup and still has to read on the dark page.
        var gameId = Label("GameID", page, new Vector2(0, -690), new Vector2(900, 70), "", 48, Color.White);
        // Gets its listener when SpinWheelResultDetails starts, which first removes any others, so
        // a listener added here would be lost.
        var home = TextButton("HomeButton", page, new Vector2(0.5f, 0.5f), new Vector2(0, -820), new Vector2(460, 130), SpinColor, "Home", 56);

        page.GameObject.AddComponent<SpinWheelResultDetails>(p =>
        {
            p.SpinWheelCoin = wheelCoins;
            p.WonLostText = wonLost;
            p.dateTime = date;
            p.GameID = gameId;
            p.MyName = myName;
            p.MyScore = myScore;
            p.OpponentName = opName;
            p.OpponentScore = opScore;
            p.MyProfileImage = myPicture;
            p.OpponentProfileImage = opPicture;
            // The disc stands in while a player's picture loads, and the happy face when loading
            // fails.
            p.loadingSpr = WheelArt.WhiteDisc;
            p._defaultTexture = WheelArt.Face(WheelArt.Mood.Happy);
            p.MywinStars = myStars;
            p.MywinCrown = myCrown;
            p.OpponentWinStars = opStars;
            p.OpponentWinCrown = opCrown;
            p.WonEmoji = wonEmoji.GameObject;
            p.LostEmoji = lostEmoji.GameObject;
            p.CoinObj = coin.GameObject;
            p.ModesType = badge;
            p.ModesTypeLabel = badgeLabel;
            p.FreeMode = freeMode;
            p.CoinMode = coinMode;
            p.CustomMode = customMode;
            p.HomeButton = home;
        });
        // Must be inactive before the first frame. The page's Start reads the stored match and
        // then deletes its keys, including the player data that holds the wheel offer, so it may
        // run only when the result is really to be shown.
        page.GameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds one player's column centred on x. At -260 and 260 the 460 wide texts leave a gap of
    /// 60 between the columns. The burst is created before the picture so that it lies behind it,
    /// and the crown after it; both stay hidden until Decorate shows the winner's. Callers unpack
    /// the result by position, so its order matters.
    /// </summary>
    private static (Text name, Text score, Image picture, GameObject stars, GameObject crown) PlayerColumn(string who, RectTransform page, float x)
    {
        var stars = Picture(who + "WinStars", page, new Vector2(x, 330), new Vector2(380, 380), WheelArt.StarBurst, Color.White);
        stars.GameObject.SetActive(false);
        var picture = Picture(who + "ProfileImage", page, new Vector2(x, 330), new Vector2(240, 240), WheelArt.WhiteDisc, Color.White);
        var crown = Picture(who + "WinCrown", page, new Vector2(x, 500), new Vector2(140, 110), WheelArt.Crown, Color.White);
        crown.GameObject.SetActive(false);
        var name = Label(who + "Name", page, new Vector2(x, 140), new Vector2(460, 80), "", 46, Color.White);
        var score = Label(who + "Score", page, new Vector2(x, 50), new Vector2(460, 100), "", 72, Color.White);
        return (name, score, picture, stars.GameObject, crown.GameObject);
    }

    /// <summary>A badge picture of its own colour (the badge image shows it untinted).</summary>
    private static Sprite Tinted(Color color) => OverlayArt.Draw(128, "wheel-badge", (dx, dy, r) =>
        MathF.Abs(dy) < r * 0.5f ? color : Color.Clear);

    /// <summary>
    /// Supplies this scene's dim and card colours. It returns the panel, which is shown or hidden
    /// as a whole, and the card that takes the contents. The SceneParts prefix is needed because
    /// this method hides the imported one of the same name.
    /// </summary>
    private static (GameObject panel, RectTransform card) Dialog(string name, RectTransform root, Vector2 size) =>
        SceneParts.Dialog(name, root, size, Dim, CardColor);
}
