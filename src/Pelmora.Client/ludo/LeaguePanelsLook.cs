/*
 * Builds the two league panels under the given root and hands the component of each to the game
 * manager. Build makes the between-rounds panel first, ties the end of its countdown to the socket
 * bridge, then makes the result panel. Each builder creates the objects, stores in its component
 * the references that component works with, and leaves the visible part hidden. Match cards are
 * not made per match here: one hidden template is stored as the prefab. Positions given to Rect
 * are offsets from the middle of the parent.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;
using static SceneParts;

namespace ServerLudo;

/// <summary>
/// The plain look of the league panels on the board scene: the between-rounds panel (a red countdown over a
/// scrolling list of match cards, each with its player rows, spinning loaders while a match or a score is not
/// final, a ring on the winner) and the league result panel with its labelled leaderboard button.
/// </summary>
public static class LeaguePanelsLook
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.8f);
    private static readonly Color Sheet = Color.FromBytes(28, 38, 78);
    internal static readonly Color CardColor = Color.FromBytes(250, 246, 236);
    private static readonly Color Ink = Color.FromBytes(30, 30, 40);
    internal static readonly Color Button = Color.FromBytes(70, 90, 160);
    internal static readonly Color LoaderColor = Color.FromBytes(255, 170, 0);
    /// <summary>
    /// Holds two player rows of 100 whose centres are 120 apart: they span 220, which leaves 15
    /// above and 15 below.
    /// </summary>
    public const float CardHeight = 250f;

    /// <summary>
    /// Reads manager.gameData while it runs, through BuildResultPanel, so what the result panel is
    /// to use must be set before the call. The final panel is stored before the listener is added
    /// because the event belongs to that new component. A second call would build new objects and
    /// replace both manager fields.
    /// </summary>
    public static void Build(RectTransform root, LudoGameManager manager, SocketCommunication bridge)
    {
        manager.finalPanelStats = BuildFinalPanel(root);
        // When the countdown ends the round is asked for again: its reply joins the next round's board.
        manager.finalPanelStats.RoundTimeFinished.AddListener(bridge.TournamentSync);
        manager.tournamentV2Result = BuildResultPanel(root, manager);
    }

    private static RectTransform Rect(string name, RectTransform parent, Vector2 position, Vector2 size) => Anchored(name, parent, Centre, position, size);

    /// <summary>A ring that turns for as long as it is shown.</summary>
    private static GameObject Spinner(string name, RectTransform parent, Vector2 position, float size, Color color)
    {
        // The sprite is white so that the image's tint alone decides the colour; the list's loader
        // and the score loaders share this shape with different tints.
        var ring = Picture(name, parent, position, new Vector2(size, size), LudoBoardArt.Ring(Color.White, 0.25f, "league-spinner"), color);
        ring.FillMethod = FillMethod.Radial360;
        ring.Type = ImageType.Filled;
        // A quarter of the circle is left open: a complete ring would look still while it turns.
        ring.FillAmount = 0.75f;
        ring.GameObject.AddComponent<OverlaySpinner>();
        return ring.GameObject;
    }

    private static TournamentFinalPanelStats BuildFinalPanel(RectTransform root)
    {
        var holder = Rect("TournamentFinalPanel", root, Vector2.Zero, Vector2.Zero);
        holder.Stretch();
        // Added before the labels because they take _colorRed and _colorGreen from it. It sits on
        // the holder and not on the dimmed child, so hiding WaitingObject does not deactivate the
        // component's own object.
        var stats = holder.GameObject.AddComponent<TournamentFinalPanelStats>();
        var waiting = Panel("WaitingObject", holder, Vector2.Zero, Vector2.Zero, Dim);
        waiting.Stretch();
        var sheet = Panel("Sheet", waiting, Vector2.Zero, new Vector2(960, 1500), Sheet);
        Label("Heading", sheet, new Vector2(0, 660), new Vector2(900, 80), "Next round starts in", 52, Color.White);
        stats.TournamentNextRoundTimer = Label("TournamentNextRoundTimer", sheet, new Vector2(0, 570), new Vector2(900, 90), "--m : --s", 64, stats._colorRed);
        stats.RoundName = Label("RoundName", sheet, new Vector2(0, 490), new Vector2(900, 60), "Matches of this round", 36, Color.White);
        stats.TournamentGameID = Label("TournamentGameID", sheet, new Vector2(0, -700), new Vector2(900, 50), "", 28, Color.White);

        // Spans y from -660 to 460 on the sheet, so it ends where the round name begins (490 - 30)
        // and stays above the game id, whose top is at -675.
        var view = Rect("ScrollView", sheet, new Vector2(0, -100), new Vector2(900, 1120));
        view.GameObject.AddComponent<RectMask2D>();
        // Anchored along the top edge with its pivot at the top: the width follows the view, and
        // the height set by the size fitter grows downwards as cards are added.
        var content = UIObjects.CreateRect("Content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        content.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 20; v.ChildAlignment = TextAnchor.UpperCenter; });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        stats.ScrollView = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });
        stats.ongoingMatchParent = content;
        stats.MatchPlaceHolder = content;

        // The card template stays hidden beside the list; each match gets a copy.
        var template = Panel("OngoingMatch", sheet, new Vector2(0, -2000), new Vector2(860, CardHeight), CardColor);
        var card = template.GameObject.AddComponent<OngoingMatch>();
        card.Loader = Spinner("Loader", template, new Vector2(370, 0), 60, LoaderColor);
        // Row centres come out at y 60 for j = 0 and -60 for j = 1. The row's right edge is at -40
        // + 380 = 340, where the 60 wide card loader at 370 begins, so the two do not overlap.
        for (var j = 0; j < 2; j++)
        {
            var rowRt = Rect("Player" + (j + 1), template, new Vector2(-40, 60 - j * 120), new Vector2(760, 100));
            var row = rowRt.GameObject.AddComponent<OngoinMatchPlayer>();
            var ring = Picture("CircleHighlight", rowRt, new Vector2(-320, 0), new Vector2(96, 96), LudoBoardArt.Ring(Color.White, 0.15f, "league-winner-ring"), stats._colorGreen);
            ring.GameObject.SetActive(false);
            row.CircleHighlight = ring.GameObject;
            Picture("InitialBack", rowRt, new Vector2(-320, 0), new Vector2(76, 76), LudoBoardArt.Disc(Color.White, "league-initial"), Button);
            row.NameInitialText = Label("NameInitialText", rowRt, new Vector2(-320, 0), new Vector2(76, 76), "", 40, Color.White);
            row.PlayerName = Label("PlayerName", rowRt, new Vector2(-60, 0), new Vector2(380, 80), "", 40, Ink);
            // Large enough that the winner's green and the others' red read on the light card.
            row.PlayerScore = Label("PlayerScore", rowRt, new Vector2(260, 0), new Vector2(160, 80), "", 50, Ink);
            // Takes the same place as the score text, so only one of the two is meant to be seen
            // at a time; the loader starts hidden.
            row.ScoreLoader = Spinner("ScoreLoader", rowRt, new Vector2(260, 0), 50, Button);
            row.ScoreLoader.SetActive(false);
        }
        card.Loader.SetActive(false);
        // Called once both rows and the parts they refer to exist, and before the card is stored
        // as the prefab.
        card.BindRows();
        template.GameObject.SetActive(false);
        stats.ongoingMatchPrefab = card;
        // Only the dimmed layer with the sheet is hidden; the holder stays as it is.
        waiting.GameObject.SetActive(false);
        stats.WaitingObject = waiting.GameObject;
        return stats;
    }

    private static Tournament_v2Result BuildResultPanel(RectTransform root, LudoGameManager manager)
    {
        var panel = Panel("Tournament_v2Result", root, Vector2.Zero, Vector2.Zero, Dim);
        panel.Stretch();
        var result = panel.GameObject.AddComponent<Tournament_v2Result>();
        var logo = Rect("Logo", panel, Vector2.Zero, new Vector2(600, 160));
        Label("Title", logo, Vector2.Zero, new Vector2(600, 160), "League Result", 64, Color.White);
        // Starts out of view: on a canvas 1920 high the lower edge is at -960, while this window's
        // top is at -1600 + 320 = -1280. BottomContainer starts below the edge too, with its top
        // at -1220. Nothing in this method brings them in; result receives Logo, Window and
        // BottomContainer below.
        var window = Panel("Window", panel, new Vector2(0, -1600), new Vector2(860, 640), CardColor);
        Label("RankLabel", window, new Vector2(-200, 200), new Vector2(380, 60), "Your rank", 36, Ink);
        result.CurrentRank = Label("CurrentRank", window, new Vector2(-200, 110), new Vector2(380, 110), "", 80, Ink);
        Label("ScoreLabel", window, new Vector2(200, 200), new Vector2(380, 60), "Score", 36, Ink);
        result.Score = Label("Score", window, new Vector2(200, 110), new Vector2(380, 110), "", 80, Ink);
        Label("ResultLabel", window, new Vector2(0, -40), new Vector2(800, 60), "Result in", 36, Ink);
        result.ResultTime = Label("ResultTime", window, new Vector2(0, -120), new Vector2(800, 90), "", 56, Color.FromBytes(255, 0, 24));
        result.EntriesLeft = Label("EntriesLeft", window, new Vector2(0, -240), new Vector2(800, 60), "", 36, Ink);
        var bottom = Rect("BottomContainer", panel, new Vector2(0, -1300), new Vector2(860, 160));
        result.ViewLeaderboard = TextButton("ViewLeaderboard", bottom, Centre, Vector2.Zero, new Vector2(560, 120), Button, "View Leaderboard", 44);
        result.ViewLeaderboard.OnClick.AddListener(result.OnGoToLeaderboardButton);
        result.Logo = logo;
        result.Window = window;
        result.BottomContainer = bottom;
        // Read once at build time: giving manager.gameData a new value later does not by itself
        // change this field.
        result.gameData = manager.gameData;
        // Here the component's own object is deactivated, unlike the between-rounds panel, so
        // showing the result means activating this panel.
        panel.GameObject.SetActive(false);
        return result;
    }
}
