using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;

namespace Rummy;

/// <summary>One group of the hand as it travels to the game server.</summary>
public class CardMelds
{
    public int meldLocation;
    public string meldType = "";
    public List<string> cards = [];
}

/// <summary>The hand's groups, all of them, empty ones included.</summary>
public class AllMeldsList
{
    public List<CardMelds> melds = [];

    private const string Holder = "{\"melds\":";

    /// <summary>
    /// The meld text sent in "syncMelds" and "declare": the JSON array that is the value of <c>melds</c>, keys in
    /// the order meldLocation, meldType, cards, without blanks.
    /// </summary>
    public string ToMeldText() => MeldText(Json.Serialize(this));

    /// <summary>The holder's JSON text without its last character and without the text {"melds":.</summary>
    public static string MeldText(string holderJson) =>
        holderJson.Length == 0 ? "" : holderJson[..^1].Replace(Holder, "", StringComparison.Ordinal);
}

/// <summary>The classification bench's four slots, filled with the valid groups only.</summary>
public class AllMeldsArray
{
    public CardMelds?[] melds = new CardMelds?[4];

    public string ToMeldText() => AllMeldsList.MeldText(Json.Serialize(this));
}

/// <summary>One suit's cards in rank order, during the suit sort.</summary>
public class CardIdentifierNew
{
    public string Suit = "";
    public List<CardIdentifier> Rank = [];
}

/// <summary>Declared beside the card records; nothing in the hand uses it.</summary>
public class MeldCards
{
    public List<Matchmaking.CardInfo> AllCards = [];
}

/// <summary>
/// One group of the hand: its label and points, and its container, whose card objects in on-screen order are
/// the group's cards. The other screen references belong to the hand's layout.
/// </summary>
public partial class CardGroups
{
    public string PoolType = CardConstant.Invalid;
    public int Score;
    public GameObject? Container;

    /// <summary>The container's position among its siblings; hidden empty groups keep their slots.</summary>
    public int MeldLocation => Container is { } c ? c.Transform.GetSiblingIndex() : 0;

    /// <summary>The group's cards left to right; the drag proxy ("Moving Object") is never a card of a group.</summary>
    public List<CardIdentifier> CardsInOrder() => CardsInOrder([]);

    /// <summary>The same cards written into <paramref name="cards"/> (cleared first): per-frame callers keep one list.</summary>
    public List<CardIdentifier> CardsInOrder(List<CardIdentifier> cards)
    {
        cards.Clear();
        if (Container is not { } c) return cards;
        foreach (var child in c.Transform.Children)
        {
            if (child.GameObject.Name == CardConstant.MovingObject) continue;
            if (child.GameObject.GetComponent<CardIdentifier>() is { } card) cards.Add(card);
        }
        return cards;
    }
}
