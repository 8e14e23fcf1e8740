/*
 * Checks the card handler's labels, points and hand totals against the expectations in
 * meld-table.json, and checks the meld text character by character. Table reads the JSON, Cards
 * turns each array of short card texts into card objects through Card, and the tests compare the
 * results with the values stored beside the cards. Card is also used by the push dispatcher tests
 * to build their hands.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Pelmora.Client.Tests.LocalPlatform;
using Rummy;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// The meld rules on the table of real hands the game server's referee is tested against too
/// (local-platform/rummy/test/meld-table.json): labels, points, hand totals; and the meld text.
/// </summary>
public sealed partial class MeldTableTests
{
    private static readonly Dictionary<char, string> Suits = new() { ['c'] = "club", ['d'] = "diamond", ['h'] = "heart", ['s'] = "spade" };

    /// <summary>
    /// Optional star for a wild card, optional one-digit deck with a colon, then rank and suit
    /// letter; the anchors refuse any extra text.
    /// </summary>
    [GeneratedRegex(@"^(\*)?(?:(\d):)?(A|[2-9]|10|J|Q|K)([cdhs])$")]
    private static partial Regex CardText();

    /// <summary>
    /// "*2:10h" gives the Id "2 - heart - 10" with IsWildCard true; "Ah" has no deck and gives "1 -
    /// heart - A". The printed joker "X" is answered before the pattern, which has no such rank.
    /// </summary>
    internal static CardIdentifier Card(string text)
    {
        if (text == "X") return new CardIdentifier { Id = "1 - joker - X", Suit = CardConstant.Joker, Rank = "X" };
        var m = CardText().Match(text);
        Assert.True(m.Success, "not a card: " + text);
        var deck = m.Groups[2].Success ? m.Groups[2].Value : "1";
        var suit = Suits[m.Groups[4].Value[0]];
        return new CardIdentifier { Id = $"{deck} - {suit} - {m.Groups[3].Value}", Suit = suit, Rank = m.Groups[3].Value, IsWildCard = m.Groups[1].Success };
    }

    private static JsonElement Table()
    {
        var path = Path.Combine(LocalPlatformFixture.Directory, "rummy", "test", "meld-table.json");
        // The returned element reads from its document, so the document has to stay undisposed
        // while callers walk the table.
        return JsonDocument.Parse(File.ReadAllText(path)).RootElement;
    }

    private static List<CardIdentifier> Cards(JsonElement group) => group.EnumerateArray().Select(c => Card(c.GetString()!)).ToList();

    [Fact]
    public void Every_group_gets_its_label_and_points_and_no_test_changes_its_list()
    {
        var hand = new CardHandler();
        foreach (var g in Table().GetProperty("groups").EnumerateArray())
        {
            var cards = Cards(g.GetProperty("cards"));
            // A second list over the same card objects: the comparison below notices cards added,
            // removed or reordered, not a changed field of a card.
            var before = cards.ToList();
            var name = string.Join(' ', g.GetProperty("cards").EnumerateArray().Select(c => c.GetString()));
            Assert.True(g.GetProperty("label").GetString() == hand.LabelOf(cards), name + " labelled " + hand.LabelOf(cards));
            Assert.True(g.GetProperty("score").GetInt32() == hand.GroupScore(cards), name + " scored " + hand.GroupScore(cards));
            // The answers are dropped on purpose, since only the effect on the list is checked
            // here.
            foreach (var test in new Func<List<CardIdentifier>, bool>[] { hand.IsRealSequence, hand.IsSequence, hand.IsSet, hand.IsJokers }) test(cards);
            Assert.Equal(before, cards);
        }
        // The printed joker is kept out of its group's meld with a warning, nothing thrown.
        Assert.Contains(LogCreator.Instance.AllLogs, l => (l.LM ?? "").Contains("outside the suits and ranks", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_hand_gets_its_total()
    {
        var hand = new CardHandler();
        foreach (var h in Table().GetProperty("hands").EnumerateArray())
        {
            // Evaluated lazily: each group is labelled and scored while HandTotal walks the pairs.
            var groups = h.GetProperty("groups").EnumerateArray().Select(Cards).Select(c => (hand.LabelOf(c), hand.GroupScore(c)));
            Assert.True(h.GetProperty("total").GetInt32() == CardHandler.HandTotal(groups), h.GetProperty("about").GetString());
        }
    }

    /// <summary>
    /// An ace is worth 10 points yet has rank number 1. The joker "X", the unknown "14" and the
    /// empty rank give 0 for both.
    /// </summary>
    [Theory]
    [InlineData("A", 10, 1)]
    [InlineData("J", 10, 11)]
    [InlineData("Q", 10, 12)]
    [InlineData("K", 10, 13)]
    [InlineData("2", 2, 2)]
    [InlineData("10", 10, 10)]
    [InlineData("X", 0, 0)]
    [InlineData("14", 0, 0)]
    [InlineData("", 0, 0)]
    public void Card_points_and_rank_numbers(string rank, int points, int number)
    {
        Assert.Equal(points, new CardHandler().GetCardScore(rank));
        Assert.Equal(number, MeldDetect.RankToInt(rank));
    }

    [Fact]
    public void The_meld_text_keeps_key_order_without_blanks_and_lists_empty_groups()
    {
        var list = new AllMeldsList();
        list.melds.Add(new CardMelds { meldLocation = 0, meldType = CardConstant.PureSequence, cards = ["1 - spade - Q", "1 - spade - K", "2 - spade - A"] });
        list.melds.Add(new CardMelds { meldLocation = 2, meldType = CardConstant.Invalid });
        // Compared as one exact string, so a renamed key, another key order, a blank or a dropped
        // empty "cards" array fails.
        Assert.Equal(
            "[{\"meldLocation\":0,\"meldType\":\"Pure Sequence\",\"cards\":[\"1 - spade - Q\",\"1 - spade - K\",\"2 - spade - A\"]}," +
            "{\"meldLocation\":2,\"meldType\":\"Invalid\",\"cards\":[]}]",
            list.ToMeldText());
        Assert.Equal("[]", new AllMeldsList().ToMeldText());
    }
}
