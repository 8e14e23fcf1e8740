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
        new("*", "text covered", "/Moving Object/", "the card being moved (see above) under the cards it passes"),
        new("*", "outside its rect", "RummyGameCanvas/GameScene/CardDistributor/DealRow", "the deal's cards in flight (see above)"),
        new("*", "texts overlap", "RummyGameCanvas/GameScene/CardDistributor/DealRow", "the deal's cards in flight (see above)"),
        new("*", "texts overlap", "RummyGameCanvas/GameScene/SeatRow/", "the deal's cards in flight pass over the seats' names on their way to the hands (see above)",
            DetailFragment: "RummyGameCanvas/GameScene/CardDistributor/DealRow/"),
        new("*", "low contrast", "RummyGameCanvas/GameScene/CardDistributor/DealRow", "the deal's cards in flight: a face turning over shows its ink on the table's green (see above)"),
    ];

    /// <summary>Still open: each entry goes with its fix.</summary>
    private static readonly Entry[] Open =
    [
    ];

    public static List<Finding> Filter(string scene, IEnumerable<Finding> findings) =>
        findings.Where(f => !Deliberate.Concat(Open).Any(e => (e.Scene == "*" || e.Scene == scene) && e.Rule == f.Rule
            && f.Path.Contains(e.PathFragment, StringComparison.Ordinal) && f.Detail.Contains(e.DetailFragment, StringComparison.Ordinal))).ToList();
}
