using Rummy.Matchmaking;

namespace Rummy;

// What the table's end asks of the hand.
public partial class CardHandler
{
    /// <summary>The open-deck pile as the server last sent it, top card first; null until a record carried it.</summary>
    public List<CardInfo>? DroppedDeck;

    /// <summary>A "skipTurn" came; nothing reads it.</summary>
    public bool skipTurnReceived;

    private static void Note(string op, params object?[] args) => TableCalls.Note(nameof(CardHandler), op, args);

    /// <summary>The finish slot's copy of the wild-card indicator takes the face of <paramref name="card"/>.</summary>
    public void ShowWildFinishCard(CardInfo card)
    {
        Note(nameof(ShowWildFinishCard), card);
        WildCardInfo = card;
        if (WildFinishCard is null || CardRefernce is null) return;
        WildFinishCard.GameObject.GetComponentInParent<CardIdentifier>()?.GameObject.SetActive(true);
        RummyScene.ShowOn(WildFinishCard, card, CardRefernce);
    }
}
