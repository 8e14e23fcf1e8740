/*
 * Builds the dashboard's object tree in code and wires it into two managers, DashboardManager and
 * LoginManager, which refer to each other. Build creates the canvases first, then fills them:
 * home, bottom bar, the panels from DashboardPanels, and last the login sheets. That order
 * matters, because the login step copies the home panel that BuildHome stored on the dashboard.
 * The helpers return or assign the parts whose fields the managers read later, so a part left
 * unassigned here stays null there.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>
/// The "Dashboard" scene: the login controller and the dashboard with its four canvases (home, overlay with
/// the bottom bar, other screens, login), the game tiles, the reward counters, the update panel and the five
/// login panels. The dashboard's own object starts inactive: the login activates it once a session is known.
/// </summary>
public static class DashboardScene
{
    public const string Name = StringConstants.Dashboard;

    /// <summary>
    /// Public because the scenarios probe tiles for this same colour; changing it here changes the
    /// expected value along with the tile.
    /// </summary>
    public static readonly Color TileColor = Color.FromBytes(52, 66, 120);
    // The default pictures of a player who has none.
    public static readonly Color MaleAvatar = Color.FromBytes(70, 130, 220), FemaleAvatar = Color.FromBytes(220, 90, 160);

    /// <summary>
    /// Hands Build to SceneManager under Name. DashboardScenario calls Build directly instead, so
    /// Build must not depend on having been started through SceneManager.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        Camera(Background);
        // Created only when no instance exists, so building the scene again does not add a second
        // one beside it.
        if (AdsController.Instance is null) new GameObject("AdsController").AddComponent<AdsController>();

        // The numbers put the login above the overlay, the overlay with its bottom bar above the
        // other screens, and those above home.
        var home = Canvas("HomeCanvas", 0);
        var other = Canvas("OtherScreenCanvas", 10);
        var overlay = Canvas("OverlayCanvas", 20);
        var login = Canvas("LoginCanvas", 30);
        // A disabled canvas hides its panels whatever their own active state, so showing a login
        // or other screen takes both the canvas and the panel.
        login.Enabled = false;
        other.Enabled = false;

        var dashboardObject = new GameObject("DashboardManager");
        // Switched off before the component is added, so the fields below are filled while the
        // object is inactive, ahead of the login activating it.
        dashboardObject.SetActive(false);
        var d = dashboardObject.AddComponent<DashboardManager>();
        d._homeCanvas = home;
        d._overlayCanvas = overlay;
        d._otherScreenCanvas = other;
        d._loginCanvas = login;

        BuildHome(d, home.Transform);
        BuildBottomBar(d, overlay.Transform);
        DashboardPanels.Build(d, other.Transform);
        var loginManager = new GameObject("LoginManager").AddComponent<LoginManager>();
        // DashboardScenario reaches the dashboard through this reference: it finds the
        // LoginManager and reads the inactive dashboard from it.
        loginManager._dashboardManager = d;
        loginManager._loginCanvas = login;
        d._loginManager = loginManager;
        loginManager._reporter = new GameObject("Reporter").AddComponent<Pelmora.Platform.NativeUI.LogViewer>();
        BuildLoginPanels(loginManager, d, login.Transform);
    }

    /// <summary>
    /// Positions are given as x from the parent's centre, y down from its top, then width and
    /// height. The profile button at 400, 50 with size 180 spans x 310 to 490 and y 50 to 230, and
    /// its caption follows at 232.
    /// </summary>
    private static void BuildHome(DashboardManager d, Transform canvas)
    {
        var homePanel = FullPanel("HomePanel", canvas, Background);
        d._homePanel = homePanel;
        var t = homePanel.Transform;

        Box("Header", t, 0, 0, 1080, 300, Card);
        d._subHeader = Label("SubHeader", t, -120, 40, 700, 160, "<b>Pelmora</b>", 64, Light, TextAnchor.MiddleLeft);

        var male = Avatar(MaleAvatar, "avatar-male");
        var female = Avatar(FemaleAvatar, "avatar-female");
        d._defaultMaleSprite = male;
        d._defaultFemaleSprite = female;
        // White leaves the sprite's colours as they are, which matters because the avatar discs
        // carry their colour in the sprite itself.
        var avatar = Box("ProfileButton", t, 400, 50, 180, 180, Color.White);
        var avatarImage = avatar.GameObject.GetComponent<Image>()!;
        avatarImage.Sprite = male;
        avatarImage.PreserveAspect = true;
        d._playerProfileImage = avatarImage;
        // No listener is added here. DashboardScenario takes the first one to appear on this
        // button as the sign that the dashboard is ready.
        d._profileButton = avatar.GameObject.AddComponent<Button>(b => b.TargetGraphic = avatarImage);
        Label("ProfileCaption", t, 400, 232, 220, 50, "Profile", 34, Muted);

        var coins = Box("Balance", t, -230, 320, 560, 120, Card);
        Label("Caption", coins, -150, 0, 240, 120, "Coins", 40, Muted, TextAnchor.MiddleLeft);
        d._totalCoinsText = Label("Value", coins, 90, 0, 320, 120, "0", 56, Gold, TextAnchor.MiddleRight);
        d._coinBankButton = Button("CoinBankButton", t, 300, 320, 380, 120, "Coin Bank", Go);

        var online = Label("OnlinePlayers", t, 0, 460, 1000, 70, "", 40, Light);
        // Lets the label draw the online dot inside its text; the asset holds that single sprite,
        // keyed by the name the DashboardManager defines.
        online.SpriteAsset = OnlineSprites();
        d._onlinePlayerText = online;

        // Sized for two columns and two rows of the cells below: 2 x 480 + 40 = 1000 wide and 2 x
        // 390 + 40 = 820 high. Change the cell size, the spacing and this size together.
        var grid = Place("Games", t, 0, 550, 1000, 820);
        grid.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new System.Numerics.Vector2(480, 390);
            g.Spacing = new System.Numerics.Vector2(40, 40);
        });
        d._gamesParent = grid;
        // The template hangs on the canvas rather than in the grid, so it takes no cell and is not
        // counted among the tiles.
        d._gamePrefab = TileTemplate(canvas);

        (d._rewardsButton, d._rewardsAlertObj, d._rewardsAlertText, d._rewardsTimerText, d._rewardsCountdownTimer) =
            RewardCounter("Rewards", t, -260, 1400, "Rewards");
        (d._luckySpinButton, d._luckySpinAlertObj, d._luckySpinAlertText, d._luckySpinTimerText, d._luckySpinCountdownTimer) =
            RewardCounter("LuckySpin", t, 260, 1400, "Lucky Spin");

        // A child of the canvas, not of the home panel, so it can be shown or hidden independently
        // of home.
        var update = FullPanel("UpdatePanel", canvas, Background);
        update.SetActive(false);
        d._updatePanel = update;
        Label("Title", update.Transform, 0, 600, 900, 120, "Update available", 64, Light);
        Label("Text", update.Transform, 0, 740, 900, 160, "A new version of the app is ready.", 44, Muted);
        d._updateButton = Button("UpdateButton", update.Transform, 0, 960, 520, 130, "Update", Go);
        d._forceUpdateCloseButton = Button("CloseButton", update.Transform, 0, 1130, 520, 130, "Later", Back);
    }

    /// <summary>
    /// Makes an inactive tile to copy from, so a copy has to be activated before it shows. The
    /// parts are stacked to fit the grid's 390-high cell: logo 20 to 190, name 195 to 245, counts
    /// 250 to 330, play button 330 to 382. A taller part pushes into the next one.
    /// </summary>
    internal static GameDetails TileTemplate(Transform holder)
    {
        var go = UIObjects.Create("GameTile", holder);
        go.SetActive(false);
        var image = go.AddComponent<Image>(i => i.Color = TileColor);
        go.AddComponent<Button>(b => b.TargetGraphic = image);
        var t = go.Transform;
        var logo = Place("Logo", t, 0, 20, 220, 170).GameObject.AddComponent<Image>(i => { i.Color = Color.White; i.PreserveAspect = true; });
        var name = Label("Name", t, 0, 195, 460, 50, "", 40, Light);
        var played = Label("TimesPlayed", t, -115, 250, 220, 80, "", 34, Light);
        var playing = Label("PlayersPlaying", t, 115, 250, 220, 80, "", 30, Muted);
        var play = Button("PlayButton", t, 0, 330, 240, 52, "Play", Go, 36);
        return go.AddComponent<GameDetails>(g =>
        {
            g._gameLogo = logo;
            g._timesPlayedText = played;
            g._playersPlayingText = playing;
            g._playButton = play;
            g._gameNameText = name;
        });
    }

    /// <summary>
    /// Builds one reward button with its timer and alert badge. The caller unpacks the tuple by
    /// position into the dashboard's fields, and the two Text items are the badge count first, then
    /// the timer; swapping them would still compile.
    /// </summary>
    private static (Button, GameObject, Text, Text, CountdownTimer) RewardCounter(string name, Transform parent, float x, float y, string caption)
    {
        var button = Button(name + "Button", parent, x, y, 460, 160, "", Card);
        var t = button.Transform;
        // The caption turns into the countdown while the counter waits; the name above stays.
        Label("Name", t, 0, 8, 440, 40, caption, 30, Muted);
        var timer = Label("Timer", t, 0, 50, 440, 90, caption, 48, Light);
        var countdown = timer.GameObject.AddComponent<CountdownTimer>();
        // Off at the start, so the timer label keeps showing the caption until the countdown is
        // enabled.
        countdown.Enabled = false;
        // Overhangs the corner on purpose of its offsets: centred at 190 and 80 wide, it ends at
        // 230, exactly the right edge of the 460-wide button, and it starts 20 above the top.
        var badge = Box("Badge", t, 190, -20, 80, 80, Alert);
        // The disc is white so that the image's colour tints it, the reverse of the avatars, whose
        // sprites are coloured and whose image is white.
        badge.GameObject.GetComponent<Image>()!.Sprite = OverlayArt.Disc(64, Color.White, "badge");
        badge.GameObject.GetComponent<Image>()!.Color = Alert;
        var count = UIObjects.CreateLabel("Count", badge, "", 38, Light, TextAnchor.MiddleCenter);
        badge.GameObject.SetActive(false);
        return (button, badge.GameObject, count, timer, countdown);
    }

    private static void BuildBottomBar(DashboardManager d, Transform canvas)
    {
        // Anchored to both lower corners with a width of 0, so the bar stretches across the canvas
        // and keeps a height of 170.
        var bar = UIObjects.CreateRect("BottomBar", canvas, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(0, 170));
        bar.GameObject.AddComponent<Image>(i => i.Color = Card);
        var controller = bar.GameObject.AddComponent<BottomBarController>();
        d.bottomBarController = controller;
        (string label, int index)[] tabs = [("My Matches", 1), ("Home", 2), ("Winners", 3)];
        for (var i = 0; i < tabs.Length; i++)
        {
            // Gives -360, 0 and 360 for the three tabs; at 340 wide each, 20 stays free between
            // neighbours.
            var x = -360 + i * 360;
            var tab = UIObjects.CreateRect(tabs[i].label + "Tab", bar, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(x, 0), new(340, 170));
            var highlight = UIObjects.CreateRect("Highlight", tab, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 0), new(300, 12));
            // Starts invisible through its alpha, and takes no raycasts so that it cannot catch a
            // click meant for the tab.
            var highlightImage = highlight.GameObject.AddComponent<Image>(im => { im.Color = Gold; im.Alpha = 0; im.RaycastTarget = false; });
            // Fully transparent, yet it gives the button a graphic covering the whole tab to be
            // clicked on, while the bar's colour shows through.
            var hit = tab.GameObject.AddComponent<Image>(im => im.Color = new Color(0, 0, 0, 0));
            var button = tab.GameObject.AddComponent<Button>(b => b.TargetGraphic = hit);
            var text = UIObjects.CreateLabel("Label", tab, tabs[i].label, 42, Light, TextAnchor.MiddleCenter);
            // A copy for each round, so the initializer does not capture the loop variable, which
            // all rounds of a for loop share.
            var index = tabs[i].index;
            var element = tab.GameObject.AddComponent<BottomBarElement>(e =>
            {
                e.Index = index;
                // Home, index 2, is the tab selected at the start.
                e.isSelected = index == 2;
                e._highlightImage = highlightImage;
                e._text = text;
            });
            controller._elements.Add(element);
            // Matches by the tab's index, not its place in the array. The last branch takes
            // whatever is not 1 or 2, so a further tab would need a branch of its own or it would
            // replace the winners button.
            if (index == 1) d._myMatchesButton = button;
            else if (index == 2) d._homeButton = button;
            else d._winnersButton = button;
        }
    }

    /// <summary>
    /// Creates the five sheets and stores their parts on the LoginManager. Text changes, the gender
    /// choice and the bonus close button are wired to its methods here; the other buttons are only
    /// handed over through its fields.
    /// </summary>
    private static void BuildLoginPanels(LoginManager m, DashboardManager d, Transform canvas)
    {
        GameObject Sheet(string name, string title)
        {
            // Qualified because the local function's own name hides the colour of the same name
            // from the static import.
            var panel = FullPanel(name, canvas, ShellLook.Sheet);
            Label("Title", panel.Transform, 0, 200, 900, 120, title, 64, Ink);
            panel.SetActive(false);
            return panel;
        }

        var loginPanel = Sheet("LoginPanel", "Sign in with your mobile number");
        m._loginPanel = loginPanel;
        // Both managers hold the same panel object, so activating it through one is seen by the
        // other.
        d._loginPanel = loginPanel;
        m._mobileNumberFieldLogin = Field("MobileNumber", loginPanel.Transform, 0, 500, 800, 130, "10-digit mobile number", ContentType.IntegerNumber, 11);
        m._mobileNumberFieldLogin.OnValueChanged.AddListener(m.OnChangeMobileNumber);
        m._continueButton = Button("ContinueButton", loginPanel.Transform, 0, 700, 800, 140, "Continue", Go);
        // Disabled while the field is still empty; the number handler attached above is told of
        // each change to the text.
        m._continueButton.Interactable = false;
        m._loginBackButton = Button("BackButton", loginPanel.Transform, -390, 40, 220, 100, "Back", Back, 38);

        var otpPanel = Sheet("OtpPanel", "Enter the code");
        m._otpPanel = otpPanel;
        m._otpMobileNumberText = Label("SentTo", otpPanel.Transform, 0, 340, 900, 80, "", 44, Ink);
        m._otpField = Field("Otp", otpPanel.Transform, 0, 500, 500, 130, "4-digit code", ContentType.IntegerNumber, 4);
        m._otpField.OnValueChanged.AddListener(m.OnEnterOTP);
        m._verifyOTPButton = Button("VerifyButton", otpPanel.Transform, 0, 700, 800, 140, "Verify", Go);
        m._verifyOTPButton.Interactable = false;
        m._resendOtpButton = Button("ResendButton", otpPanel.Transform, -160, 880, 480, 110, "Resend code", Back, 40);
        var resendTimer = Label("ResendTimer", otpPanel.Transform, 250, 880, 260, 110, "", 44, Ink);
        // Counts from 30 seconds on the label's own object. Neither the label nor the timer is
        // stored in a manager's field here.
        resendTimer.GameObject.AddComponent<CountdownTimer>(c => c.TimeInSeconds = 30);
        m._otpBackButton = Button("BackButton", otpPanel.Transform, -390, 40, 220, 100, "Back", Back, 38);

        var signUp = Sheet("SignUpPanel", "Tell us about you");
        m._signUpPanel = signUp;
        m._nameField = Field("Name", signUp.Transform, 0, 420, 800, 130, "Your name", ContentType.Name, 40);
        // Name and age share one check that takes no argument, so the new text is dropped and an
        // edit to either field runs the same validation.
        m._nameField.OnValueChanged.AddListener(_ => m.ValidateUserInfoData());
        m._ageField = Field("Age", signUp.Transform, 0, 600, 800, 130, "Age", ContentType.IntegerNumber, 3);
        m._ageField.OnValueChanged.AddListener(_ => m.ValidateUserInfoData());
        // At 390 wide, the two gender buttons span -400 to -10 and 10 to 400, together as wide as
        // the 800-wide fields above.
        var male = Button("MaleButton", signUp.Transform, -205, 740, 390, 120, "Male", Back);
        male.OnClick.AddListener(m.SelectMaleGender);
        var female = Button("FemaleButton", signUp.Transform, 205, 740, 390, 120, "Female", Back);
        female.OnClick.AddListener(m.SelectFemaleGender);
        // Male is index 0 and female index 1; keep this order in step with code that picks a
        // button by index.
        m._genderButtons = [male, female];
        m._genderText = Label("Gender", signUp.Transform, 0, 875, 800, 60, "", 38, Ink);
        m._signUpButton = Button("SignUpButton", signUp.Transform, 0, 980, 800, 140, "Sign up", Go);
        m._signUpButton.Interactable = false;
        m._signupBackButton = Button("BackButton", signUp.Transform, -390, 40, 220, 100, "Back", Back, 38);

        var registered = Sheet("AlreadyRegisteredPanel", "Welcome back");
        m._alreadyRegisteredPanel = registered;
        m._registeredMobileNumberText = Label("RegisteredWith", registered.Transform, 0, 340, 900, 140, "", 44, Ink);
        // Kept in a local only, so the listener is the one route wired here by which the typed
        // number reaches the LoginManager.
        var registeredField = Field("MobileNumber", registered.Transform, 0, 540, 800, 130, "10-digit mobile number", ContentType.IntegerNumber, 11);
        registeredField.OnValueChanged.AddListener(m.OnRegisteredMobileNumberValueChange);
        m._registeredContinueButton = Button("ContinueButton", registered.Transform, 0, 740, 800, 140, "Continue", Go);
        m._registeredContinueButton.Interactable = false;
        m._signupAsNewUserButton = Button("SignUpAsNewUserButton", registered.Transform, 0, 920, 800, 140, "Sign up as a new user", Back);
        m._signupAsNewUserButton.Interactable = false;

        var bonus = Sheet("WelcomeBonusPanel", "Welcome bonus");
        m._welcomeBonusPanel = bonus;
        m._welcomeBonusValue = Label("Value", bonus.Transform, 0, 500, 900, 200, "", 120, Gold);
        Button("CloseButton", bonus.Transform, 0, 800, 480, 130, "Close", Go).OnClick.AddListener(m.OnWelcomeBonusCloseClicked);

        // Needs BuildHome to have run already; earlier, this would copy a null panel.
        m._dashboardPanel = d._homePanel;
    }

    private static Sprite Avatar(Color color, string name) => OverlayArt.Disc(128, color, name);

    private static TextSpriteAsset OnlineSprites()
    {
        var sprites = new TextSpriteAsset();
        sprites.Add(DashboardManager.OnlineSprite, OverlayArt.Disc(32, Color.FromBytes(60, 220, 90), "online"));
        return sprites;
    }
}
