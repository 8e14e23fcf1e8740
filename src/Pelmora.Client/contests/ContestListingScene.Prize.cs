/*
 * Builds the listing's prize panel once, hidden, and leaves it on the controller as
 * DistributionDetails. AddPrizePanel makes a fixed pool of rows, separators and two winner
 * pictures, then hands them to a PrizeDetails component, which works on these objects. The
 * pictures overlap the rows on the card, so both start hidden while the row list starts active.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;
using static ServerLudo.ListingViews;

namespace ServerLudo;

/// <summary>The prize panel, drawn plainly: a dimmed screen, a card with players and entry, the rows or a winner picture, and Close.</summary>
public static partial class ContestListingScene
{
    /// <summary>
    /// Sizes the label and value arrays and, with the row height, the list: 8 rows of 78 make 624.
    /// The list starts 220 below the card's top and so ends at 844 of 1100; more or taller rows
    /// grow down toward the close button.
    /// </summary>
    public const int PrizeRows = 8;
    public const float PrizeRowHeight = 78f;

    static partial void AddPrizePanel(ListingController c, RectTransform root)
    {
        var panel = UIObjects.CreatePanel("PrizeDetails", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, PanelDim);
        var card = UIObjects.CreatePanel("Card", panel, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 1100), CardColor);
        var title = Label("Title", card, new(0, -60), new(820, 80), 54, Ink, TextAnchor.MiddleCenter, top: true);
        title.Value = "Prize Breakup";
        title.FontStyle = FontStyle.Bold;
        var players = Label("Player", card, new(-200, -150), new(400, 60), 38, SoftInk, TextAnchor.MiddleLeft, top: true);
        var entry = Label("Entry", card, new(200, -150), new(400, 60), 38, SoftInk, TextAnchor.MiddleRight, top: true);

        var money = WinnerPicture("OneWinnerImage", card, "Winner takes the prize pool", ContestListingScene.HeaderColor);
        var glory = WinnerPicture("OneWinnerImageGlory", card, "Winner takes the glory", Color.FromBytes(150, 110, 20));

        var list = UIObjects.CreateRect("RankListObject", card, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -220), new(820, PrizeRows * PrizeRowHeight));
        var labels = new Text[PrizeRows];
        var values = new Text[PrizeRows];
        var lines = new GameObject[PrizeRows - 1];
        for (var i = 0; i < PrizeRows; i++)
        {
            var row = UIObjects.CreateRect("Row" + i, list, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -i * PrizeRowHeight), new(820, PrizeRowHeight));
            labels[i] = Label("Rank", row, new(-200, 0), new(400, PrizeRowHeight), 40, Ink, TextAnchor.MiddleLeft);
            values[i] = Label("Amount", row, new(200, 0), new(400, PrizeRowHeight), 40, ListingController.ColorGreen, TextAnchor.MiddleRight);
            values[i].FontStyle = FontStyle.Bold;
            if (i < PrizeRows - 1)
                lines[i] = UIObjects.CreatePanel("Line" + i, list, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -(i + 1) * PrizeRowHeight), new(820, 3), Color.FromBytes(210, 214, 224)).GameObject;
        }
        var close = LabelledButton("CloseButton", card, new(0, -470), new(360, 100), "Close", CloseColor);
        // Index i of both text arrays is the same row, but lines is one shorter, so the last row's
        // index is out of range there.
        c.DistributionDetails = panel.GameObject.AddComponent<PrizeDetails>(p =>
        {
            p.AllRankData = labels;
            p.AllRankValueData = values;
            p.lines = lines;
            p.Player = players;
            p.Entry = entry;
            p.OneWinnerImage = money;
            p.OneWinnerImageGlory = glory;
            p.RankListObject = list.GameObject;
            p.CloseButton = close;
        });
        // The panel stretches over the whole root, so left active it would dim the listing from
        // the start.
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Both pictures get the same place and size and differ in name, caption and ribbon colour;
    /// showing both at once would stack them.
    /// </summary>
    private static GameObject WinnerPicture(string name, RectTransform card, string caption, Color ribbon)
    {
        var box = UIObjects.CreateRect(name, card, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -240), new(820, 520));
        UIObjects.Create<Image>("Trophy", box, new(0, -40), new(280, 280), i => { i.Sprite = ListingArt.Trophy(); i.RaycastTarget = false; })
            .RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        var band = UIObjects.CreatePanel("Ribbon", box, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -400), new(700, 90), ribbon);
        UIObjects.CreateLabel("Caption", band, caption, 40, Color.White, TextAnchor.MiddleCenter);
        box.GameObject.SetActive(false);
        return box.GameObject;
    }
}
