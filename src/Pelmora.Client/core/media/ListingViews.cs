/*
 * Builds widget trees in code for the contest lobbies and hands back the component or object the
 * caller will drive. Each factory creates its panels, labels and images under the given parent at
 * fixed sizes and offsets, and keeps no hold on what it made. ContestCard and Section finish by
 * storing their child references in a ContestDetails or ContestType on the root, so later updates
 * go through those fields. Label and LabelledButton are the shared pieces; click handlers are left
 * to the caller.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace ServerLudo;

/// <summary>
/// The contest lobbies' plain views, drawn by the client: the contest card, its section, the filter chip, labels,
/// labelled buttons, blockers and notices, with their palette. The contest listing and the Rummy lobby build
/// their screens from them.
/// </summary>
public static class ListingViews
{
    public static readonly Color CardColor = Color.FromBytes(250, 250, 252);
    public static readonly Color SectionColor = Color.FromBytes(38, 50, 88);
    public static readonly Color Ink = Color.FromBytes(30, 32, 40);
    public static readonly Color SoftInk = Color.FromBytes(95, 100, 115);
    /// <summary>The veil over a screen behind a notice or a panel.</summary>
    public static readonly Color PanelDim = new(0, 0, 0, 0.7f);
    public static readonly Color BonusColor = Color.FromBytes(255, 236, 200);
    /// <summary>The listing's blue (the card's play-mode line, the mode buttons).</summary>
    public static readonly Color ColorBlue = Color.FromBytes(36, 65, 147);

    /// <summary>
    /// Sections are built 40 wider than this, which leaves 20 on either side of a centred card.
    /// </summary>
    public const float CardWidth = 1000f;
    /// <summary>
    /// The card's children sit at literal offsets that do not follow this value. The bonus strip,
    /// centred 205 down and 50 high, ends at 230, so a height below that would push it out of the
    /// card.
    /// </summary>
    public const float ContestCardHeight = 250f;

    /// <summary>
    /// The label starts empty and is reached through the returned button's children, so the caller
    /// sets both the caption and the click handler.
    /// </summary>
    public static Button Chip(RectTransform parent, Sprite sprite)
    {
        var chip = UIObjects.Create<Image>("FilterPrefab", parent, Vector2.Zero, new(250, 80), i => { i.Sprite = sprite; i.Type = ImageType.Sliced; });
        var button = chip.GameObject.AddComponent<Button>();
        var label = UIObjects.CreateLabel("Text", chip.RectTransform(), "", 34, Ink, TextAnchor.MiddleCenter);
        // With both anchors at the centre, the size set next is the label's own 250 by 80 rather
        // than an amount added to the parent's size.
        label.RectTransform().SetAnchors(new(0.5f), new(0.5f));
        label.RectTransform().SizeDelta = new(250, 80);
        return button;
    }

    /// <summary>
    /// Starts 400 high and is not resized here as cards are added. With 130 kept for the headings,
    /// 270 remain, enough for one 250 card; two with their spacing need 520.
    /// </summary>
    public static ContestType Section(RectTransform parent)
    {
        var section = UIObjects.CreatePanel("ContestTypePrefab", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CardWidth + 40, 400), SectionColor);
        var header = Label("HeaderName", section, new(0, -10), new(CardWidth, 60), 44, Color.White, TextAnchor.MiddleLeft, top: true);
        header.FontStyle = FontStyle.Bold;
        var title = Label("Title", section, new(0, -70), new(CardWidth, 50), 32, Color.FromBytes(190, 200, 225), TextAnchor.MiddleLeft, top: true);
        var cards = UIObjects.CreateRect("ChildRectTransform", section, Vector2.Zero, Vector2.One, new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        // The rectangle is stretched over the whole section, so this lowers only its top edge and
        // keeps the cards clear of the header and title.
        cards.OffsetMax = new Vector2(0, -130);
        cards.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 20; v.ChildAlignment = TextAnchor.UpperCenter; });
        return section.GameObject.AddComponent<ContestType>(t =>
        {
            t.ChildRectTransform = cards;
            t.HeaderName = header;
            t.Title = title;
        });
    }

    /// <summary>
    /// Without withMode the three mode widgets are never created and their fields on ContestDetails
    /// stay null, so code that fills the card must check them. Offsets run from the card's top
    /// centre: x from -500 to 500, y from 0 down to -250.
    /// </summary>
    public static ContestDetails ContestCard(string name, RectTransform parent, Sprite green, bool withMode)
    {
        var card = UIObjects.CreatePanel(name, parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CardWidth, ContestCardHeight), CardColor);
        var poolHeader = Label("PrizePoolHeaderText", card, new(-390, -35), new(200, 40), 28, SoftInk, TextAnchor.MiddleCenter, top: true);
        poolHeader.Value = "Prize Pool";
        // The box gives the amount and the trophy a common parent, so their offsets are relative
        // to it and moving the box moves both.
        var poolBox = UIObjects.CreateRect("PrizePoolBox", card, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(-390, -85), new(160, 50));
        // Overflow keeps a long amount on one line, running past the 154 width instead of
        // wrapping.
        var pool = UIObjects.Create<Text>("PrizePool", poolBox, Vector2.Zero, new(154, 46), t => { t.FontSize = 40; t.Color = Ink; t.FontStyle = FontStyle.Bold; t.HorizontalOverflow = HorizontalWrapMode.Overflow; t.RaycastTarget = false; });
        var trophy = UIObjects.Create<Image>("Trophy", poolBox, new(-90, 0), new(46, 46), i => { i.Sprite = ListingArt.Trophy(); i.RaycastTarget = false; });
        var winners = Label("WinnervsTotal", card, new(-250, -150), new(460, 44), 30, Ink, TextAnchor.MiddleLeft, top: true);
        var timer = Label("Timer", card, new(330, -35), new(300, 44), 32, ContestDetails.TimerRed, TextAnchor.MiddleRight, top: true);
        var activeBox = UIObjects.CreateRect("ActivePlayerBox", card, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(-160, -35), new(300, 44));
        var active = UIObjects.Create<Text>("ActivePlayer", activeBox, new(230, 0), new(240, 44), t => { t.FontSize = 30; t.Color = Ink; t.Alignment = TextAnchor.MiddleLeft; t.RaycastTarget = false; });
        var icon = UIObjects.Create<Image>("ActivePlayerSymb", activeBox, new(60, 0), new(40, 40), i => { i.Sprite = ListingArt.Players(); i.RaycastTarget = false; });
        var bonus = UIObjects.CreatePanel("BonusObject", card, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(-250, -205), new(460, 50), BonusColor);
        var bonusText = UIObjects.CreateLabel("Bonus", bonus, "", 28, Color.FromBytes(150, 80, 0), TextAnchor.MiddleLeft);
        var discount = Label("Discount", card, new(330, -150), new(300, 44), 30, SoftInk, TextAnchor.MiddleCenter, top: true);
        var payImage = UIObjects.Create<Image>("PayButton", card, new(330, -90), new(300, 80), i => { i.Sprite = green; i.Type = ImageType.Sliced; });
        // Makes the -90 count down from the card's top edge, as it does for the loader that has to
        // match this button.
        payImage.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        var pay = payImage.GameObject.AddComponent<Button>();
        // Being a child of the pay image, this text serves as the button's caption; it is blank
        // until the card is filled.
        var prize = UIObjects.CreateLabel("Prize", payImage.RectTransform(), "", 38, Color.White, TextAnchor.MiddleCenter);
        prize.FontStyle = FontStyle.Bold;
        var breakup = LabelledButton("PrizeDistibution", card, new(330, -205), new(300, 64), "Prize Breakup", Color.FromBytes(225, 230, 240), Ink, top: true);
        // Repeats the pay button's position and size and is created after it, so that it covers
        // the button while shown. Move or resize the two together.
        var loader = UIObjects.CreatePanel("Loader", card, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(330, -90), new(300, 80), new Color(0, 0, 0, 0.35f));
        UIObjects.CreateLabel("Text", loader, "…", 40, Color.White, TextAnchor.MiddleCenter);
        loader.GameObject.SetActive(false);
        Text? keepEye = null, length = null;
        Image? modeIcon = null;
        if (withMode)
        {
            keepEye = Label("KeepEyeText", card, new(-30, -95), new(410, 40), 28, ColorBlue, TextAnchor.MiddleLeft, top: true);
            modeIcon = UIObjects.Create<Image>("GameTimerOrTurnImage", card, new(-260, -95), new(40, 40), i => i.RaycastTarget = false);
            modeIcon.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
            // The length has no room beside the mode line at a readable size: it ends the winners row.
            length = Label("GameDurationOrTurnText", card, new(80, -150), new(180, 44), 28, Ink, TextAnchor.MiddleLeft, top: true);
        }
        return card.GameObject.AddComponent<ContestDetails>(d =>
        {
            d.PayButton = payImage;
            d.Prize = prize;
            d.PrizePool = pool;
            d.PrizePoolHeaderText = poolHeader;
            d.Bonus = bonusText;
            d.ActivePlayer = active;
            d.Timer = timer;
            d.WinnervsTotal = winners;
            d.Discount = discount;
            d.payment = pay;
            d.PrizeDistibution = breakup;
            // Hands over the whole strip rather than its text, so one SetActive call hides the
            // background and the words together.
            d.BonusObject = bonus.GameObject;
            d.Trophy = trophy.GameObject;
            d.Loader = loader.GameObject;
            d.ActivePlayerSymb = icon.RectTransform();
            d.KeepEyeText = keepEye;
            d.GameDurationOrTurnText = length;
            d.GameTimerOrTurnImage = modeIcon;
        });
    }

    /// <summary>
    /// Stretches over the given rectangle with no margins, so it follows that rectangle's size. It
    /// starts hidden; the caller keeps the returned object and activates it when needed.
    /// </summary>
    public static GameObject Blocker(string name, RectTransform over)
    {
        var blocker = UIObjects.CreatePanel(name, over, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.1f, 0.15f, 0.55f));
        blocker.GameObject.SetActive(false);
        return blocker.GameObject;
    }

    /// <summary>
    /// Returns the dimmed full-size panel, which is the parent of the card and its text, so
    /// activating that one object shows the whole notice. It starts hidden and has no button of its
    /// own, so the caller also has to hide it again.
    /// </summary>
    public static GameObject Notice(string name, RectTransform root, string text)
    {
        var panel = UIObjects.CreatePanel(name, root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, PanelDim);
        var box = UIObjects.CreatePanel("Card", panel, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(860, 560), CardColor);
        UIObjects.CreateLabel("Text", box, text, 46, Ink, TextAnchor.MiddleCenter);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Sets the look but not the words; callers write the text afterwards. Pass top when the
    /// position is meant as an offset from the middle of the parent's top edge.
    /// </summary>
    public static Text Label(string name, RectTransform parent, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor anchor, bool top = false)
    {
        var text = UIObjects.Create<Text>(name, parent, position, size, t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = anchor;
            // Keeps the label out of pointer hits, so a press on it reaches the control
            // underneath.
            t.RaycastTarget = false;
        });
        if (top) text.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        return text;
    }

    public static Button LabelledButton(string name, RectTransform parent, Vector2 position, Vector2 size, string caption, Color color, Color? ink = null, bool top = false)
    {
        var image = UIObjects.Create<Image>(name, parent, position, size, i => i.Color = color);
        if (top) image.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        var button = image.GameObject.AddComponent<Button>();
        // The caption is 45% of the button's height, capped at 40: a height of 64 gives 28.8, 80
        // gives 36, and from about 89 up it stays 40. With no ink given, the colour is chosen for
        // contrast with the fill, so ColorBlue gets white.
        UIObjects.CreateLabel("Text", image.RectTransform(), caption, MathF.Min(40, size.Y * 0.45f), ink ?? LabelInk.On(color), TextAnchor.MiddleCenter);
        return button;
    }
}
