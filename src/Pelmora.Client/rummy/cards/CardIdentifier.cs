using System.Globalization;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// One card on the Rummy table: the server's identity and face data, its layout rectangle, its face
/// image and its joker marker.
/// </summary>
public class CardIdentifier : Component
{
    public string Id = "";
    public string Suit = "";
    public string Rank = "";
    public string Value = "";
    public bool IsWildCard;
    public RectTransform? _rectTransform;
    public Image? _Image;
    public Image? _JokerImage;

    /// <summary>The rank number of <see cref="Rank"/> (0 when the text is not a rank).</summary>
    public int RankCheck => RankToInt(Rank);

    public static int RankToInt(string? rank) => Rummy.MeldDetect.RankToInt(rank);

    /// <summary>
    /// The object name of a card: the suit text, a hyphen and the rank number (heart-12); a card outside the
    /// suit and rank model gets null and keeps its name.
    /// </summary>
    public static string? ObjectNameOf(string? suit, string? rank)
    {
        var n = RankToInt(rank);
        if (!Rummy.CardRefernce.TryParseSuit(suit, out _) || n == 0) return null;
        return suit + "-" + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes a server card: name, identity, face from <paramref name="faces"/> and the joker marker. A card
    /// outside the four suits and thirteen ranks (a printed joker) is logged and gets no face.
    /// </summary>
    public void SetCard(Rummy.Matchmaking.CardInfo? card, Rummy.CardRefernce? faces)
    {
        if (card is null)
        {
            Utility.myLogWarning("A card without its data; the card object is left as it was");
            return;
        }
        Id = card.id ?? "";
        Suit = card.suit ?? "";
        Rank = card.rank ?? "";
        IsWildCard = card.isWildCard;
        Value = card.value.ToString(CultureInfo.InvariantCulture);
        var name = ObjectNameOf(card.suit, card.rank);
        if (name is null) Utility.myLogWarning("Card outside the suits and ranks: " + Id);
        else if (GameObject is not null) GameObject.Name = name;
        // The skin's face, or none: the card then draws its own rank and suit instead of keeping the picture of
        // whatever card (or back) this object showed before.
        if (_Image) _Image!.Sprite = faces?.FaceOf(Suit, RankCheck);
        SetJokerMarker(faces);
    }

    private void SetJokerMarker(Rummy.CardRefernce? faces)
    {
        if (!_JokerImage) return;
        if (IsWildCard)
        {
            if (_JokerImage!.Sprite is null) _JokerImage.Sprite = faces?.JokerSprite();
            _JokerImage.Enabled = true;
            _JokerImage.GameObject.SetActive(true);
        }
        else
        {
            _JokerImage!.Sprite = null;
            _JokerImage.Enabled = false;
        }
    }

    /// <summary>A card lying on the open deck or the finish slot: "-Deck" after its hand name.</summary>
    public void MarkAsDeckCard()
    {
        if (GameObject is not null && !GameObject.Name.EndsWith(CardConstant.OpenDeck, StringComparison.Ordinal))
            GameObject.Name += CardConstant.OpenDeck;
    }
}
