using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Rummy;

/// <summary>
/// The Rummy table's own drawn look (no art is shipped): the skin's names with a drawn fallback each, and the
/// card face drawn as rank and suit sign wherever the skin brings no face.
/// </summary>
public static class RummyArt
{
    public static readonly Color Felt = Color.FromBytes(18, 92, 58);
    public static readonly Color FeltDark = Color.FromBytes(12, 64, 42);
    public static readonly Color Paper = Color.FromBytes(252, 250, 244);
    public static readonly Color RedSuit = Color.FromBytes(200, 24, 36);
    public static readonly Color BlackSuit = Color.FromBytes(24, 24, 32);
    public static readonly Color Gold = Color.FromBytes(245, 190, 40);

    /// <summary>The faces' names in the skin: the suit text and the rank number (heart12).</summary>
    public static IEnumerable<string> FaceNames() =>
        Enum.GetValues<AllCardTypes>().SelectMany(s => Enumerable.Range(1, 13).Select(r => s + r.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public const string CardBack = "card_background";

    /// <summary>Every other name the table, its menu and the real-money menu ask the skin for.</summary>
    public static readonly string[] OtherNames =
    [
        CardBack, CardRefernce.JokerSpriteName, "strip_valid", "strip_invalid", "strip_need_one_valid",
        "sound_on", "sound_off", "vibration_on", "vibration_off", "active_howtoplay", "inactive_howtoplay",
        "rummy_cashgames_disabled", "rummy_tournament_disabled", "rummy_practice_disabled", "rummy_playwithfriencds_disabled",
        "rummy_pointsrummy_disabled", "rummy_poolrummy_disabled", "rummy_dealsrummy", "rummy_rasierummy", "rummy_gray_btn",
    ];

    /// <summary>The drawn stand-in of a skin sprite; faces have none (their card draws rank and suit itself).</summary>
    public static Sprite? Fallback(string name) => name switch
    {
        CardBack => Back(),
        CardRefernce.JokerSpriteName => ServerLudo.LudoBoardArt.Star(Gold, "rummy-" + name),
        "strip_valid" => Solid(HandLayout.ColorGreen, name),
        "strip_invalid" => Solid(HandLayout.ColorRed, name),
        "strip_need_one_valid" => Solid(HandLayout.ColorDarkYellow, name),
        "sound_on" or "vibration_on" or "active_howtoplay" => OverlayArt.Disc(64, SwitchOn, "rummy-" + name),
        "sound_off" or "vibration_off" or "inactive_howtoplay" => OverlayArt.Disc(64, SwitchOff, "rummy-" + name),
        _ when name.StartsWith("rummy_", StringComparison.Ordinal) => Solid(Color.FromBytes(110, 110, 120), name),
        _ => null,
    };

    /// <summary>The drawn faces of a switch or tab that is on, and of one that is off.</summary>
    public static readonly Color SwitchOn = Color.FromBytes(40, 170, 90);
    public static readonly Color SwitchOff = Color.FromBytes(120, 120, 130);

    public static Sprite Solid(Color color, string name) => Sprite.FromTexture(Texture2D.Solid(8, 8, color), 100f, "rummy-" + name);

    public static readonly Color Avatar = Color.FromBytes(70, 100, 170);
    public static readonly Color BackDark = Color.FromBytes(170, 20, 34);
    public static readonly Color BackLight = Color.FromBytes(210, 50, 60);

    /// <summary>A card back: a red lattice inside a white border.</summary>
    public static Sprite Back()
    {
        const int w = 60, h = 84;
        var texture = new Texture2D(w, h) { Name = "rummy-card-back" };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var border = x < 4 || y < 4 || x >= w - 4 || y >= h - 4;
                var lattice = ((x + y) / 6 + (x - y + 120) / 6) % 2 == 0;
                texture.SetPixel(x, y, border ? Paper : lattice ? BackDark : BackLight);
            }
        texture.Apply();
        return Sprite.FromTexture(texture, 100f, "rummy-card-back");
    }

    private static readonly Lazy<Font?> SuitFace = new(() => FontLocator.ForCodepoint(0x2665) is { } path ? Font.FromFile(path) : null);

    /// <summary>A face that has the suit signs (the main face may lack them); none: the text's own face.</summary>
    public static Font? SuitFont => SuitFace.Value;

    public static string SuitSign(string? suit) => suit switch
    {
        CardConstant.Heart => "♥",
        CardConstant.Dimond => "♦",
        CardConstant.Club => "♣",
        CardConstant.Spade => "♠",
        _ => "",
    };

    public static Color SuitColour(string? suit) => suit is CardConstant.Heart or CardConstant.Dimond ? RedSuit : BlackSuit;
}

/// <summary>Draws a card's rank and suit sign while its face image shows no skin face.</summary>
public sealed class CardFaceLook : Component
{
    public CardIdentifier? Card;
    public Text? Rank;
    public Text? Suit;
    public Text? Corner;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (Card?._Image is not { } face) return;
        var drawn = face.Enabled && face.Sprite is null && face.GameObject.ActiveInHierarchy;
        // Each label by itself: an array of the three on every frame of every card would be garbage.
        Colour(Rank, drawn, Card.Suit);
        Colour(Suit, drawn, Card.Suit);
        Colour(Corner, drawn, Card.Suit);
        if (!drawn) return;
        if (Rank is not null) Rank.Value = Card.Rank;
        var sign = RummyArt.SuitSign(Card.Suit);
        if (Suit is not null) Suit.Value = sign;
        if (Corner is not null) Corner.Value = sign;
    }

    private static void Colour(Text? label, bool drawn, string? suit)
    {
        if (label is null) return;
        if (label.GameObject.ActiveSelf != drawn) label.GameObject.SetActive(drawn);
        label.Color = RummyArt.SuitColour(suit);
    }
}
