namespace Rummy;

/// <summary>
/// The hand's meld labels, points and meld list. The hand derives from the meld tests; its layout, play and
/// server card sync live in the other parts of this class.
/// </summary>
public partial class CardHandler : MeldDetect
{
    /// <summary>Points of a group and of the shown hand total are capped here.</summary>
    public const int MaxPoints = 80;

    /// <summary>The groups of the hand, in their array order (six on the table screen).</summary>
    public CardGroups[] AllCardsPool = [];

    /// <summary>The hand total of the last labelling, as the score text shows it.</summary>
    public int HandScore;

    /// <summary>Points of a card that is not wild: "A", "J", "Q", "K" 10, the others their number, no rank 0.</summary>
    public int GetCardScore(string? rank) => rank is "A" or "J" or "Q" or "K" ? 10 : RankToInt(rank);

    /// <summary>A group's points: its cards' points (wild cards 0), at most 80.</summary>
    public int GroupScore(IEnumerable<CardIdentifier> cards) =>
        Math.Min(cards.Sum(c => c.IsWildCard ? 0 : GetCardScore(c.Rank)), MaxPoints);

    /// <summary>
    /// The hand total of labelled groups: with a pure sequence and a second sequence only the invalid groups
    /// count, otherwise every group but the pure sequences; at most 80.
    /// </summary>
    public static int HandTotal(IEnumerable<(string label, int score)> groups)
    {
        var list = groups.ToList();
        var pure = list.Any(g => g.label == CardConstant.PureSequence);
        var sequences = list.Count(g => g.label is CardConstant.PureSequence or CardConstant.ImpureSequence);
        var total = pure && sequences >= 2
            ? list.Where(g => g.label == CardConstant.Invalid).Sum(g => g.score)
            : list.Where(g => g.label != CardConstant.PureSequence).Sum(g => g.score);
        return Math.Min(total, MaxPoints);
    }

    /// <summary>
    /// Labels and scores every group; with <paramref name="SendData"/> the meld list goes to the game-server
    /// client, which sends it only when it changed.
    /// </summary>
    public void DetectAllGroups(bool SendData)
    {
        foreach (var group in AllCardsPool)
        {
            var cards = group.CardsInOrder();
            group.PoolType = LabelOf(cards);
            group.Score = GroupScore(cards);
        }
        HandScore = HandTotal(AllCardsPool.Select(g => (g.PoolType, g.Score)));
        if (!SendData) return;
        if (SocketCommunication.Instance is { } client && client.IsActiveAndEnabled) client.SyncMelds(BuildMeldList());
    }

    /// <summary>One meld per group in array order, empty groups included, each at its on-screen position.</summary>
    public AllMeldsList BuildMeldList()
    {
        var list = new AllMeldsList();
        foreach (var group in AllCardsPool)
        {
            list.melds.Add(new CardMelds
            {
                meldLocation = group.MeldLocation,
                meldType = group.PoolType,
                cards = group.CardsInOrder().Select(c => c.Id).ToList(),
            });
        }
        return list;
    }
}
