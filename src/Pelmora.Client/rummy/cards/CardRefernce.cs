using System.Globalization;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Rummy;

/// <summary>Where the card faces come from: the Rummy skin, which hands out sprites by exact name.</summary>
public interface ISpriteSource
{
    Sprite? GetSprite(string name);
}

/// <summary>One suit's faces, indexed by rank number minus one.</summary>
public class CardType
{
    public Sprite?[] Cards = new Sprite?[13];
}

/// <summary>
/// The card faces of the table: one array per suit (indexed by <see cref="AllCardTypes"/>), each indexed by
/// rank number minus one, and the small joker mark.
/// </summary>
public class CardRefernce : Component
{
    public const string JokerSpriteName = "ic_joker";

    public CardType[] AllCards = [new(), new(), new(), new()];
    public Sprite? MiniJoker;
    public ISpriteSource? ImageGetter;

    /// <summary>The table screen is landscape.</summary>
    protected override void Start() => NativeFunction.EnableLandscape();

    /// <summary>
    /// Fills every slot from the skin (club1 … spade13); a slot whose sprite the skin lacks keeps its face.
    /// The joker mark becomes "ic_joker".
    /// </summary>
    public void LoadAllCards()
    {
        if (ImageGetter is not { } skin) return;
        foreach (AllCardTypes suit in Enum.GetValues<AllCardTypes>())
        {
            var faces = AllCards[(int)suit].Cards;
            for (var j = 0; j < faces.Length; j++)
            {
                var sprite = skin.GetSprite(suit + (j + 1).ToString(CultureInfo.InvariantCulture));
                if (sprite is not null) faces[j] = sprite;
            }
        }
        MiniJoker = skin.GetSprite(JokerSpriteName) ?? MiniJoker;
    }

    /// <summary>The face of a suit text and a rank number, or null outside the model.</summary>
    public Sprite? FaceOf(string? suit, int rank)
    {
        if (!TryParseSuit(suit, out var s) || rank < 1) return null;
        var faces = AllCards.Length > (int)s ? AllCards[(int)s]?.Cards : null;
        return faces is not null && rank <= faces.Length ? faces[rank - 1] : null;
    }

    /// <summary>The joker mark, fetched from the skin once and then kept.</summary>
    public Sprite? JokerSprite() => MiniJoker ??= ImageGetter?.GetSprite(JokerSpriteName);

    /// <summary>A suit text to its number by an exact, case-sensitive match of the member name.</summary>
    public static bool TryParseSuit(string? suit, out AllCardTypes value)
    {
        value = default;
        switch (suit)
        {
            case CardConstant.Club: value = AllCardTypes.club; return true;
            case CardConstant.Dimond: value = AllCardTypes.diamond; return true;
            case CardConstant.Heart: value = AllCardTypes.heart; return true;
            case CardConstant.Spade: value = AllCardTypes.spade; return true;
            default: return false;
        }
    }
}
