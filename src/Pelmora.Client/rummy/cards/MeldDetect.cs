using System.Globalization;
using Pelmora.Platform.Scenes;

namespace Rummy;

/// <summary>
/// The meld tests of the Rummy hand, on a group's cards in their on-screen order. No test changes the
/// list it is given: the tests that set the wild cards aside work on a copy. A card outside the four
/// suits and thirteen ranks (a printed joker) is never part of a meld: any group holding one fails every test.
/// </summary>
public class MeldDetect : Component
{
    /// <summary>Slots 1 to 14 (0 unused): the card of rank number k, the ace also in slot 14; rebuilt by each sequence test.</summary>
    public CardIdentifier?[] SetCards = new CardIdentifier?[15];

    /// <summary>"A" 1, "J" 11, "Q" 12, "K" 13, "2" to "10" their number; any other text 0 (no rank).</summary>
    public static int RankToInt(string? rank) => rank switch
    {
        "A" => 1,
        "J" => 11,
        "Q" => 12,
        "K" => 13,
        _ => int.TryParse(rank, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 2 and <= 10 ? n : 0,
    };

    /// <summary>A card inside the suit and rank model.</summary>
    public static bool IsKnownCard(CardIdentifier card) => CardRefernce.TryParseSuit(card.Suit, out _) && RankToInt(card.Rank) != 0;

    public bool IsRealSequence(List<CardIdentifier> cards)
    {
        if (cards.Count < 3 || !AllKnown(cards)) return false;
        if (cards.Select(c => c.Suit).Distinct(StringComparer.Ordinal).Count() > 1) return false;
        if (!FillSlots(cards)) return false;
        var total = cards.Count;
        var left = total;
        var started = false;
        for (var slot = 1; slot <= 14; slot++)
        {
            if (SetCards[slot] is not null)
            {
                left--;
                started = true;
            }
            else if (started && left == 0) break;
            else if (started && left > 0)
            {
                left = total;
                started = false;
            }
        }
        return started && left <= 0;
    }

    public bool IsSequence(List<CardIdentifier> cards)
    {
        if (cards.Count < 3 || !AllKnown(cards)) return false;
        var real = cards.Where(c => !c.IsWildCard).ToList();
        var wild = cards.Count - real.Count;
        if (real.Select(c => c.Suit).Distinct(StringComparer.Ordinal).Count() > 1) return false;
        if (real.Count == 1 && wild == 2) return true;
        if (!FillSlots(real)) return false;
        var total = cards.Count;
        var left = total;
        var free = wild;
        var started = false;
        for (var slot = 1; slot <= 14; slot++)
        {
            if (SetCards[slot] is not null)
            {
                left--;
                started = true;
            }
            else if (started && free > 0)
            {
                free--;
                left--;
            }
            else if (started && left == 0) break;
            else if (started && left > 0)
            {
                left = total;
                free = wild;
                started = false;
            }
        }
        return started && left - free <= 0;
    }

    public bool IsSet(List<CardIdentifier> cards)
    {
        if (cards.Count < 3 || !AllKnown(cards)) return false;
        var real = cards.Where(c => !c.IsWildCard).ToList();
        if (real.Count == 0 || cards.Count > 4) return false;
        var seen = new bool[4];
        foreach (var card in real)
        {
            if (!string.Equals(card.Rank, real[0].Rank, StringComparison.Ordinal)) return false;
            if (!CardRefernce.TryParseSuit(card.Suit, out var suit) || seen[(int)suit]) return false;
            seen[(int)suit] = true;
        }
        return true;
    }

    public bool IsJokers(List<CardIdentifier> cards) => cards.Count > 0 && AllKnown(cards) && cards.All(c => c.IsWildCard);

    /// <summary>The label of a group: the first test that passes, in the hand's order, else "Invalid".</summary>
    public string LabelOf(List<CardIdentifier> cards)
    {
        if (cards.Count > 0 && !AllKnown(cards))
        {
            foreach (var card in cards.Where(c => !IsKnownCard(c)))
                Utility.myLogWarning("Card outside the suits and ranks kept out of every meld: " + card.Id);
            return CardConstant.Invalid;
        }
        if (IsRealSequence(cards)) return CardConstant.PureSequence;
        if (IsSequence(cards)) return CardConstant.ImpureSequence;
        if (IsSet(cards)) return CardConstant.Set;
        if (IsJokers(cards)) return CardConstant.Jokers;
        return CardConstant.Invalid;
    }

    private static bool AllKnown(List<CardIdentifier> cards) => cards.All(IsKnownCard);

    /// <summary>Clears the slots and puts each card at its rank; false when a rank repeats (two decks).</summary>
    private bool FillSlots(List<CardIdentifier> cards)
    {
        Array.Clear(SetCards);
        foreach (var card in cards)
        {
            var r = RankToInt(card.Rank);
            if (SetCards[r] is not null) return false;
            SetCards[r] = card;
            if (r == 1) SetCards[14] = card;
        }
        return true;
    }
}
