namespace NewSnakeAndLadder;

/// <summary>A snake from the square of its head down to the square of its tail.</summary>
public readonly record struct SnakeMark(int Head, int Tail);

/// <summary>A ladder from the square of its foot up to the square of its top.</summary>
public readonly record struct LadderMark(int Foot, int Top);

/// <summary>
/// The board the game server referees: its square count, pawns per player, snakes and ladders, and where each
/// square sits on a grid that runs up in rows, left to right then right to left. The board scene draws
/// the snakes and ladders from it; the game itself only reads which squares carry a head or a foot, since
/// the server names every landing square. The stand-in server reads the same board from
/// local-platform/snakes/board.json, which a test compares with <see cref="Standard"/>.
/// </summary>
public sealed record SnakeBoardDefinition(int Squares, int Columns, int PawnsPerPlayer, SnakeMark[] Snakes, LadderMark[] Ladders)
{
    public static readonly SnakeBoardDefinition Standard = new(100, 10, 2,
        [new(17, 7), new(54, 34), new(62, 19), new(64, 60), new(87, 24), new(93, 73), new(95, 75), new(98, 79)],
        [new(4, 14), new(9, 31), new(20, 38), new(28, 84), new(40, 59), new(51, 67), new(63, 81), new(71, 91)]);

    public int Rows => (Squares + Columns - 1) / Columns;

    public bool IsSnakeHead(int square) => Snakes.Any(s => s.Head == square);

    public bool IsLadderFoot(int square) => Ladders.Any(l => l.Foot == square);

    /// <summary>Column and row (both from 0, row 0 at the bottom) of square <paramref name="square"/> (1 to <see cref="Squares"/>).</summary>
    public (int column, int row) CellOf(int square)
    {
        var row = (square - 1) / Columns;
        var along = (square - 1) % Columns;
        return (row % 2 == 0 ? along : Columns - 1 - along, row);
    }

    /// <summary>A square's name: its number, with a leading "0" below 10, so that a name search finds it first.</summary>
    public static string SquareName(int square) => square <= 9 ? "0" + square : square.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
