namespace Pelmora.Client.Tests.Legibility;

/// <summary>
/// The findings a screen makes on purpose, each with its reason, and, apart from them, the findings still open
/// with who fixes them. An entry names the scene (or "*"), the rule and a fragment of the object's path.
/// </summary>
internal static class LegibilityAllowList
{
    private sealed record Entry(string Scene, string Rule, string PathFragment, string Reason, string DetailFragment = "");

    /// <summary>Deliberate: keep this list short, every entry with its reason.</summary>
    private static readonly Entry[] Deliberate =
    [
        new("*", "too small", "/ScoreCircle/ScoreCircleValue", "a pawn's score badge is an icon sized to the pawn on its square; the seat panel shows the score in full"),
        new("*", "text covered", "RummyGameCanvas/GameScene/CardHandler/", "the deal's cards fly over the table's cards on their way to the hands, gone once dealt",
            DetailFragment: "drawn over by RummyGameCanvas/GameScene/CardDistributor/"),
    ];

    /// <summary>Still open: each entry goes with its fix. "fixed by i58b" items are on that branch's list.</summary>
    private static readonly Entry[] Open =
    [
        new("*", "too small", "GameTile(Clone)/TimesPlayed", "fixed by i58b: Times Played keeps every glyph and a readable size"),
        new("*", "outside the screen", "Canvas/SafeArea/ServerRunningTimeer", "fixed by i58b: the listing's debug clock's date lines"),
        new("*", "too small", "Canvas/SafeArea/ServerRunningTimeer", "fixed by i58b: the listing's debug clock's date lines"),
        new("*", "low contrast", "Canvas/SafeArea/ServerRunningTimeer", "fixed by i58b: the listing's debug clock's date lines"),
        new("*", "control covered", "CardHandler/LabelBars/Indicator", "fixed by i58b: Rummy's group labels readable (each bar's arrows under the next bar)"),
        new("*", "text covered", "CardHandler/LabelBars/Indicator", "fixed by i58b: Rummy's group labels readable (each bar's arrows under the next bar)"),
        new("*", "low contrast", "MeldBench/LabelBars/Indicator", "fixed by i58b: Rummy's group labels readable (the bench shares the table's label bars)"),
        new("*", "low contrast", "RummyGameCanvas/GameScene/SeatRow/", "fixed by i58b: Rummy's seat names readable"),
        new("*", "low contrast", "RummyGameCanvas/GameScene/MyPlayer/", "fixed by i58b: Rummy's seat names readable (the own seat's name on its gold ring)"),
        new("*", "texts overlap", "SnakeBoardCanvas/ResultPanel/Card/Row", "fixed by i58b: the trophy off \"Won\""),
        new("*", "too small", "RummyGameCanvas/ResultSheet/", "open, i58b's file (RummyScene.Table.cs): the result sheet's card corners and ranks under 14 px"),
        new("*", "low contrast", "RummyGameCanvas/ResultSheet/", "open, i58b's file (RummyScene.Table.cs): the result sheet's declaration and result texts"),
        new("*", "low contrast", "CardHandler/FinishDeck/FinishSlot", "open, i58b's file (RummyScene.cs): the finish slot's caption on its tinted slot"),
        new("*", "low contrast", "RummyLobbyCanvas/Lobby/Header/", "open, i58b's file (RummyScene.Lobby.cs): the lobby header's Help and wallet labels"),
        new("*", "low contrast", "Canvas/SafeArea/Header/", "open, i58b's file (ContestListingScene.cs): the listing header's wallet, How to play and info labels"),
        new("*", "low contrast", "Canvas/SafeArea/JoinContestPage/", "open, i58b's file (ContestListingScene.cs): the private room's join label"),
        new("*", "low contrast", "Canvas/SafeArea/CreateContest/", "open, i58b's file (ContestListingScene.cs): the private room's create label"),
        new("*", "low contrast", "Canvas/SafeArea/ConfirmationPanel/", "open, i58b's file (ContestListingScene.cs): the confirmation's join label"),
        new("*", "low contrast", "Canvas/SafeArea/WaitingPageOnline/", "open, i58b's file (ContestListingScene.cs): the waiting room's start label and seat letters"),
        new("*", "low contrast", "Canvas/QuizLobby/", "open, i58b's file (QuizLobbyScene.cs): \"Win big every day\" on its banner"),
        new("*", "low contrast", "Matchmaking/Player", "open, i58b's file (MatchmakingController.Look.cs): the seats' names"),
        new("*", "low contrast", "FruitSliceCanvas/GameOverMenu/WinnerScreen/OfferPageButton", "open, i58b's file (FruitSliceScene.cs): white \"Open Offers\" on gold"),
        new("*", "too small", "LudoBoardCanvas/GameScene/", "open, i58b's file (LudoBoardScene.cs): sound switch, version, dice and skip marks under 14 px"),
        new("*", "texts overlap", "LudoBoardCanvas/GameScene/SoundButton/", "open, i58b's file (LudoBoardScene.cs): both sound labels drawn until the first switch"),
        new("*", "low contrast", "LudoBoardCanvas/", "open, i58b's file (LudoBoardScene.cs): red skip texts and marks, the final's scores"),
        new("*", "too small", "Canvas/SafeArea/GameScene/", "open, i58b's file (snakes/firstversion/SnakeAndLadderScene.cs): tile numbers, card marks, captions under 14 px"),
        new("*", "low contrast", "Canvas/SafeArea/GameScene/", "open, i58b's file (snakes/firstversion/SnakeAndLadderScene.cs): pawn numbers and hidden power cards"),
        new("*", "low contrast", "Canvas/SafeArea/ChoosePawnPopup/", "open, i58b's file (snakes/firstversion/SnakeAndLadderScene.cs): the pawn chooser's numbers"),
        new("*", "control covered", "Canvas/SafeArea/GameScene/Board/Squares/", "open, i58b's file (snakes/firstversion/SnakeAndLadderScene.cs): the pawn chooser leaves the board's squares tappable around it"),
        new("*", "control covered", "Canvas/SafeArea/ChoosePawnPanel", "open, i58b's file (snakes/firstversion/SnakeAndLadderScene.cs): the chooser's backdrop under its copies"),
        new("*", "low contrast", "Canvas/SafeArea/WinnerScreen/", "open, i58b's file (snakes/firstversion/SnakeAndLadderScene.cs): the result's prizes"),
        new("*", "low contrast", "SnakeBoardCanvas/ResultPanel/Card/Row", "open: the result rows' red Exit and Skips (a colour the result test pins) and the trophy's rank (fixed by i58b: the trophy off Won)"),
        new("*", "low contrast", "SnakeBoardCanvas/ResultPanel/Card/SpinWinCoin", "open: white \"Spin the wheel\" on gold"),
        new("*", "low contrast", "SnakeBoardCanvas/TournamentResultPanel/", "open: white \"Play again\" on its green"),
        new("*", "button without label", "QuizGameHandler/Option", "open: the four answer buttons are shown blank before the question arrives"),
        new("*", "low contrast", "QuizGameHandler/Option", "open: a picked answer's label on its state colour"),
        new("*", "low contrast", "SpinWheelCanvas/", "open: white \"2X\" on orange, the result's game id"),
        new("*", "low contrast", "WinnersPanel/List/Content/WinnerRow", "open: a winner's coins in bronze on brown"),
        new("*", "low contrast", "Canvas/PlayButton/Label", "open: the developer showcase's PLAY on its green (its shot pins the colour)"),
    ];

    public static List<Finding> Filter(string scene, IEnumerable<Finding> findings) =>
        findings.Where(f => !Deliberate.Concat(Open).Any(e => (e.Scene == "*" || e.Scene == scene) && e.Rule == f.Rule
            && f.Path.Contains(e.PathFragment, StringComparison.Ordinal) && f.Detail.Contains(e.DetailFragment, StringComparison.Ordinal))).ToList();
}
