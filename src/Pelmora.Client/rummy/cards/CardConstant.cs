/// <summary>Texts the Rummy hand uses by name: suits, meld labels and object-name markers.</summary>
public static class CardConstant
{
    public const string Club = "club";
    public const string Spade = "spade";
    public const string Dimond = "diamond";
    public const string Heart = "heart";
    public const string Joker = "joker";
    public const string PureSequence = "Pure Sequence";
    public const string ImpureSequence = "Sequence";
    public const string Set = "Set";
    public const string Invalid = "Invalid";
    public const string Jokers = "Jokers";
    public const string OpenDeck = "-Deck";
    public const string MovingObject = "Moving Object";
}

/// <summary>Declared beside the card records; nothing in the hand uses it.</summary>
public class CardDetails
{
    public int cardType;
    public int cardNumber;
}

namespace Rummy
{
    /// <summary>The four suits; the number indexes the face table and the set test's seen-suit flags.</summary>
    public enum AllCardTypes
    {
        club = 0,
        diamond = 1,
        heart = 2,
        spade = 3,
    }
}
