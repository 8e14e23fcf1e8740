/*
 * Checks the drawn result of the lobby rather than its state, in a portrait window of fixed size.
 * Shown builds the scene and passes a made-up list straight to Apply, so no server answer is
 * needed, and runs the engine long enough for the layout to settle. The tests then compare the
 * cards' world rectangles, or read the text runs and what lies behind them from the host's
 * renderer.
 */
using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>What the quiz lobby draws in the 540×960 window: any number of upcoming quizzes apart in the scrolling column, a Join label that reads on its button.</summary>
[Collection("Engine")]
public sealed class QuizLobbyLegibilityTests : SteppedEngineTest, IDisposable
{
    public QuizLobbyLegibilityTests()
    {
        AppSettings.Current = AppSettings.FromJson("{\"Client\":{\"QuizServer\":{\"Production\":\"http://127.0.0.1:9\"}}}", new Dictionary<string, string?>());
        host.SetScreenSize(540, 960);
    }

    public void Dispose()
    {
        AppSettings.Current = new AppSettings();
        GamesAssistant.gameID = 0;
    }

    private static global::Quiz.MatchContest Contest(string cid) => new() { cid = cid, cn = "Quiz " + cid };

    /// <summary>
    /// The first run lets the scene start before the list is applied, and the second lets the new
    /// cards be laid out and drawn; rectangles read earlier might not be final. joined and most
    /// decide whether the main contest is full.
    /// </summary>
    private QuizContestListing Shown(int upcoming, int joined = 0, int most = 0)
    {
        var listing = QuizLobbyScene.Build();
        Run(0.2);
        listing.Apply(new SubContestquiz<global::Quiz.Listing>
        {
            statusCode = 200,
            data = new global::Quiz.Listing
            {
                match_contest = new global::Quiz.MatchContest { cid = "main", cn = "Main", total_joined = joined, MaxUsers = most },
                megaContestList = [.. Enumerable.Range(1, upcoming).Select(i => Contest("u" + i))],
                freeContestList = [Contest("free")],
            },
        });
        Run(0.3);
        return listing;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(10)]
    public void Upcoming_cards_stand_apart_in_rows_of_the_scrolling_column_above_the_free_cards(int upcoming)
    {
        var listing = Shown(upcoming);
        var cards = listing.CurrentQuizParent!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => ((RectTransform)c).WorldRect).ToList();
        Assert.Equal(upcoming, cards.Count);
        // Compares each pair once, so 10 cards make 45 comparisons and two cards that are not
        // neighbours are caught as well.
        for (var i = 0; i < cards.Count; i++)
            for (var j = i + 1; j < cards.Count; j++)
                Assert.False(cards[i].Overlaps(cards[j]), $"upcoming cards {i} {cards[i]} and {j} {cards[j]} overlap");
        // The free cards follow the last row (y up: below means lower).
        var free = listing.freeContestObj!.RectTransform().WorldRect;
        Assert.All(cards, card => Assert.True(card.YMin >= free.YMax, $"card {card} reaches into the free cards {free}"));
        Assert.NotNull(listing.scrollView);
        Assert.True(listing.scrollView!.Vertical && !listing.scrollView.Horizontal);
        // Being inside the scroll view's content is what lets a long list move; cards placed
        // beside it would stay put.
        Assert.True(listing.CurrentQuizParent.IsChildOf(listing.scrollView.Content!));
    }

    [Theory]
    [InlineData(3, 100)] // open: yellow
    [InlineData(100, 100)] // full: lowered red
    public void The_join_label_reads_on_its_button_open_or_full(int joined, int most)
    {
        // One upcoming card is enough, as only the main button matters here. 100 joined of 100
        // makes the contest full, 3 of 100 leaves it open.
        Shown(1, joined, most);
        // Single requires exactly one drawn run reading JOIN, so a hidden label or a second one
        // fails before the contrast is measured.
        var join = DrawnRuns.Of(host.Renderer).Single(r => r.Text == "JOIN");
        var contrast = DrawnRuns.Contrast(join.Color, DrawnRuns.Behind(host.Renderer, join));
        Assert.True(contrast >= 4.5, $"{join} ({join.Color}) has a contrast of {contrast:0.00}:1 on {DrawnRuns.Behind(host.Renderer, join)}");
    }
}
