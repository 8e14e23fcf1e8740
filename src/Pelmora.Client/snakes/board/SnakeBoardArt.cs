using Pelmora.Platform.Rendering;
using ServerLudo;

namespace NewSnakeAndLadder;

/// <summary>
/// The pictures the Snake and Ladder boards draw for themselves, on the Ludo board's drawn pieces: seat
/// colours, discs, rings and pawn discs, dice faces with pips, and eleven tumbling frames for a rolling dice.
/// </summary>
public static class SnakeBoardArt
{
    public const int RollingFrameCount = 11;

    public static readonly Color Paper = Color.FromBytes(250, 246, 236);
    public static readonly Color Ink = Color.FromBytes(30, 30, 40);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.65f);
    public static readonly Color Card = Color.FromBytes(40, 52, 96);
    public static readonly Color ButtonColor = Color.FromBytes(70, 90, 160);
    public static readonly Color SnakeColor = Color.FromBytes(60, 150, 60);
    public static readonly Color SnakeHeadColor = Color.FromBytes(200, 40, 40);
    public static readonly Color LadderColor = Color.FromBytes(150, 95, 40);

    /// <summary>The colour of a pawn colour group (Red 1, Green 2, Yellow 3, Blue 4).</summary>
    public static Color OfColour(int colorGroup) => LudoBoardArt.OfSeat(colorGroup - 1);

    public static Color Light(Color c) => LudoBoardArt.Light(c);

    public static Sprite Disc(Color color, string name) => LudoBoardArt.Disc(color, name);

    public static Sprite Ring(Color color, float thickness, string name) => LudoBoardArt.Ring(color, thickness, name);

    public static Sprite PawnDisc(Color color, string name) => LudoBoardArt.Pawn(color, name);

    /// <summary>Faces 1 to 6 (value v at index v - 1).</summary>
    public static Sprite[] DiceFaces() => [.. Enumerable.Range(1, 6).Select(v => LudoBoardArt.DiceFace(v, 0f, "sl-dice-" + v))];

    /// <summary>Rolling frames: faces in a tumbling order, each tilted a little further than the one before.</summary>
    public static Sprite[] RollingFrames()
    {
        int[] order = [3, 5, 2, 6, 1, 4, 2, 5, 3, 6, 1];
        return [.. order.Select((v, i) => LudoBoardArt.DiceFace(v, 0.3f * i, "sl-dice-roll-" + i))];
    }
}
