/*
 * Builds the quiz lobby's object tree in code and wires its buttons to the controllers. Build
 * creates the listing controller and the joining socket first, since the later steps store their
 * parts on them or connect to them. The header stays fixed while the main, upcoming and free cards
 * share a scrolling column; notices, leaderboard, details and confirmation are separate panels
 * under the canvas root. Creation order matters twice: later siblings draw on top, and some steps
 * read what earlier ones stored. The panels start hidden, and the controllers receive references
 * to show and fill them.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>
/// The quiz lobby scene "ContestQuiz", built in code with a plain look drawn by the client: the main card (fee,
/// entries, first prize, winning share, countdown, Join), the upcoming strip, the giveaway and practice cards,
/// the empty state, and the syncing, starting, leave and rules panels. The joining socket lives here.
/// </summary>
public static partial class QuizLobbyScene
{
    /// <summary>
    /// The scene loader needs no result, so the lambda drops the controller; the lobby scenario
    /// calls Build directly to keep it.
    /// </summary>
    public static void Register() => SceneManager.Register(StringConstants.ContestQuiz, () => Build());

    /// <summary>
    /// Returns the controller with its references already wired, so a caller can still change them,
    /// as the lobby scenario does when it clears the joining socket.
    /// </summary>
    public static QuizContestListing Build()
    {
        // This is shared static state, so building the lobby changes it for other readers too,
        // developer scenes included.
        GamesAssistant.gameID = 6;
        Camera(Background);
        var canvas = Canvas("Canvas", 0);
        var root = canvas.Transform;
        var page = FullPanel("QuizLobby", root, Background);
        var t = page.Transform;
        var listing = page.AddComponent<QuizContestListing>();
        // The socket has an object of its own outside the page, and it and the listing hold
        // references to each other.
        var joining = new GameObject("JoiningSocketQuiz").AddComponent<JoiningSocketQuiz>();
        joining.quizContestListing = listing;
        listing.joiningSocket = joining;

        Label("Title", t, 0, 40, 1000, 80, "QUIZ", 60, Gold);
        // Created before the headline so that, once shown, it lies behind the text rather than
        // over it.
        var plate = Box("WinBigPlate", t, 0, 120, 560, 60, Background);
        listing.WinBigPlate = plate.GameObject.GetComponent<Image>();
        plate.GameObject.SetActive(false);
        listing.WinBigEveryDay = Label("WinBigEveryDay", t, 0, 120, 1000, 60, "WIN BIG EVERY DAY", 40, Color.FromBytes(255, 235, 51, 255));
        var back = Button("Back", t, -440, 40, 160, 80, "Back", Back, 34);
        back.OnClick.AddListener(listing.UnloadIfNotJoined);
        var rules = Button("Rules", t, 440, 40, 160, 80, "Rules", Back, 34);
        rules.OnClick.AddListener(listing.OnOpenGameRuels);

        // The column stacks its children in creation order, so the order of the next three calls
        // is the order on screen.
        var content = ScrollView(listing, t);
        MainCard(listing, content);
        Upcoming(listing, content);
        FreeCards(listing, content);

        // Attached to the page and not to the scrolling column, so it keeps its place and draws
        // over the scroll view.
        listing.EmptyState = Box("EmptyState", t, 0, 440, 1000, 400, Card).GameObject;
        Label("EmptyText", listing.EmptyState.Transform, 0, 150, 900, 100, "No quiz contests right now", 44, Muted);
        listing.EmptyState.SetActive(false);

        // The notices hang under the canvas root, beside the page, so they cover the header as
        // well. They must exist before Details, which passes the starting panel on to the
        // confirmation.
        listing.GameSyncingPanel = Notice(root, "GameSyncingPanel", "Syncing your game...");
        listing.GameStartingPanel = Notice(root, "GameStartingPanel", "Your quiz is starting...");
        listing.GameRulesRanel = Notice(root, "GameRulesPanel", "Answer each question before the time runs out.\nFaster right answers score more.\nThe best scores win the prizes.");
        var closeRules = Button("CloseRules", listing.GameRulesRanel.Transform, 0, 1300, 400, 110, "Close", Back);
        closeRules.OnClick.AddListener(listing.OnCloseGameRuels);
        listing.LeaveGamePanelOnListing = Notice(root, "LeaveGamePanel", "Your quiz is about to start.\nLeaving now forfeits your entry.");
        var stay = Button("StayHere", listing.LeaveGamePanelOnListing.Transform, 0, 1300, 400, 110, "Stay here", Go);
        stay.OnClick.AddListener(listing.OnClickStayHereButton);
        // Must follow FreeCards, whose join buttons it resizes to fit the leaderboard buttons
        // beside them.
        Leaderboard(listing, joining, root);
        Details(listing, joining, root);
        // A joining or resuming game shows its notice over every lobby panel (details and confirmation included).
        listing.GameSyncingPanel.Transform.SetAsLastSibling();
        // Moved last, so the starting notice covers the syncing notice if both are active.
        listing.GameStartingPanel.Transform.SetAsLastSibling();
        return listing;
    }

    /// <summary>Below the header, one scrolling column stacks the main card, the upcoming list and the free cards.</summary>
    private static RectTransform ScrollView(QuizContestListing l, Transform t)
    {
        // Stretches over the whole page first; the two offsets below then cut the header off its
        // top.
        var view = UIObjects.CreateRect("ScrollView", (RectTransform)t, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new(0.5f, 1), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        // The headline ends at 120 + 60 = 180, so a header of 190 leaves 10 clear above the
        // scrolling area.
        view.OffsetMax = new System.Numerics.Vector2(0, -HeaderHeight);
        view.OffsetMin = System.Numerics.Vector2.Zero;
        var content = UIObjects.CreateRect("Content", view, new(0, 1), new(1, 1), new(0.5f, 1), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        // The last padding value, 40, is the bottom one and keeps the final card off the screen's
        // edge when scrolled to the end.
        content.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 20; v.ChildAlignment = TextAnchor.UpperCenter; v.Padding = new RectOffset(0, 0, 0, 40); });
        // Makes the content as tall as its stacked sections, which gives the scroll view its
        // range.
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        view.GameObject.AddComponent<RectMask2D>();
        l.scrollView = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });
        return content;
    }

    /// <summary>A dark label for the Join buttons: white cannot be read on their yellow (nor well on the red of a full contest).</summary>
    private static void InkLabel(Button button)
    {
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Color = QuizContestListing.JoinOpenLabel;
    }

    /// <summary>
    /// The lobby scenario blends this over the card colour to work out what its confirmation points
    /// should look like, so a change here carries over to them.
    /// </summary>
    internal static readonly Color ConfirmationBackdrop = Color.FromBytes(8, 10, 24, 240);

    /// <summary>The fixed header's height: title, headline, back and rules.</summary>
    private const float HeaderHeight = 190;

    /// <summary>
    /// Stacks the card in bands measured from its top: intro 0 to 220, details 220 to 640, join
    /// section 660 to 820, leaderboard button 840 to 920. Changing one height means shifting the
    /// bands below it.
    /// </summary>
    private static void MainCard(QuizContestListing l, Transform t)
    {
        var card = Box("MainContestContainer", t, 0, 0, 1000, 940, Card);
        l.MainContestContainer = card.GameObject;
        var c = card;
        l.introPlayer = QuizLobbyPictures.Intro(c);
        l.MainContestDetails = Place("MainContestDetails", c, 0, 220, 1000, 420).GameObject;
        var d = l.MainContestDetails.Transform;
        Label("FirstPrizeCaption", d, -250, 40, 440, 50, "FIRST PRIZE", 32, Muted);
        l.FirstPrizeText = Label("FirstPrize", d, -250, 95, 440, 80, "₹-", 64, Gold);
        l.winningPercentText = Label("WinningPercent", d, 250, 60, 440, 60, "", 38, Light);
        l.PerUserEntryText = Label("PerUserEntry", d, 250, 120, 440, 60, "", 34, Muted);
        l.EntriesLeft = Label("EntriesLeft", d, 0, 220, 900, 60, "", 36, Light);
        l.ContestTimer = Label("ContestTimer", d, 0, 300, 900, 70, "", 40, Light);
        // Both fields point to one text, so a write through either replaces what the other showed.
        l.StartInTimeTextValue = l.ContestTimer;
        l.JoinButtonSection = Place("JoinButtonSection", c, 0, 660, 1000, 160).GameObject;
        l.JoinButton = Button("JoinButton", l.JoinButtonSection.Transform, 0, 20, 640, 120, "JOIN", QuizContestListing.JoinOpen, 44);
        InkLabel(l.JoinButton);
        l.JoinButton.OnClick.AddListener(l.JoinContest);
        // A child of the button, so it moves and hides with it; it fills 78 to 118 of the button's
        // 120 height, under the caption.
        l.JoiningAmountTMP = Label("JoiningAmount", l.JoinButton.Transform, 0, 78, 600, 40, "", 28, Ink);
        l.MainContestLeaderBoard = Button("MainContestLeaderBoard", c, 0, 840, 500, 80, "LEADERBOARD", Back, 32);
        l.upcomingContest = Label("UpcomingStrip", c, 0, 920, 900, 40, "More quizzes below", 28, Muted).GameObject;
    }

    /// <summary>
    /// Prepares the empty section and gives the listing a factory that makes one card per contest;
    /// no card is created here.
    /// </summary>
    private static void Upcoming(QuizContestListing l, Transform t)
    {
        // The title over a grid of three cards a row; the grid and the section grow with the rows.
        var section = Place("UpcomingContestObj", t, 0, 0, 1000, 380);
        l.UpcomingContestObj = section.GameObject;
        section.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 10; v.ChildAlignment = TextAnchor.UpperCenter; });
        section.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        Label("UpcomingTitle", section, 0, 0, 1000, 60, "UPCOMING", 36, Gold);
        var parent = Place("CurrentQuizParent", section, 0, 70, 1000, 300);
        // Three cells of 310 with two gaps of 20 take 970 of the 1000 width. A fourth card starts
        // a second row, making the grid 280 + 20 + 280 = 580 high.
        parent.GameObject.AddComponent<GridLayoutGroup>(g => { g.CellSize = new System.Numerics.Vector2(310, 280); g.Spacing = new System.Numerics.Vector2(20, 20); g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 3; g.ChildAlignment = TextAnchor.UpperCenter; });
        parent.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        l.CurrentQuizParent = parent;
        // Captured by the factory and never reset, so names keep counting within one lobby: after
        // three cards, a reload continues with "UpcomingCard4". The lobby scenario looks up
        // "UpcomingCard1".
        var count = 0;
        // The grid places the card, so its own position is zero. Only the name is written here,
        // with a missing one shown as empty; the prize and countdown texts start blank and are
        // handed to the card's controller.
        l.UpcomingCard = (p, contest) =>
        {
            count++;
            var card = Box("UpcomingCard" + count, p, 0, 0, 310, 280, Card);
            var controller = card.GameObject.AddComponent<PrefabController>();
            controller.gifPrefab = QuizLobbyPictures.CardPicture(card);
            // A quiz name has no length the card can count on: one line, ended in an ellipsis, above the prize.
            LabelFit.OneLine(Label("Name", card, 0, 115, 290, 40, contest.cn ?? "", 28, Light));
            controller.WinningUptoText = Label("WinningUpto", card, 0, 160, 290, 50, "", 40, Gold);
            controller.StartingInTime = Label("StartingInTime", card, 0, 215, 290, 55, "", 28, Light);
            return controller;
        };
    }

    /// <summary>
    /// Puts two cards of 490 side by side: centres at -255 and 255 leave a gap of 20 and fill the
    /// 1000 width exactly.
    /// </summary>
    private static void FreeCards(QuizContestListing l, Transform t)
    {
        var section = Place("freeContestObj", t, 0, 0, 1000, 320);
        l.freeContestObj = section.GameObject;
        var g = Box("GiveawayContest", section, -255, 0, 490, 300, Card);
        Label("GiveawayTitle", g, 0, 20, 460, 50, "GIVEAWAY", 34, Gold);
        l.JoinFreeContest = Button("JoinFreeContest", g, 0, 180, 360, 90, "JOIN FREE", Go, 34);
        l.GiveawayContest = OpenContestCard<QuizFreeContest>(l, g, "GiveawayTimer");
        var p = Box("PracticeContest", section, 255, 0, 490, 300, Card);
        Label("PracticeTitle", p, 0, 20, 460, 50, "PRACTICE", 34, Gold);
        l.JoinPracticeContest = Button("JoinPracticeContest", p, 0, 180, 360, 90, "PLAY FREE", Go, 34);
        l.PracticeContest = OpenContestCard<QuizPracticeContest>(l, p, "PracticeTimer");
    }

    /// <summary>A giveaway or practice card's countdown, with the notice that takes its place while the contest is open.</summary>
    private static T OpenContestCard<T>(QuizContestListing l, RectTransform card, string timerName) where T : QuizOpenContestCard, new()
    {
        var controller = card.GameObject.AddComponent<T>();
        // The card finds its join button through the listing each time a phase is shown, so
        // without this link the countdown would run but leave the button untouched.
        controller.contestListing = l;
        controller.StartingInTime = Label(timerName, card, 0, 90, 460, 60, "", 30, Light);
        // The open contest's green goes on a plate behind the notice: green text on the navy card cannot be read.
        var enter = Box("EnterNow", card, 0, 96, 240, 48, Go);
        Label("Text", enter, 0, 0, 240, 48, "ENTER NOW", 34, LabelInk.On(Go));
        // Hidden at first with the countdown visible, which matches a contest that is not open;
        // ShowPhase swaps the two, as they occupy the same spot.
        enter.GameObject.SetActive(false);
        controller.EnterNow = enter.GameObject;
        return controller;
    }

    /// <summary>
    /// Builds the details panel and the confirmation panel with a controller for each, and links
    /// both to the listing. The listing's starting notice must already exist.
    /// </summary>
    private static void Details(QuizContestListing listing, JoiningSocketQuiz joining, Transform root)
    {
        var panel = FullPanel("ContestDetailsPanel", root, Color.FromBytes(14, 18, 40, 250));
        var t = panel.Transform;
        // The controllers live on active objects: their requests run while the panels are hidden.
        var details = new GameObject("ContestDetailsQuiz").AddComponent<ContestDetailsQuiz>();
        details.Panel = panel;
        details.quizContest = listing;
        // The listing opens the details through this delegate.
        listing.OpenContestDetail = details.OnOpenContestDetail;
        listing.contestDetails = details;
        Label("DetailsTitle", t, 0, 40, 1000, 70, "CONTEST DETAILS", 48, Gold);
        details.FirstPrizeText = Label("FirstPrize", t, -250, 130, 440, 70, "", 52, Gold);
        details.PrizePoolText = Label("PrizePool", t, 250, 130, 440, 70, "", 44, Light);
        details.CurrentEntryText = Label("CurrentEntry", t, -250, 220, 440, 50, "", 32, Light);
        details.TotalEntryText = Label("TotalEntry", t, 250, 220, 440, 50, "", 32, Muted);
        Box("EntriesBarBack", t, 0, 280, 900, 24, Card);
        // Starts with no width at the left end of the 900 wide track. The left pivot set next
        // makes it grow only to the right: a width of 450 would reach the middle.
        details.entriesSlider = Box("EntriesBar", t, -450, 280, 0, 24, Go);
        details.entriesSlider.Pivot = new System.Numerics.Vector2(0, details.entriesSlider.Pivot.Y);
        details.winningPercentText = Label("WinningPercent", t, -300, 330, 380, 50, "", 32, Light);
        details.PerUserEntryText = Label("PerUserEntry", t, 0, 330, 260, 50, "", 32, Light);
        details.JoiningAmontPerEntryText = Label("FeePerEntry", t, 300, 330, 380, 50, "", 32, Light);
        details.TournamentStartTime = Label("StartTime", t, -330, 400, 300, 50, "", 32, Light);
        details.TournamentStartDay = Label("StartDay", t, -330, 450, 300, 40, "", 26, Muted);
        details.TournamentEndTime = Label("EndTime", t, 0, 400, 300, 50, "", 32, Light);
        details.TournamentEndDay = Label("EndDay", t, 0, 450, 300, 40, "", 26, Muted);
        details.TournamentResultTime = Label("ResultTime", t, 330, 400, 300, 50, "", 32, Light);
        details.TournamentResultDay = Label("ResultDay", t, 330, 450, 300, 40, "", 26, Muted);
        var rows = Place("PrizeBrkpParent", t, 0, 520, 1000, 700);
        details.PrizeBrkpParent = rows;
        // Makes one row and returns its rank and amount texts in that order. No layout group
        // arranges the rows, so the zero-based index sets the position: index 3 lands at 240, with
        // 10 free between rows. A repeated index would put one row over another.
        details.prizeBreakup = (parent, k) =>
        {
            var row = Box("PrizeRow" + k, parent, 0, k * 80, 960, 70, Card);
            return (Label("RankNumber", row, -220, 10, 460, 50, "", 34, Light, TextAnchor.MiddleLeft), Label("WinningAmountRank", row, 240, 10, 400, 50, "", 34, Light, TextAnchor.MiddleRight));
        };
        var join = Button("DetailsJoin", t, 0, 1600, 700, 120, "JOIN NOW", QuizContestListing.JoinOpen, 40);
        InkLabel(join);
        // This is the button's own caption, so writing the amount replaces "JOIN NOW".
        details.JoininAmountText = join.GameObject.GetComponentInChildren<Text>();
        join.OnClick.AddListener(details.JoinShownContest);
        var close = Button("DetailsBack", t, 0, 1750, 400, 100, "Back", Back, 36);
        close.OnClick.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);

        // Created after the details panel under the same root, so it draws over the details when
        // both are open.
        var confirmPanel = FullPanel("ConfirmationPanel", root, ConfirmationBackdrop);
        var c = confirmPanel.Transform;
        var confirmation = new GameObject("ConfirmationDetailsQuiz").AddComponent<ConfirmationDetailsQuiz>();
        details.ConfirmationDetailsQuiz = confirmation;
        confirmation.ConfirmationPanel = confirmPanel;
        confirmation.joiningSocket = joining;
        confirmation.listingController = listing;
        // The same panel object the listing holds, not a second one, so showing or hiding it
        // through either has one effect.
        confirmation.GameStartPanel = listing.GameStartingPanel;
        confirmation.wallet = confirmation.GameObject.AddComponent<ServerLudo.LobbyWallet>();
        listing.ConfirmationPanel1 = confirmPanel;
        Label("ConfirmTitle", c, 0, 500, 1000, 80, "CONFIRM YOUR ENTRY", 48, Gold);
        var y = 620f;
        // Adds a caption and its value on one line, then moves the shared y down by 80. The five
        // calls run from 620 to 940 and leave y at 1020, which also places the buttons below, so
        // an added row pushes them down.
        Text Row(string caption)
        {
            Label(caption + "Caption", c, -200, y, 500, 60, caption, 36, Muted, TextAnchor.MiddleLeft);
            // The value's object name is the caption without spaces, "Entry fee" giving
            // "Entryfee", so rewording a caption renames both objects.
            var value = Label(caption.Replace(" ", "", StringComparison.Ordinal), c, 250, y, 400, 60, "", 36, Light, TextAnchor.MiddleRight);
            y += 80;
            return value;
        }
        confirmation.CurrentBalance = Row("Current balance");
        confirmation.JoiningFees = Row("Entry fee");
        confirmation.Discount = Row("Discount");
        confirmation.UsableCashBonus = Row("Usable cash bonus");
        confirmation.ToPay = Row("To pay");
        // With five rows this lands at 1060 and the cancel button at 1210. The lobby scenario
        // finds both by name.
        var confirm = Button("ConfirmJoin", c, 0, y + 40, 600, 120, "JOIN CONTEST", Go, 40);
        confirm.OnClick.AddListener(confirmation.JoinContest);
        var cancel = Button("ConfirmCancel", c, 0, y + 190, 400, 100, "Cancel", Back, 36);
        cancel.OnClick.AddListener(confirmation.Cancel);
        confirmPanel.SetActive(false);
    }

    /// <summary>
    /// Makes a hidden full-screen panel with centred text and returns it, so that the caller can
    /// add buttons. The text area ends at 1100, which is why those buttons sit at 1300.
    /// </summary>
    private static GameObject Notice(Transform root, string name, string text)
    {
        var panel = FullPanel(name, root, Color.FromBytes(10, 12, 28, 235));
        Label("Text", panel.Transform, 0, 700, 1000, 400, text, 46, Light);
        panel.SetActive(false);
        return panel;
    }
}
