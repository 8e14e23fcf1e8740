/*
 * Draws the real-money screens in code and ties their scene names to the builders that make them.
 * Each builder sets up a camera and canvas, lays out the panels and adds the component that runs
 * the screen. The login and launch builders also hand that component its parts through public
 * fields and bind the buttons to their handlers. Panels for later states are built up front and
 * hidden until needed. RealMoneyScenario calls those two builders directly and finds several parts
 * by object name, so renaming a part or changing its colour here affects its probes too.
 */
using System.Numerics;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>
/// The real-money edition's scenes, drawn by the client: the host-token start, the login ("LoginSplash_RMG",
/// and "Login" after a sign-out: the same screen, on its number panel when no session is stored) and the
/// launch scene of one game with its download screen.
/// </summary>
public static class RealMoneyScenes
{
    /// <summary>The object of the launch scene that receives the host's launch record.</summary>
    public const string LaunchObject = "GameSelection";

    /// <summary>
    /// Public because RealMoneyScenario compares the logo, the digit box edge and the company logo
    /// on screen with this same value.
    /// </summary>
    public static readonly Color Accent = Color.FromBytes(104, 58, 226);

    public static void Register()
    {
        SceneManager.Register(RealMoneyLobby.StartScene, BuildStart);
        SceneManager.Register(RealMoneyLobby.LoginSplashScene, BuildLogin);
        SceneManager.Register(RealMoneyLobby.LoginScene, BuildLogin);
        SceneManager.Register(RealMoneyLobby.LaunchScene, BuildLaunch);
    }

    private static void BuildStart()
    {
        Camera(Background);
        var canvas = Canvas("Canvas", 0);
        var panel = FullPanel("StartPanel", canvas.Transform, Background);
        Brand(panel.Transform, 700);
        Label("Status", panel.Transform, 0, 1000, 900, 90, "Starting…", 44, Muted);
        // Sits on its own object outside the canvas and is handed no parts, unlike the components
        // of the login and launch scenes.
        new GameObject("AutoLogin").AddComponent<AutoLogin>();
    }

    // ---- login ----

    internal static void BuildLogin()
    {
        Camera(Background);
        var canvas = Canvas("LoginCanvas", 0);
        // Created before the panels so that the buttons below can bind to its methods. It has its
        // own object, so hiding a panel does not switch it off. Its part fields fill up step by
        // step through the rest of this method.
        var m = new GameObject("APIManager_RMG").AddComponent<APIManager_RMG>();

        var main = FullPanel("MainPanel", canvas.Transform, Background);
        m.mainPanel = main;
        Brand(main.Transform, 140);

        // The sheets share one place and size, so one at a time should be shown; each starts
        // hidden. Within this method the name Sheet means this local function, which is why the
        // colour is reached through Sheet_.
        GameObject Sheet(string name, string title)
        {
            var panel = Box(name, main.Transform, 0, 520, 1000, 1240, Sheet_).GameObject;
            Label("Title", panel.Transform, 0, 60, 900, 100, title, 56, Ink);
            panel.SetActive(false);
            return panel;
        }

        var login = Sheet("LoginPanel", "Sign in with your mobile number");
        m.LoginPanel = login;
        m._loginMobileNumber = Field("MobileNumber", login.Transform, 0, 260, 860, 130, "Mobile number", ContentType.IntegerNumber, 10);
        m.errorMsg_Login = Error("ErrorLine", login.Transform, 410);
        Button("ContinueButton", login.Transform, 0, 540, 860, 140, "Continue", Go).OnClick.AddListener(m.OnLoginBtnClick);

        var signUp = Sheet("SignupPanel", "Create your account");
        m.SignupPanel = signUp;
        m._signupMobileNumber = Field("MobileNumber", signUp.Transform, 0, 220, 860, 120, "Mobile number", ContentType.IntegerNumber, 10);
        m._profileName = Field("ProfileName", signUp.Transform, 0, 380, 860, 120, "Your name", ContentType.Name, 40);
        m.errorMsg_Signup_Name = Error("NameError", signUp.Transform, 510);
        m._refferalCode = Field("ReferralCode", signUp.Transform, 0, 600, 860, 120, "Referral code", ContentType.Alphanumeric, 20);
        m.errorMsg_Signup_ReferCode = Error("ReferCodeError", signUp.Transform, 730);
        Button("SignUpButton", signUp.Transform, 0, 860, 860, 140, "Sign up", Go).OnClick.AddListener(m.OnRegisterPanelBtnClick);

        var otp = Sheet("OtpPanel", "Enter the code");
        m.otpPanel = otp;
        Label("SentToLabel", otp.Transform, 0, 170, 900, 60, "Code sent to", 40, Back);
        m.numberText = Label("SentTo", otp.Transform, 0, 230, 900, 70, "", 48, Ink);
        // CodeBoxes adds its four digit labels to m.AllText in reading order, so index 0 is the
        // leftmost box. It does not copy typed digits into them; OnTextChange is told of each new
        // field value for that.
        m.Otp = CodeBoxes(otp.Transform, 330, m.AllText);
        m.Otp.OnValueChanged.AddListener(m.OnTextChange);
        m.errorMsg_Otp = Error("OtpError", otp.Transform, 530);
        Button("VerifyButton", otp.Transform, 0, 620, 860, 140, "Verify", Go).OnClick.AddListener(m.OtpVerify);
        m.ResendOTPTimer = Label("ResendLine", otp.Transform, 0, 810, 900, 80, "", 40, Ink);
        // Lets the line's text carry markup that styles part of it.
        m.ResendOTPTimer.RichText = true;
        // Not hidden here, yet the code panel's scenario expects bare sheet in this place while
        // the countdown runs, so the login component has to hide it.
        m.ResendOTPButton = Button("ResendButton", otp.Transform, 0, 920, 480, 110, "Resend", Accent, 40);
        m.ResendOTPButton.OnClick.AddListener(m.ResendOtp);

        // A child of the canvas made after the main panel, so it covers the brand and whichever
        // sheet is open.
        var transition = FullPanel("TransitionPanel", canvas.Transform, Background);
        m.TransitionPanel = transition;
        Brand(transition.Transform, 700);
        Label("Opening", transition.Transform, 0, 1000, 900, 90, "Opening the lobby…", 48, Muted);
        transition.SetActive(false);

        // Made last so that it lies over the other panels, with the screen showing dimly through
        // its 0.7 black.
        var retry = FullPanel("RetryPanel", canvas.Transform, new Color(0, 0, 0, 0.7f));
        m.RetryPanel = retry;
        var card = Box("Card", retry.Transform, 0, 640, 900, 560, Sheet_);
        Label("Heading", card, 0, 60, 800, 100, "Something went wrong", 56, Ink);
        Label("Body", card, 0, 180, 800, 140, "Please check your connection and try again.", 40, Back);
        // No listener is added here; the button itself is handed to the login component.
        m.RetryButton = Button("RetryButton", card, 0, 380, 600, 140, "Retry", Go);
        retry.SetActive(false);
    }

