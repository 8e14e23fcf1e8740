using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static SceneParts;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Rummy;

/// <summary>
/// The how-to-play pages: one page shown at a time under its header, picked by the tabs on the left. The panel
/// is laid out for a landscape screen; in a portrait one it turns by 90° so that it still reads along the long side.
/// </summary>
public sealed class HelpMenuController : Component
{
    public const string ActiveTab = "active_howtoplay";
    public const string InactiveTab = "inactive_howtoplay";

    public Text? Header;
    public RectTransform? m_Transform;
    public List<GameObject> Pages = [];
    public List<Image> Buttons = [];
    public VerticalLayoutGroup? Setter;
    public ImageSetter? _instance;

    /// <summary>The screen's longer and shorter side in pixels, taken when the panel is created.</summary>
    public Vector3 Initals;

    /// <summary>The page shown last (-1 before any).</summary>
    public int CurrentPage { get; private set; } = -1;

    public static readonly Vector3 SelectedScale = new(1.075f, 1f, 1f);
    private static readonly Color TabOn = Color.FromBytes(40, 150, 80);
    private static readonly Color TabOff = Color.FromBytes(70, 80, 110);
    private static readonly Color Sheet = Color.FromBytes(24, 32, 58);
    internal static readonly Color PageColor = Color.FromBytes(34, 44, 80);
    private static readonly Color Ink = Color.White;
    internal static readonly Color Close = Color.FromBytes(190, 50, 50);

    protected override void Awake()
    {
        Initals = new Vector3(MathF.Max(Screen.width, Screen.height), MathF.Min(Screen.width, Screen.height), 0);
        m_Transform ??= this.RectTransform();
    }

    protected override void OnEnable()
    {
        if (m_Transform is { } rt)
        {
            var portrait = Screen.orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
            Vector2 pixels;
            if (portrait)
            {
                rt.LocalEulerAngles = new Vector3(0, 0, 90);
                pixels = new Vector2(Initals.X, Initals.Y);
            }
            else
            {
                rt.LocalEulerAngles = Vector3.Zero;
                pixels = new Vector2(MathF.Max(Screen.width, Screen.height), MathF.Min(Screen.width, Screen.height));
            }
            // The sizes are screen pixels; the panel's own units are those of its canvas.
            rt.SizeDelta = pixels / CanvasUnits.PixelsPerUnit(this);
        }
        OpenPage(0);
    }

