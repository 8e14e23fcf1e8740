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
        new("*", "text covered", "RummyGameCanvas/GameScene/SeatRow/", "the deal's cards rest in their row above the decks for the seconds before they glide into the hand; on a wide table the row crosses the opponents' names",
            DetailFragment: "drawn over by RummyGameCanvas/GameScene/CardDistributor/"),
        new("*", "text covered", "RummyGameCanvas/GameScene/CardDistributor/DealRow", "the deal's cards in flight cross each other and the table until they land; where they are when the frame is read depends on the frame's timing"),
        new("*", "text covered", "RummyGameCanvas/GameScene/CardHandler/", "a card being moved in the hand passes over the cards beside it until it settles",
            DetailFragment: "/Moving Object/"),
        new("*", "text covered", "/Moving Object/", "the moved card, dropped into a group, slides under the group's next card until it settles (see above)",
            DetailFragment: "drawn over by RummyGameCanvas/GameScene/CardHandler/CardDeck/Group"),
        new("*", "outside its rect", "RummyGameCanvas/GameScene/CardDistributor/DealRow", "the deal's cards in flight (see above)"),
        new("*", "texts overlap", "RummyGameCanvas/GameScene/CardDistributor/DealRow", "the deal's cards in flight (see above)"),
        new("*", "low contrast", "RummyGameCanvas/GameScene/CardDistributor/DealRow", "the deal's cards in flight: a face turning over shows its ink on the table's green (see above)"),
    ];

    /// <summary>Still open: each entry goes with its fix.</summary>
    private static readonly Entry[] Open =
    [
        new("*", "low contrast", "Canvas/SafeArea/WaitingPageOnline/", "open (ContestListingScene.cs): the waiting room's start label and seat letters"),
        new("*", "low contrast", "Canvas/QuizLobby/", "open (QuizLobbyScene.cs): \"Win big every day\" on its banner"),
        new("*", "too small", "LudoBoardCanvas/GameScene/", "open (LudoBoardScene.cs): sound switch, version, dice and skip marks under 14 px"),
        new("*", "low contrast", "LudoBoardCanvas/", "open (LudoBoardScene.cs): red skip texts and marks, the final's scores"),
        new("*", "too small", "Canvas/SafeArea/GameScene/", "open (snakes/firstversion/SnakeAndLadderScene.cs): tile numbers, card marks, captions under 14 px"),
        new("*", "low contrast", "Canvas/SafeArea/GameScene/", "open (snakes/firstversion/SnakeAndLadderScene.cs): pawn numbers and hidden power cards"),
        new("*", "control covered", "Canvas/SafeArea/GameScene/Board/Squares/", "open (snakes/firstversion/SnakeAndLadderScene.cs): the pawn chooser leaves the board's squares tappable around it"),
        new("*", "control covered", "Canvas/SafeArea/ChoosePawnPanel", "open (snakes/firstversion/SnakeAndLadderScene.cs): the chooser's backdrop under its copies"),
        new("*", "low contrast", "SnakeBoardCanvas/ResultPanel/Card/Row", "open: the result rows' red Exit and Skips (a colour the result test pins) and the trophy's rank"),
        new("*", "button without label", "QuizGameHandler/Option", "open: the four answer buttons are shown blank before the question arrives"),
        new("*", "low contrast", "SpinWheelCanvas/", "open: white \"2X\" on orange, the result's game id"),
        new("*", "low contrast", "WinnersPanel/List/Content/WinnerRow", "open: a winner's coins in bronze on brown"),
    ];

    public static List<Finding> Filter(string scene, IEnumerable<Finding> findings) =>
        findings.Where(f => !Deliberate.Concat(Open).Any(e => (e.Scene == "*" || e.Scene == scene) && e.Rule == f.Rule
            && f.Path.Contains(e.PathFragment, StringComparison.Ordinal) && f.Detail.Contains(e.DetailFragment, StringComparison.Ordinal))).ToList();
}
