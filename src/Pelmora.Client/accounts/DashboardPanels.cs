/*
 * Builds the coin bank, profile, match history and winners screens in code and hands each finished
 * root object to the dashboard. Build is the entry: it runs one builder per screen and stores each
 * result in the manager's field for it. The builders share one path: a hidden frame with a header,
 * then the widgets and any row template, then the controller component, whose fields are filled
 * with references to those widgets. What the screens show later is up to these controllers and
 * DashboardManager. The manager's default pictures must be set before Build runs, because the
 * profile copies them on the spot.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>
/// The dashboard's four bottom-bar panels in their plain look (no art is shipped): the coin bank, the
/// profile with its e-mail and code panels, the match history and the winners. Each panel's object is made
/// inactive before its controller is added, so a controller starts only when the dashboard shows its panel.
/// </summary>
internal static class DashboardPanels
{
    /// <summary>
    /// Shared by the match history rows and the normal winner rows, so a change here recolours both
    /// lists.
    /// </summary>
    public static readonly Color RowColor = Color.FromBytes(44, 56, 104);
    public static readonly Color Verified = Color.FromBytes(60, 200, 100);
    public static readonly Color Pending = Color.FromBytes(245, 170, 40);
    public static readonly Color GoldRow = Color.FromBytes(92, 70, 18), SilverRow = Color.FromBytes(58, 78, 92), BronzeRow = Color.FromBytes(88, 48, 28);

    /// <summary>
    /// DashboardManager.ShowOnly compares these four roots by reference and switches off those it
    /// was not asked for, so each field must hold the very object that carries the controller. A
    /// field left null is skipped there silently: the panel would simply not appear.
    /// </summary>
    public static void Build(DashboardManager d, Transform canvas)
    {
        d._coinBankPanel = CoinBank(d, canvas);
        d._profilePanel = Profile(d, canvas);
        d._myMatchesPanel = MyMatches(d, canvas);
        d._winnersPanel = Winners(d, canvas);
    }

    /// <summary>
    /// Makes the frame common to the four screens. The layout numbers read as x from the middle, y
    /// down from the top, then width and height. The header takes the first 220 units, so a
    /// screen's own content has to start below that; the builders begin at 240 to 260.
    /// </summary>
    private static GameObject Panel(string name, Transform canvas, string title)
    {
        var panel = FullPanel(name, canvas, Background);
        panel.SetActive(false);
        Box("Header", panel.Transform, 0, 0, 1080, 220, Card);
        Label("Title", panel.Transform, 0, 40, 700, 140, title, 64, Light);
        return panel;
    }

    /// <summary>
    /// Centred in the 220-unit header (60 + 100 + 60), with its left edge at -390 - 110 = -500, in
    /// line with the 1000-wide content below. It gets no listener here; the builder passes it to
    /// the controller.
    /// </summary>
    private static Button BackButton(Transform panel) => ShellLook.Button("BackButton", panel, -390, 60, 220, 100, "Back", Back, 38);

    /// <summary>
    /// A single colour looks the same at any stretch, so 8 by 8 pixels are enough for a background
    /// as wide as a row.
    /// </summary>
    private static Sprite Solid(Color color, string name) => Sprite.FromTexture(Texture2D.Solid(8, 8, color), 100f, name);

    // ---- coin bank ----

    private static GameObject CoinBank(DashboardManager d, Transform canvas)
    {
        var panel = Panel("CoinBankPanel", canvas, "Coin Bank");
        var t = panel.Transform;
        var back = BackButton(t);
        var grid = Place("Games", t, 0, 260, 1000, 820);
        grid.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            // Cells and gaps fill the grid exactly: 480 + 40 + 480 = 1000 across and 390 + 40 +
            // 390 = 820 down, which makes two columns and two rows. Change the grid's size
            // together with these. The first offer starts at 1160, 80 below the grid's end at
            // 1080.
            g.CellSize = new Vector2(480, 390);
            g.Spacing = new Vector2(40, 40);
        });
        // The template hangs on the panel and not on the grid, so the grid does not give it a cell
        // among the real tiles.
        var template = DashboardScene.TileTemplate(t);
        var sprites = new TextSpriteAsset();
        // The keys come from CoinsBank's own constants so that the sprite names used with its
        // texts match; both offers share this one asset.
        sprites.Add(CoinsBank.VideoSprite, OverlayArt.Disc(48, Color.FromBytes(230, 60, 70), "video"));
        sprites.Add(CoinsBank.SpinSprite, OverlayArt.Disc(48, Gold, "spin"));
        var (videoButton, videoText, videoTimer, videoCountdown) = Offer("Rewards", t, 1160, "Next video in", sprites);
        var (spinButton, spinText, spinTimer, spinCountdown) = Offer("LuckySpin", t, 1400, "Next spin in", sprites);

        // The two countdowns passed here belong to the bank alone and are separate from the pair
        // DashboardManager holds for the home.
        var bank = panel.AddComponent<CoinsBank>(b =>
        {
            b._gamesParent = grid;
            b._gamePrefab = template;
            b._backButton = back;
            b._rewardsButton = videoButton;
            b._rewardsButtonText = videoText;
            b._rewardsTimerObject = videoTimer;
            b._rewardsCountdownTimer = videoCountdown;
            b._luckySpinButton = spinButton;
            b._luckySpinButtonText = spinText;
            b._luckySpinTimerObject = spinTimer;
            b._luckySpinCountdownTimer = spinCountdown;
            b._dashboardManager = d;
        });
        // Lets DashboardManager.RefetchRewards switch the bank off and on after a countdown ends.
        // Without this reference that step is skipped and an open bank keeps its old counters.
        d._coinBank = bank;
        return panel;
    }

    /// <summary>One offer: a button with the count, and in its place a countdown card to the next one.</summary>
    private static (Button, Text, GameObject, CountdownTimer) Offer(string name, Transform parent, float y, string caption, TextSpriteAsset sprites)
    {
        var button = ShellLook.Button(name + "Button", parent, 0, y, 900, 180, "", Go);
        // The panel is already inactive at this point, so the search has to include inactive
        // objects to find the button's label.
        var text = button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        text.FontSize = 50;
        text.SpriteAsset = sprites;
        // Same position and size as the button, so whichever of the two is shown fills the same
        // spot; the code that shows one must hide the other.
        var timer = Box(name + "Timer", parent, 0, y, 900, 180, Card);
        Label("Caption", timer, 0, 10, 860, 60, caption, 36, Muted);
        var count = Label("Countdown", timer, 0, 70, 860, 100, "", 60, Light);
        var countdown = count.GameObject.AddComponent<CountdownTimer>();
        // Starts switched off because no duration is known yet; it is to be enabled once its time
        // has been set.
        countdown.Enabled = false;
        return (button, text, timer.GameObject, countdown);
    }

    // ---- profile ----

    private static GameObject Profile(DashboardManager d, Transform canvas)
    {
        var panel = Panel("ProfilePanel", canvas, "Profile");
        var t = panel.Transform;
        var sprites = new TextSpriteAsset();
        sprites.Add(UserProfile.VerifiedSprite, OverlayArt.Disc(40, Verified, "verified"));
        sprites.Add(UserProfile.NotVerifiedSprite, OverlayArt.Disc(40, Alert, "not-verified"));
        sprites.Add(UserProfile.PendingSprite, OverlayArt.Disc(40, Pending, "pending"));

        var back = BackButton(t);
        var picture = Box("Picture", t, 0, 250, 260, 260, Color.White);
        var image = picture.GameObject.GetComponent<Image>()!;
        // Read at build time: a default sprite given to the manager later does not reach this
        // image.
        image.Sprite = d._defaultMaleSprite;
        image.PreserveAspect = true;
        var editImage = ShellLook.Button("EditImageButton", t, 0, 530, 360, 90, "Change picture", Back, 36);

        var name = Label("UserName", t, 0, 650, 300, 90, "", 56, Light);
        // The 300-wide box is only a starting size. Text may run past it, and the fitter below
        // sets the width to what the name needs.
        name.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = name.GameObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        var editName = ShellLook.Button("EditUserNameButton", t, 380, 650, 200, 90, "Edit", Back, 36);

        // Adds one detail line and returns only its value label, since the caption never changes.
        // It captures the panel and the sprite asset, so both must exist before the first call.
        // Rows are 110 high and placed 130 apart, which leaves a gap of 20; the + 5 centres the
        // 100-high labels in the row.
        Text Row(string rowName, float y, string caption)
        {
            Box(rowName + "Row", t, 0, y, 1000, 110, Card);
            Label(rowName + "Caption", t, -330, y + 5, 300, 100, caption, 38, Muted, TextAnchor.MiddleLeft);
            var value = Label(rowName + "Value", t, 120, y + 5, 560, 100, "", 40, Light, TextAnchor.MiddleLeft);
            value.SpriteAsset = sprites;
            return value;
        }
        var mobile = Row("Mobile", 770, "Mobile");
        var email = Row("Email", 900, "E-mail");
        var age = Row("Age", 1030, "Age");
        var emailUpdate = ShellLook.Button("EmailUpdateButton", t, 0, 1160, 600, 100, "E-mail update", Go, 40);

        var terms = ShellLook.Button("TermsButton", t, -255, 1300, 490, 100, "Terms & Conditions", Back, 36);
        var privacy = ShellLook.Button("PrivacyButton", t, 255, 1300, 490, 100, "Privacy Policy", Back, 36);
        var about = ShellLook.Button("AboutUsButton", t, -255, 1420, 490, 100, "About Us", Back, 36);
        var faq = ShellLook.Button("FaqButton", t, 255, 1420, 490, 100, "FAQ", Back, 36);
        var myMatches = ShellLook.Button("MyMatchesButton", t, 0, 1560, 600, 110, "My Matches", Go, 40);

        // The name editor over the name line while it is open.
        var editor = Box("NameEditor", t, 0, 620, 1000, 150, Card).GameObject;
        // No length rule here: the service refuses a name it will not keep, and the editor then stays open.
        var nameField = Field("NameField", editor.Transform, -120, 20, 700, 110, "New name", ContentType.Name);
        var save = ShellLook.Button("SaveNameButton", editor.Transform, 370, 20, 220, 110, "Save", Go, 38);
        // The button has no saving code of its own: it ends the editing, and the text reaches the
        // profile through the OnEndEdit listener added at the end, once the controller exists.
        save.OnClick.AddListener(nameField.DeactivateInputField);
        editor.SetActive(false);

        // The e-mail and code panels lie over the detail rows only: they stay open until the check ends,
        // and the page and My Matches buttons must stay in reach meanwhile.
        var emailPanel = Box("EmailUpdatePanel", t, 0, 760, 1040, 530, ShellLook.Sheet).GameObject;
        // The sheet spans 760 to 1290, from just above the Mobile row at 770 to 10 short of the
        // page buttons at 1300. Moving the rows or those buttons means resizing both this sheet
        // and the code sheet, which use the same rectangle.
        var et = emailPanel.Transform;
        Label("Title", et, 0, 30, 960, 80, "Update your e-mail", 48, Ink);
        var emailField = Field("EmailField", et, 0, 140, 900, 120, "name@example.com", ContentType.EmailAddress, 120);
        var emailMessage = Label("Message", et, 0, 280, 900, 80, "", 38, Alert);
        emailMessage.SpriteAsset = sprites;
        var continueButton = ShellLook.Button("ContinueButton", et, 0, 400, 600, 120, "Continue", Go);
        emailPanel.SetActive(false);

        var otpPanel = Box("OtpPanel", t, 0, 760, 1040, 530, ShellLook.Sheet).GameObject;
        var ot = otpPanel.Transform;
        var explanation = Label("Explanation", ot, 0, 20, 960, 220, "", 38, Ink);
        // Limited to 4 characters. This sheet has no confirm button, because each change of the
        // text is passed to the profile, which can act when the code is complete.
        var otpField = Field("OtpField", ot, 0, 260, 400, 120, "4-digit code", ContentType.Standard, 4);
        var otpMessage = Label("Message", ot, 0, 400, 900, 80, "", 38, Alert);
        otpMessage.SpriteAsset = sprites;
        otpPanel.SetActive(false);

        var profile = panel.AddComponent<UserProfile>(u =>
        {
            u._backButton = back;
            u._myMatchesButton = myMatches;
            u._editImageButton = editImage;
            u._editUserNameButton = editName;
            u._emailUpdateButton = emailUpdate;
            u._continueButton = continueButton;
            u._termsAndConditionsButton = terms;
            u._privacyPolicyButton = privacy;
            u._aboutUsButton = about;
            u._faqButton = faq;
            u._profileImage = image;
            u._inputField = editor;
            u._emailUpdatePanel = emailPanel;
            u._otpPanel = otpPanel;
            u._userName = name;
            u._mobileNumber = mobile;
            u._emailValue = email;
            u._age = age;
            u._emailMessageText = emailMessage;
            u._otpMessageText = otpMessage;
            u._emailOnOtpFieldText = explanation;
            u._emailInputField = emailField;
            u._otpInputField = otpField;
            u._defaultMaleSprite = d._defaultMaleSprite;
            u._defaultFemaleSprite = d._defaultFemaleSprite;
            u._contentSizeFitter = fitter;
            u._dashboardManager = d;
        });
        // Added after the controller because both listeners call into it. The fixed "Done" is
        // passed with the text on every end of editing, whether or not Save caused it.
        nameField.OnEndEdit.AddListener(text => profile.Bt_OnEndEditName(text, "Done"));
        otpField.OnValueChanged.AddListener(profile.Bt_OnValueChangeOTP);
        return panel;
    }

    // ---- match history ----

    private static GameObject MyMatches(DashboardManager d, Transform canvas)
    {
        var panel = Panel("MyMatchesPanel", canvas, "My Matches");
        var t = panel.Transform;
        // Six rows fill this area exactly: 6 * 220 + 5 * 24 = 1440.
        var rows = Place("Rows", t, 0, 260, 1000, 1440);
        rows.GameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 24;
            v.ChildAlignment = TextAnchor.UpperCenter;
            // With both switched off the group only positions the rows; their size stays the 1000
            // by 220 set on the template.
            v.ChildControlWidth = false;
            v.ChildControlHeight = false;
        });

        // Parented to the panel, outside the layout group, so the template takes no place among
        // the rows. It is hidden before MatchData is added, which keeps the component from
        // starting on the template itself.
        var template = UIObjects.Create("MatchRow", t);
        template.SetActive(false);
        template.RectTransform().SizeDelta = new Vector2(1000, 220);
        template.AddComponent<Image>(i => i.Color = RowColor);
        var rt = template.Transform;
        var logo = Place("Logo", rt, -390, 20, 180, 180).GameObject.AddComponent<Image>(i => { i.Color = Color.White; i.PreserveAspect = true; });
        var gameName = Label("GameName", rt, 20, 15, 560, 60, "", 44, Light, TextAnchor.MiddleLeft);
        var coins = Label("CoinsWon", rt, 20, 80, 560, 60, "", 38, Gold, TextAnchor.MiddleLeft);
        var played = Label("MatchesPlayed", rt, 20, 145, 560, 60, "", 36, Muted, TextAnchor.MiddleLeft);
        var play = ShellLook.Button("PlayButton", rt, 390, 60, 180, 100, "Play", Go, 40);
        var row = template.AddComponent<MatchData>(m =>
        {
            m._gameLogo = logo;
            m._gameName = gameName;
            m._coinsWon = coins;
            m._matchesPayed = played;
            m._playButton = play;
        });

        var empty = Place("NoMatchPlayedPanel", t, 0, 500, 1000, 600).GameObject;
        empty.AddComponent<Image>(i => i.Color = Card);
        Label("Text", empty.Transform, 0, 100, 900, 200, "You have not played a match yet.", 48, Light);
        // Shares its name with the button in the row template, so tell them apart by reference:
        // this one goes to MyMatches, the other to MatchData.
        var emptyPlay = ShellLook.Button("PlayButton", empty.Transform, 0, 380, 480, 130, "Play now", Go);
        empty.SetActive(false);

        panel.AddComponent<MyMatches>(m =>
        {
            m._matchPrefab = row;
            m._parentTransform = rows;
            m._NoMatchPlayedPanel = empty;
            m._playButton = emptyPlay;
            m._dashboardManager = d;
        });
        return panel;
    }

    // ---- winners ----

    private static GameObject Winners(DashboardManager d, Transform canvas)
    {
        var panel = Panel("WinnersPanel", canvas, "Winners");
        var t = panel.Transform;
        var view = UIObjects.CreateRect("List", t, Vector2.Zero, Vector2.One, new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        // Anchored to all four sides, so these are margins with y pointing up, unlike the helpers
        // above: 40 left and right, 240 at the top (20 below the header) and 190 at the bottom.
        view.OffsetMax = new Vector2(-40, -240);
        view.OffsetMin = new Vector2(40, 190);
        // Stretches with the view's width and hangs from its top edge. Its height starts at zero,
        // as no winners are known yet.
        var content = UIObjects.CreateRect("Content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        view.GameObject.AddComponent<RectMask2D>();
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });
        // Each row takes 150 + 16 = 166 units of scroll length. The template sets no height of its
        // own, so its parts are anchored to the vertical middle.
        var list = view.GameObject.AddComponent<RecyclingList>(l => { l.ItemHeight = 150; l.Spacing = 16; });

        var row = UIObjects.Create("WinnerRow", t);
        row.SetActive(false);
        var background = row.AddComponent<Image>(i => i.Color = Color.White);
        var r = row.Transform;
        // Badge, rank and name are anchored to the row's left edge and the coins to its right, so
        // they hold their places at any row width. From the left, the badge covers 22 to 118, the
        // rank 130 to 290 and the name 300 to 680.
        var badge = UIObjects.CreateRect("RankBadge", r, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(70, 0), new(96, 96)).GameObject.AddComponent<Image>();
        var rank = UIObjects.CreateRect("Rank", r, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(130, 0), new(160, 120)).GameObject
            .AddComponent<Text>(x => { x.FontSize = 52; x.Color = Color.White; x.Alignment = TextAnchor.MiddleLeft; x.RaycastTarget = false; });
        var userName = UIObjects.CreateRect("UserName", r, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(300, 0), new(380, 120)).GameObject
            .AddComponent<Text>(x => { x.FontSize = 44; x.Color = Light; x.Alignment = TextAnchor.MiddleLeft; x.RaycastTarget = false; });
        var coinSprites = new TextSpriteAsset();
        coinSprites.Add(WinnerData.CoinSprite, OverlayArt.Disc(44, Gold, "coin"));
        var coins = UIObjects.CreateRect("Coins", r, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-30, 0), new(300, 120)).GameObject
            .AddComponent<Text>(x => { x.FontSize = 48; x.Color = Color.White; x.Alignment = TextAnchor.MiddleRight; x.SpriteAsset = coinSprites; x.RaycastTarget = false; });
        var plain = new VertexGradient(Light, Light, Muted, Muted);
        var winner = row.AddComponent<WinnerData>(w =>
        {
            w._rank = rank;
            w._userName = userName;
            w._coins = coins;
            w._backgroundImage = background;
            w._rankImage = badge;
            w._rank1 = OverlayArt.Disc(96, WinnerData.GoldenLower, "rank-1");
            w._rank2 = OverlayArt.Disc(96, WinnerData.SilverLower, "rank-2");
            w._rank3 = OverlayArt.Disc(96, WinnerData.BronzeLower, "rank-3");
            // The row image is white, so these sprites show in their own colours; a tint there
            // would alter all four.
            w._goldenSprite = Solid(GoldRow, "row-gold");
            w._silverSprite = Solid(SilverRow, "row-silver");
            w._bronzeSprite = Solid(BronzeRow, "row-bronze");
            w._normalSprite = Solid(RowColor, "row-normal");
            w._normalGradient = plain;
        });
        // Gives the template the plain look as its starting state, before any rank is applied.
        background.Sprite = winner._normalSprite;

        panel.AddComponent<Winners>(w =>
        {
            w._winnerPrefab = winner;
            w.unlimitedScrollerObj = view.GameObject;
            w.unlimitedScroller = list;
            w._parentTransform = content;
            w._dashboardManager = d;
        });
        return panel;
    }
}
