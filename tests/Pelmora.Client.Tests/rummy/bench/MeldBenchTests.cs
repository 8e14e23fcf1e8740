/*
 * Checks MeldClasify in two ways. The first tests call its classifying, scoring and bar methods
 * directly on cards built from short texts, without a scene. The others get a running scene from
 * Bench, drag cards with Gesture, and read the outcome through Hand, which gives the groups as
 * they lie on screen, and Bars, which gives the labels in pool order. The current engine and
 * LogCreator.Instance are shared by the whole process, so each scene test sets both anew, and the
 * class runs in the "Engine" collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Startup;
using Rummy;
using static Pelmora.Client.Tests.Rummy.HandPointerTests;

namespace Pelmora.Client.Tests.Rummy.Bench;

/// <summary>
/// The meld bench beside the game's hand on the game's table of hands (local-platform/rummy/test/meld-table.json):
/// the same label for every group but the two the bench's order changes, and its own points; then the bench
/// itself on the headless host, its bars and the finger's drags.
/// </summary>
[Collection("Engine")]
public sealed class MeldBenchTests
{
    private static IEnumerable<JsonElement> TableGroups()
    {
        var path = Path.Combine(LocalPlatformFixture.Directory, "rummy", "test", "meld-table.json");
        // The elements read from their JsonDocument and fail once it is disposed, so the document
        // is left undisposed while callers use them.
        return JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("groups").EnumerateArray().ToList();
    }

    private static List<CardIdentifier> Cards(params string[] texts) => texts.Select(MeldTableTests.Card).ToList();

    [Fact]
    public void On_the_games_table_only_one_real_card_with_two_or_three_wild_ones_and_wild_ones_alone_are_labelled_otherwise()
    {
        var bench = new MeldClasify();
        var differing = 0;
        foreach (var g in TableGroups())
        {
            var texts = g.GetProperty("cards").EnumerateArray().Select(c => c.GetString()!).ToArray();
            var cards = Cards(texts);
            var game = g.GetProperty("label").GetString();
            var label = bench.ClassifyGroup(cards);
            var wild = cards.Count(c => c.IsWildCard);
            // The pair is (real cards, wild cards). 9c with two wild twos is (1, 2) and expects
            // Set; three wild cards alone are (0, 3) and expect Invalid; every other mix expects
            // the game's own label.
            var expected = (cards.Count - wild, wild) switch
            {
                (1, 2 or 3) => CardConstant.Set, // the game: "Sequence"
                (0, > 0) => CardConstant.Invalid, // the game: "Jokers"
                _ => game,
            };
            if (expected != game) differing++;
            var name = string.Join(' ', texts);
            Assert.True(expected == label, $"{name}: the bench says {label}, the game {game}");
            // Valid groups cost nothing; the rest every card at its printed value, wild ones too, without the game's cap.
            var printed = cards.Sum(c => MeldClasify.GetCardScore(c.Rank));
            Assert.True(MeldClasify.ScoreOf(label, printed) == (MeldClasify.IsValid(label) ? 0 : printed), name);
            Assert.Equal(cards.Select(c => c.Id), texts.Select(MeldTableTests.Card).Select(c => c.Id)); // no test changed the list
        }
        // Pins how many rows take one of the two special cases with a changed label, so the test
        // can't pass on a table that lacks them. Adding such a row to the JSON means changing this
        // number.
        Assert.Equal(4, differing);
    }

    /// <summary>
    /// The points are sums of printed values with ten for each face card: 2 + 5 + 10 = 17 for the
    /// three wild cards, and six face cards, three tens and a five give 60 + 30 + 5 = 95. The bar
    /// text shows points for Invalid alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "9c", "*2h", "*2s" }, "Set", 0, "Set")]
    [InlineData(new[] { "*2h", "*5s", "*Kd" }, "Invalid", 17, "Invalid(17)")] // wild cards alone at their printed value
    [InlineData(new[] { "Kh", "Qs", "Jd", "Kc", "Qd", "Jh", "10c", "10h", "10s", "5h" }, "Invalid", 95, "Invalid(95)")] // the game's hand caps it at 80
    [InlineData(new[] { "4h", "*5h", "6h" }, "Pure Sequence", 0, "Pure Sequence")]
    [InlineData(new[] { "7h", "7s", "*2d" }, "Set", 0, "Set")]
    public void Labels_points_and_bar_texts(string[] texts, string label, int score, string bar)
    {
        var bench = new MeldClasify();
        var cards = Cards(texts);
        Assert.Equal(label, bench.ClassifyGroup(cards));
        Assert.Equal(score, MeldClasify.ScoreOf(label, MeldClasify.SumOf(cards)));
        Assert.Equal(bar, MeldClasify.BarText(label, score));
    }

    [Fact]
    public void Bar_colours_green_for_pure_the_red_and_yellow_sum_for_sequences_and_sets_red_otherwise()
    {
        Assert.Equal((0f, 1f, 0f, 1f), Rgba(MeldClasify.BarColour(CardConstant.PureSequence)));
        // Red (1, 0, 0, 1) plus yellow (1, 235/255, 4/255, 1) without clamping, which is why red
        // and alpha are 2.
        Assert.Equal((2f, 235f / 255f, 4f / 255f, 2f), Rgba(MeldClasify.BarColour(CardConstant.Set)));
        Assert.Equal(MeldClasify.BarColour(CardConstant.Set), MeldClasify.BarColour(CardConstant.ImpureSequence));
        Assert.Equal((1f, 0f, 0f, 1f), Rgba(MeldClasify.BarColour(CardConstant.Invalid)));
    }

    private static (float, float, float, float) Rgba(Pelmora.Platform.Rendering.Color c) => (c.R, c.G, c.B, c.A);

    // ---- the bench on the headless host

    private static (HeadlessHost host, MeldClasify bench) Bench(string[][]? dealt = null)
    {
        // The engine is made current and the log replaced before the scene is built, so the build
        // runs on this host and AllLogs holds entries of this test alone.
        var host = new HeadlessHost(2340, 1080);
        host.Engine.MakeCurrent();
        LogCreator.Instance = new LogCreator();
        var bench = MeldBenchScene.Build(dealt);
        host.StepFrames(3);
        return (host, bench);
    }

    /// <summary>Each group's bar text, "-" where the bar is hidden.</summary>
    private static string[] Bars(MeldClasify bench) =>
        bench.AllCardsPool.Select(g => g.IndicatorImage!.GameObject.ActiveSelf ? g.TypeText!.Value : "-").ToArray();

    /// <summary>
    /// Groups come in order of MeldLocation and inactive ones are left out, so an index here need
    /// not match one in AllCardsPool or Bars. A card reads as its rank and the first letter of its
    /// suit, such as "4h".
    /// </summary>
    private static string[][] Hand(MeldClasify bench) =>
        bench.AllCardsPool.Where(g => g.Container!.ActiveSelf).OrderBy(g => g.MeldLocation)
            .Select(g => g.CardsInOrder().Select(c => c.Rank + c.Suit[0]).ToArray()).ToArray();

    [Fact]
    public void The_dealt_hand_is_laid_out_labelled_and_scored_with_bars_only_over_three_cards_or_more()
    {
        var (_, bench) = Bench();
        Assert.Equal(["Set", "Pure Sequence", "Set", "Invalid(30)", "-", "-"], Bars(bench));
        // King, queen and jack of mixed suits make 30. The lone 2d scores 2 although its bar is
        // hidden, so the score does not depend on the bar.
        Assert.Equal([0, 0, 0, 30, 2], bench.AllCardsPool.Take(5).Select(g => g.Score));
        Assert.False(bench.AllCardsPool[5].Container!.ActiveSelf);
        Assert.Equal(MeldClasify.ValidColour, bench.AllCardsPool[0].IndicatorImage!.Color);
        Assert.Equal(MeldClasify.PureColour, bench.AllCardsPool[1].IndicatorImage!.Color);
        Assert.Equal(MeldClasify.InvalidColour, bench.AllCardsPool[3].IndicatorImage!.Color);
        // Each card a 3.25th of a card width right of the one before, the first at the group's left edge.
        var cards = bench.AllCardsPool[1].CardsInOrder();
        Assert.Equal(bench.SizeToBe.X / MeldClasify.Overlap, cards[1].RectOrNull()!.AnchoredPosition.X, 2);
        Assert.Equal(0f, cards[0].RectOrNull()!.AnchoredPosition.Y);
        Assert.Equal(["heart-4", "heart-5", "heart-6"], cards.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_card_dragged_onto_another_groups_card_moves_there_and_both_groups_are_labelled_again()
    {
        var (host, bench) = Bench();
        var king = bench.AllCardsPool[3].CardsInOrder()[0];
        var single = bench.AllCardsPool[4].CardsInOrder()[0];
        var into = single.RectOrNull()!.WorldRect;
        // The drop point lies 15% in from the left edge of the 2d, and the king ends up before it
        // in the group.
        Gesture(host, StripOf(king), new Vector2(into.X + into.Width * 0.15f, into.Center.Y), 20);
        Assert.Equal([["9c", "2h", "2s"], ["4h", "5h", "6h"], ["7s", "7d", "7c"], ["Qs", "Jd"], ["Kh", "2d"]], Hand(bench));
        // Both changed groups now hold two cards, one too few for a bar, yet the one left with
        // queen and jack is still scored again, from 30 to 20.
        Assert.Equal(["Set", "Pure Sequence", "Set", "-", "-", "-"], Bars(bench));
        Assert.Equal(20, bench.AllCardsPool[3].Score);
        Assert.False(bench.Moveable!.GameObject.ActiveSelf);
        Assert.True(king.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A drag has to be both long enough in time and far enough in distance; each gesture here
    /// meets one condition and fails the other.
    /// </summary>
    [Fact]
    public void A_short_press_or_a_quick_slide_leaves_the_card_where_it_was()
    {
        var (host, bench) = Bench();
        var before = Hand(bench);
        var king = bench.AllCardsPool[3].CardsInOrder()[0];
        Gesture(host, StripOf(king), StripOf(king) + new Vector2(2, 0), 30); // long, but it hardly moved
        Gesture(host, StripOf(king), StripOf(bench.AllCardsPool[0].CardsInOrder()[0]), 3); // far, but within 0.15 s
        Assert.Equal(before, Hand(bench));
        // The log started empty, so a "Click" entry shows that a press did reach the bench and was
        // taken as a click.
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "Click");
    }

    [Fact]
    public void A_drop_into_the_hands_free_space_starts_a_new_last_group_unless_six_are_out()
    {
        var (host, bench) = Bench();
        var deck = bench.CardDeck!.WorldRect;
        // A point just inside the deck's right edge, to the right of the last group's cards.
        var free = new Vector2(deck.XMax - 20, deck.Center.Y);
        var king = bench.AllCardsPool[3].CardsInOrder()[0];
        Gesture(host, StripOf(king), free, 20);
        Assert.True(bench.AllCardsPool[5].Container!.ActiveSelf);
        Assert.Equal(["Kh"], Hand(bench)[^1]);

        // Six groups out: no seventh, the card stays in a group of the hand.
        var seven = bench.AllCardsPool[2].CardsInOrder()[0];
        Gesture(host, StripOf(seven), new Vector2(deck.X + 10, deck.Center.Y), 20);
        Assert.Equal(6, bench.GetActivePoolCount());
        // Which group takes the seven is left open; what must hold is that no card is lost or
        // doubled: 3 + 3 + 3 + 2 + 1 + 1 = 13.
        Assert.Equal(13, Hand(bench).Sum(g => g.Length));
    }

    [Fact]
    public void Fewer_cards_than_card_objects_is_a_warning_and_the_rest_keep_their_look()
    {
        var host = new HeadlessHost(2340, 1080);
        host.Engine.MakeCurrent();
        LogCreator.Instance = new LogCreator();
        var bench = MeldBenchScene.Build();
        // Bench is not used here because the list has to change after the build and before the
        // first frame. Ten cards remain for thirteen card objects.
        bench.AllCards.RemoveRange(10, 3);
        bench.AllCards[0].suit = "CLUB";
        bench.AllCards[0].rank = "q";
        host.StepFrames(2);
        Assert.Contains(LogCreator.Instance.AllLogs, l => (l.LM ?? "").Contains("holds 10 cards for 13 card objects", StringComparison.Ordinal));
        // The upper-case suit and lower-case rank set above still resolve: "CLUB" becomes "club"
        // and "q" becomes 12.
        Assert.Equal("club-12", bench.AllCardsPool[0].CardsInOrder()[0].GameObject.Name);
    }
}