    /// <summary>Shows page <paramref name="PageNumber"/> alone, its header on top and its tab raised.</summary>
    public void OpenPage(int PageNumber)
    {
        if (PageNumber < 0 || PageNumber >= Pages.Count)
            Utility.myLogWarning("No how-to-play page " + PageNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; every page is hidden");
        CurrentPage = PageNumber;
        for (var i = 0; i < Pages.Count; i++)
        {
            var shown = i == PageNumber;
            Pages[i].SetActive(shown);
            if (shown && Header is not null) Header.Value = HeaderOf(Pages[i].Name);
        }
        for (var i = 0; i < Buttons.Count; i++) ShowTab(Buttons[i], i == PageNumber);
        if (Setter is null) return;
        Setter.Enabled = false;
        Setter.Enabled = true;
    }

    /// <summary>A page's header: its object name after the first "(" without the last character (Rules(How To Play) gives How To Play).</summary>
    public static string HeaderOf(string pageName)
    {
        var rest = pageName[(pageName.IndexOf('(', StringComparison.Ordinal) + 1)..];
        return rest.Length == 0 ? "" : rest[..^1];
    }

    /// <summary>A tab takes the skin's face of its state; without one it is drawn in the state's colour.</summary>
    private void ShowTab(Image tab, bool selected)
    {
        var face = _instance?.GetImage(selected ? ActiveTab : InactiveTab);
        tab.Sprite = face;
        tab.Color = face is not null ? Color.White : selected ? TabOn : TabOff;
        tab.Transform.LocalScale = selected ? SelectedScale : Vector3.One;
    }

    /// <summary>The pages, each named with its header in parentheses, and their text.</summary>
    public static readonly (string Name, string Tab, string Body)[] RulePages =
    [
        ("Rules(How To Play)", "How To Play",
            "Every player is dealt 13 cards. Arrange all of them into groups of valid melds and declare before the others do.\n\n"
            + "On your turn pick one card, from the closed stack or the top of the open deck, then discard one card onto the open deck.\n\n"
            + "Drag cards to regroup them; select two or more and press Group to put them in a new group.\n\n"
            + "To finish, drop your last card on the finish slot, check your groups and press Declare."),
        ("Melds(Sequences And Sets)", "Melds",
            "Pure sequence: three or more cards of one suit in unbroken order, with no wild card standing in for another (A-2-3, 7-8-9-10, Q-K-A). K-A-2 is not a sequence.\n\n"
            + "Sequence: three or more cards of one suit in order, wild cards filling the gaps (4, wild, 6 of hearts).\n\n"
            + "Set: three or four cards of one rank, each of a different suit; wild cards may stand in for missing suits.\n\n"
            + "A declaration needs at least two sequences, and one of them must be pure."),
        ("Jokers(Wild Cards)", "Wild Cards",
            "The card shown beside the closed stack is the wild-card indicator: every card of its rank, in every suit, is a wild card for this deal.\n\n"
            + "A wild card can take the place of any card in a sequence or a set. Wild cards are marked on their faces.\n\n"
            + "A wild card picked from the open deck is allowed only on the first turn."),
        ("Points(Points And Scoring)", "Points",
            "Aces, kings, queens and jacks are worth 10 points each, the other cards their number, wild cards nothing.\n\n"
            + "With a pure sequence and a second sequence, only the cards outside valid melds count against you. Without them, every card outside a pure sequence counts.\n\n"
            + "A hand counts at most 80 points. The fewer points left in your hand, the better."),
    ];

    /// <summary>
    /// Builds the how-to-play panel under <paramref name="parent"/> (a rectangle of a canvas), hidden: showing its
    /// object opens the first page. Tabs take the skin's faces when <paramref name="skin"/> has them.
    /// </summary>
    public static HelpMenuController Build(Transform parent, ImageSetter? skin)
    {
        var panel = UIObjects.CreatePanel("HelpMenu", parent, Centre, Centre, Centre, Vector2.Zero, new Vector2(1920, 1080), Sheet);
        panel.GameObject.SetActive(false);
        var help = panel.GameObject.AddComponent<HelpMenuController>(h =>
        {
            h.m_Transform = panel;
            h._instance = skin;
        });

        var top = UIObjects.CreateRect("HeaderBar", panel, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 130));
        var header = UIObjects.CreateLabel("Header", top, "", 60, Ink, TextAnchor.MiddleCenter);
        header.RectTransform().SizeDelta = Vector2.Zero;
        help.Header = header;
        TextButton("CloseButton", top, new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 90), Close, "Close", 40)
            .OnClick.AddListener(() => panel.GameObject.SetActive(false));

        var tabs = UIObjects.CreateRect("Tabs", panel, new(0, 0), new(0, 1), new(0, 0.5f), new Vector2(40, -65), new Vector2(420, -170));
        help.Setter = tabs.GameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 24;
            v.ChildAlignment = TextAnchor.UpperCenter;
        });
        var pages = UIObjects.CreateRect("Pages", panel, new(0, 0), new(1, 1), new(0, 0.5f), new Vector2(500, -65), new Vector2(-540, -170));
        for (var i = 0; i < RulePages.Length; i++)
        {
            var (name, tab, body) = RulePages[i];
            var page = UIObjects.CreatePanel(name, pages, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero, PageColor);
            var text = UIObjects.CreateLabel("Text", page, body, 40, Ink, TextAnchor.UpperLeft);
            text.RectTransform().SizeDelta = new Vector2(-80, -80);
            help.Pages.Add(page.GameObject);

            var tabRt = UIObjects.CreateRect("Tab" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), tabs, Centre, Centre, Centre, Vector2.Zero, new Vector2(400, 130));
            var image = tabRt.GameObject.AddComponent<Image>(im => im.Color = TabOff);
            var number = i;
            tabRt.GameObject.AddComponent<Button>(b => b.TargetGraphic = image).OnClick.AddListener(() => help.OpenPage(number));
            UIObjects.CreateLabel("Label", tabRt, tab, 40, Ink, TextAnchor.MiddleCenter).RectTransform().SizeDelta = Vector2.Zero;
            help.Buttons.Add(image);
        }
        return help;
    }
}
