/*
 * Assembles the menu as a tree of objects and wires its buttons to one MainMenuController.
 * Register ties four scene names to RummyMenuScenario.Open, which calls Build for the menu steps
 * and takes just Skin for the help pages. Build lays out the top bar, the breadcrumb row, the step
 * panels and the blocker, then hands the step buttons to LoginUIEnabler and calls its SetGame, or
 * queues it until the skin arrives. Step makes the two item lists and TableStep the table choice;
 * both need the menu object to exist first, as their click handlers call it.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Rummy;

/// <summary>
/// The real-money menu and the how-to-play pages built in code with a plain look (portrait), for the developer
/// scenes: the menu at each of its three steps, and the pages opened over a portrait screen.
/// </summary>
public static class RummyMenuScene
{
    public const string Menu = DevTestScenes.Prefix + "RummyMenu";
    public const string MenuVariant = Menu + "_Variant";
    public const string MenuTable = Menu + "_Table";
    public const string Help = DevTestScenes.Prefix + "RummyHelp";

    /// <summary>
    /// Order matters here and in GameTypeNames: the entry at position k becomes "Item" + (k + 1),
    /// gets index k + 1 and puts its button at position k of the enabler's array.
    /// </summary>
    public static readonly string[] GameForPlayNames = ["Cash Games", "Tournament", "Practice", "Play With Friends"];
    public static readonly string[] GameTypeNames = ["Points Rummy", "Pool Rummy", "Deals Rummy", "Raise Rummy"];

    /// <summary>
    /// Internal rather than private because RummyMenuScenario checks the drawn menu against this
    /// colour and Crumb.
    /// </summary>
    internal static readonly Color ItemColor = Color.FromBytes(60, 80, 150);
    internal static readonly Color Crumb = Color.FromBytes(50, 60, 100);

    public static void Register(SceneLoader scenes)
    {
        // The State's number is also how many steps the scenario walks: Menu 0, Variant 1, Table
        // 2. Help is handled apart and builds no menu.
        scenes.Register(Menu, () => RummyMenuScenario.Open(RummyMenuScenario.State.Menu));
        scenes.Register(MenuVariant, () => RummyMenuScenario.Open(RummyMenuScenario.State.Variant));
        scenes.Register(MenuTable, () => RummyMenuScenario.Open(RummyMenuScenario.State.Table));
        scenes.Register(Help, () => RummyMenuScenario.Open(RummyMenuScenario.State.Help));
    }

    /// <summary>The menu's parts, for the developer scenes and the tests.</summary>
    public sealed class Parts
    {
        public required MainMenuController Menu;
        public required LoginUIEnabler Enabler;
        /// <summary>
        /// The skin Build was given, or the drawn one it made itself.
        /// </summary>
        public required ImageSetter Skin;
    }

    /// <summary>
    /// A skin of the drawn faces the menu and the pages ask for, not fetched: the developer scenes show the plain
    /// look, and the configured buttons open at once.
    /// </summary>
    internal static ImageSetter Skin()
    {
        var holder = new GameObject("ImageSetter");
        // Build reads an inactive holder as a skin already in place; left active and not Applied,
        // it would make Build wait for AssetDownloaded.
        holder.SetActive(false);
        return holder.AddComponent<ImageSetter>(s => s.AllImages = RummyArt.OtherNames
            .Select(n => new ImageData { m_SpriteName = n, m_Sprite = RummyArt.Fallback(n) })
            .ToArray());
    }

    /// <summary>
    /// Without a profile the menu works on the run's shared Profile.Asset; pass a separate one to
    /// keep that record out of it.
    /// </summary>
    public static Parts Build(Profile? profile = null, ImageSetter? skin = null)
    {
        Camera(Background);
        var canvas = Canvas("MenuCanvas", 0);
        var root = FullPanel("MainMenu", canvas.Transform, Background);
        var menu = root.AddComponent<MainMenuController>(m => m.DataToUse = profile ?? Profile.Asset);
        // The drawn skin's holder is inactive, so SetGame below runs before Build returns. An
        // active skin that is not yet Applied defers it, and the caller gets the parts before
        // SetGame has run.
        skin ??= Skin();

        Label("Title", root.Transform, -300, 30, 420, 90, "Rummy", 60, Light);
        menu.ReferButton = Button("ReferButton", root.Transform, 170, 30, 280, 90, "Refer & Earn", Go, 36).GameObject;
        menu.MyWallet = Button("MyWallet", root.Transform, 420, 30, 200, 90, "My Wallet", Gold, 36).GameObject;
        // White does not read on gold: the gold stays, the label turns dark.
        menu.MyWallet.GetComponentInChildren<Text>()!.Color = Ink;
        var row = Place("DirectoryView", root.Transform, 0, 150, 1000, 90);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 16; h.ChildAlignment = TextAnchor.MiddleLeft; });
        menu.DirectoryView = row;
        (menu.folderPrefab, menu.separatorPrefab) = Templates(root.Transform);

        // The area is 280 shorter than the root and shifted by half of that, so its bottom edge
        // stays put and the top 280 are left for the title and the breadcrumbs.
        var panels = UIObjects.CreateRect("Panels", root.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new Vector2(0, -140), new Vector2(0, -280));
        var forPlay = Step(panels, "GameContainer", "What would you like to play?", 1, GameForPlayNames, menu, out var forPlayButtons);
        var types = Step(panels, "GameTypeContainer", "Choose a Rummy variant", 2, GameTypeNames, menu, out var typeButtons);
        var table = UIObjects.CreateRect("GameModeContainer", panels, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        menu.gameContainer = forPlay;
        menu.gameTypeContainer = types;
        menu.gameModeContainer = table;
        var tableButtons = TableStep(table, menu);

        // Created after the step panels so that, as a later sibling, it lies over them; alpha 0
        // keeps it invisible.
        var blocker = FullPanel("Blocker", root.Transform, new Color(0, 0, 0, 0));
        menu.Blocker = blocker;

        // The three arrays and the skin are filled in before SetGame is called or queued below,
        // since it opens the configured buttons.
        var enabler = root.AddComponent<LoginUIEnabler>(e =>
        {
            e._gameForPlay = forPlayButtons;
            e._gameTypes = typeButtons;
            e._tableAvailable = tableButtons;
            e.SetterInstance = skin;
        });
        // The configured buttons open once the skin is in place; a skin that is not fetched is in place already.
        if (skin.Applied || !skin.GameObject.ActiveSelf) enabler.SetGame();
        else skin.AssetDownloaded.AddListener(enabler.SetGame);
        return new Parts { Menu = menu, Enabler = enabler, Skin = skin };
    }

    /// <summary>The breadcrumb and separator templates, hidden.</summary>
    private static (GameObject folder, GameObject separator) Templates(Transform parent)
    {
        // Both templates hang from the root, not from the breadcrumb row, so they take no place in
        // its layout and do not shift the child positions by which the scenario finds the crumbs.
        var folder = UIObjects.CreatePanel("Folder", parent, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 80), Crumb);
        folder.GameObject.AddComponent<Button>(b => b.TargetGraphic = folder.GameObject.GetComponent<Image>());
        var icon = UIObjects.CreateRect("Icon", folder, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new Vector2(40, 0), new Vector2(56, 56)).GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var name = UIObjects.CreateLabel("Name", folder, "", 30, Light, TextAnchor.MiddleCenter);
        name.RectTransform().SetAnchors(Vector2.Zero, Vector2.One);
        // Keeps the name clear of the icon: in a crumb 330 wide the label is 250 wide and, moved
        // 36 right, spans 76 to 326, while the icon ends at 68.
        name.RectTransform().SizeDelta = new Vector2(-80, 0);
        name.RectTransform().AnchoredPosition = new Vector2(36, 0);
        folder.GameObject.AddComponent<Item>(i => { i.itemIcon = icon; i.itemName = name; });
        folder.GameObject.SetActive(false);

        var separator = UIObjects.CreateRect("Separator", parent, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 80));
        separator.GameObject.AddComponent<Text>(t => { t.Value = ">"; t.FontSize = 44; t.Color = Muted; t.Alignment = TextAnchor.MiddleCenter; t.RaycastTarget = false; });
        separator.GameObject.SetActive(false);
        return (folder.GameObject, separator.GameObject);
    }

    /// <summary>A step of labelled items under one item that names the step; each item's face is a button.</summary>
    private static RectTransform Step(RectTransform panels, string name, string caption, int step, string[] names, MainMenuController menu, out Button[] buttons)
    {
        // Each step fills the same area, so the steps lie on top of one another until the menu
        // moves or hides them.
        var panel = UIObjects.CreateRect(name, panels, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Label("Caption", panel, 0, 40, 1000, 90, caption, 50, Light);
        var items = UIObjects.CreateRect("Items", panel, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // This Item holds the step's number, while the Items below it hold their position in the
        // list; a pressed item's parent thus tells which step it belongs to.
        items.GameObject.AddComponent<Item>(i => i.index = step);
        buttons = new Button[names.Length];
        for (var k = 0; k < names.Length; k++)
        {
            // Rows are 210 high and start 250 apart, which leaves gaps of 40; the fourth starts at
            // 200 + 750 = 950. The scenario finds rows by these names, counted from 1.
            var holder = Place("Item" + (k + 1), items, 0, 200 + 250 * k, 900, 210);
            // Made before the face so that it lies behind it. The face is 20 smaller each way and
            // set 10 in, so a gold rim of 10 shows all round.
            var highlight = Box("BackImage", holder, 0, 0, 900, 210, Gold).GameObject;
            var face = Box("Face", holder, 0, 10, 880, 190, ItemColor);
            var button = face.GameObject.AddComponent<Button>(b => b.TargetGraphic = face.GameObject.GetComponent<Image>());
            var icon = UIObjects.CreateRect("Icon", face, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new Vector2(100, 0), new Vector2(120, 120)).GameObject
                .AddComponent<Image>(i => { i.Sprite = OverlayArt.Disc(96, Color.FromBytes(240, 240, 250), "rummy-menu-icon"); i.RaycastTarget = false; });
            var text = UIObjects.CreateLabel("Name", face, names[k], 48, Light, TextAnchor.MiddleCenter);
            text.RectTransform().SizeDelta = Vector2.Zero;
            var item = holder.GameObject.AddComponent<Item>(i => { i.index = k + 1; i.BackImage = highlight; i.itemIcon = icon; i.itemName = text; });
            // The handler captures item, which is new on each pass; k is shared by the whole loop
            // and would have its final value by the time of a click.
            button.OnClick.AddListener(() => menu.GoToContainer(item));
            buttons[k] = button;
        }
        return panel;
    }

    /// <summary>The table step: table size, the entry fee with its slider, presets and plus and minus.</summary>
    private static Button[] TableStep(RectTransform panel, MainMenuController menu)
    {
        Label("Caption", panel, 0, 40, 1000, 90, "Choose your table", 50, Light);
        Label("SizeCaption", panel, 0, 160, 1000, 70, "Players at the table", 38, Muted);
        // The scenario expects Go on the chosen size and Back on the other, so a change of either
        // colour here must be matched there.
        menu.enabledSprite = RummyArt.Solid(Go, "menu-size-on");
        menu.disabledSprite = RummyArt.Solid(Back, "menu-size-off");
        // The faces are the sprites above (the fill only tints them), both dark enough for a white label.
        var two = Button("TwoPlayerBtn", panel, -230, 250, 400, 150, "2 Players", Light, ink: Light);
        var six = Button("ThreeToSixPlayerBtn", panel, 230, 250, 400, 150, "3-6 Players", Light, ink: Light);
        menu.TwoPlayerBtn = two.GameObject;
        menu.ThreeToSixPlayerBtn = six.GameObject;
        // Passes the same object that was stored in TwoPlayerBtn, so the menu can tell the two
        // sizes apart by reference.
        two.OnClick.AddListener(() => menu.SelectPlayer(two.GameObject));
        six.OnClick.AddListener(() => menu.SelectPlayer(six.GameObject));

        Label("FeeCaption", panel, 0, 500, 1000, 70, "Entry fee", 38, Muted);
        menu.EntryFees = Label("EntryFees", panel, 0, 570, 600, 110, "", 80, Gold);
        var back = Box("Slider", panel, 0, 760, 700, 36, Card);
        var fill = UIObjects.Create("Fill", back);
        var fillRect = fill.RectTransform();
        fillRect.Stretch();
        // The fill and the handle ignore the pointer, so presses and drags reach the track below,
        // which carries the Slider.
        fill.AddComponent<Image>(i => { i.Color = Go; i.RaycastTarget = false; });
        // Stretched over the track with 40 added to its height of 36, so the handle's rectangle
        // stands 76 high.
        var handle = UIObjects.CreateRect("Handle", back, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 40));
        handle.GameObject.AddComponent<Image>(i => { i.Sprite = OverlayArt.Disc(64, Light, "rummy-menu-handle"); i.RaycastTarget = false; });
        menu.slider = back.GameObject.AddComponent<Slider>(s => { s.FillRect = fillRect; s.HandleRect = handle; });
        // SetSlider takes no argument, so the reported value is dropped. The listener is added
        // once menu.slider is set, as a change may call it from then on.
        menu.slider.OnValueChanged.AddListener(_ => menu.SetSlider());
        // The track ends 350 from the middle and these buttons begin at 400, which leaves 50 free
        // on either side.
        Button("MinusButton", panel, -450, 738, 100, 100, "-", Back, 60).OnClick.AddListener(menu.DecreaseSliderValue);
        Button("PlusButton", panel, 450, 738, 100, 100, "+", Back, 60).OnClick.AddListener(menu.IncreaseSliderValue);
        // Spreads the labels evenly over the track's 700: five values would stand at -350, -175,
        // 0, 175 and 350. At least two values are needed, as a single one would divide zero by
        // zero.
        menu.sliderVal = menu.sliderValues
            .Select((_, i) => (Text?)Label("Preset" + i, panel, -350 + 700f * i / (menu.sliderValues.Length - 1), 820, 110, 60, "", 32, Light))
            .ToArray();
        // Goes into the enabler's _tableAvailable in this order, the two-player button first.
        return [two, six];
    }
}