    /// <summary>
    /// Gives the sheet colour a name that BuildLogin's local function Sheet does not hide.
    /// </summary>
    private static Color Sheet_ => ShellLook.Sheet;

    /// <summary>
    /// Starts empty in a fixed place, so a message that appears later does not push the parts below
    /// it.
    /// </summary>
    private static Text Error(string name, Transform parent, float y) => Label(name, parent, 0, y, 900, 70, "", 38, Alert);

    /// <summary>The code field under four digit boxes: a tap on the boxes types into the field, the boxes show its digits.</summary>
    private static InputField CodeBoxes(Transform parent, float y, List<Text> boxes)
    {
        var field = Field("OtpField", parent, 0, y, 760, 170, "", ContentType.IntegerNumber, 6);
        field.GetComponent<Image>()!.Color = ShellLook.Sheet;
        // The field takes the sheet's colour and its text is fully transparent, so it still
        // receives the typing while the eye sees just the boxes.
        field.TextComponent!.Color = new Color(0, 0, 0, 0);
        var rt = field.RectTransform();
        for (var k = 0; k < 4; k++)
        {
            // The centres run -285, -95, 95 and 285: boxes 160 wide with gaps of 30, 730 across in
            // all, which fits the field's 760. The scenario looks up "Digit0" and "Digit3" by
            // these names.
            var box = UIObjects.CreatePanel("Digit" + k, rt, new(0.5f), new(0.5f), new(0.5f), new(-285 + 190 * k, 0), new(160, 160), FieldColor);
            // The box, its edge and its label take no taps, so a tap on them reaches the field
            // beneath and starts typing.
            box.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            // Anchored to both bottom corners, so it spans the box's full width as a strip 8 high.
            UIObjects.CreatePanel("Edge", box, new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 8), Accent).GameObject.GetComponent<Image>()!.RaycastTarget = false;
            // The dash marks a box that has no digit yet.
            var digit = UIObjects.CreateLabel("Value", box, "-", 72, Ink, TextAnchor.MiddleCenter);
            digit.RaycastTarget = false;
            boxes.Add(digit);
        }
        return field;
    }

    /// <summary>
    /// The letter shares the logo's rectangle and is made after it, so it is drawn on top. The name
    /// starts 240 below the logo's top: with y = 140 on the login it takes 380 to 480, clear of the
    /// sheets at 520.
    /// </summary>
    private static void Brand(Transform parent, float y)
    {
        Box("Logo", parent, 0, y, 220, 220, Accent);
        Label("LogoLetter", parent, 0, y, 220, 220, "P", 150, Light);
        Label("Name", parent, 0, y + 240, 900, 100, "Pelmora", 72, Light);
    }

    // ---- launch of one game ----

    internal static void BuildLaunch()
    {
        Camera(Background);
        var canvas = Canvas("LaunchCanvas", 0);
        var selection = new GameObject(LaunchObject).AddComponent<GameSelection>();

        // Made before the download screen, which covers it once shown.
        var front = FullPanel("BlueFront", canvas.Transform, Background);
        selection.BlueFront = front;
        Brand(front.Transform, 640);
        Label("Waiting", front.Transform, 0, 1000, 900, 90, "Getting your game ready…", 44, Muted);

        var downloaderObject = UIObjects.Create("BundleDownloader", canvas.Transform);
        downloaderObject.RectTransform().Stretch();
        downloaderObject.AddComponent<Image>(i => i.Color = Background);
        var d = downloaderObject.AddComponent<BundleDownloader>();
        selection.BDownloader = d;
        d.AllAsset = DownAssetBundleInfo.DefaultTable();
        // Gives each table entry its generated disc, since the default table needs a picture per
        // game; it has to run after AllAsset is set.
        foreach (var entry in d.AllAsset) entry.GameImage = GameLogo(entry.GameID);
        var company = Place("CompanyLogo", downloaderObject.Transform, 0, 160, 160, 160);
        d.CompanyLogo = company.GameObject.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
        Label("CompanyName", downloaderObject.Transform, 0, 330, 900, 80, "Pelmora", 52, Light);
        var logo = Place("GameLogo", downloaderObject.Transform, 0, 560, 360, 360);
        // Gets neither sprite nor colour here; the pictures are in the table entries above.
        d.GameLogo = logo.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        d.HeaderBox = Label("HeaderBox", downloaderObject.Transform, 0, 1040, 900, 90, "", 52, Light);
        d.progressBar = ProgressBar(downloaderObject.Transform, 1180);
        d.ExtraMessage = Label("ExtraMessage", downloaderObject.Transform, 0, 1260, 900, 80, "This happens once per game version.", 36, Muted);
        d.MessageBox = Label("MessageBox", downloaderObject.Transform, 0, 1360, 900, 80, "", 40, Go);
        // Hands the player back to the host, telling it how the download stands.
        Button("UnloadButton", downloaderObject.Transform, 0, 1520, 500, 130, "Close", Back).OnClick.AddListener(d.UnloadApp);
        // The component sits on the hidden object itself, so a search has to include inactive
        // objects, as RealMoneyScenario's does, which then waits for the screen to be shown.
        downloaderObject.SetActive(false);

        var noGame = FullPanel("NoGamePanel", canvas.Transform, new Color(0, 0, 0, 0.7f));
        selection.NoGamePanel = noGame;
        var card = Box("Card", noGame.Transform, 0, 660, 900, 480, ShellLook.Sheet);
        Label("Message", card, 0, 80, 800, 160, GameSelection.NoGameMessage, 48, Ink);
        // Calls the native unload directly, whereas the download screen's Close goes through the
        // downloader, which has a download to report on.
        Button("CloseButton", card, 0, 300, 500, 130, "Close", Go).OnClick.AddListener(NativeFunction.UnloadApp);
        noGame.SetActive(false);

        var reporter = new GameObject("Reporter").AddComponent<LogViewer>();
        selection.Reporter = reporter;
    }

    /// <summary>
    /// The fill starts at the left edge with zero width, so an untouched bar shows just its track;
    /// the slider drives it through FillRect. Not being interactive, the bar cannot be dragged and
    /// is drawn in its disabled tint, which the scenario works into the colour it expects.
    /// </summary>
    private static Slider ProgressBar(Transform parent, float y)
    {
        var back = Box("ProgressBar", parent, 0, y, 800, 36, Back);
        var area = UIObjects.CreateRect("Fill Area", back, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = UIObjects.CreatePanel("Fill", area, Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero, Go);
        return back.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.Interactable = false; });
    }

    /// <summary>No art is shipped: a game's logo is a disc in its own colour.</summary>
    private static Sprite GameLogo(int gameId) => OverlayArt.Disc(256, LogoColourOf(gameId), "logo-" + gameId);

    /// <summary>
    /// A game whose catalogue entry has no colour falls back to Gold, so such games share a disc
    /// colour although their sprite names differ by id. The scenario reads the same method for game
    /// 1, which keeps the probe in step with the logo.
    /// </summary>
    public static Color LogoColourOf(int gameId) => GameCatalog.Of(gameId).LogoColour ?? Gold;
}
