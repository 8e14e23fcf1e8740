using System.Numerics;

namespace ServerLudo;

/// <summary>
/// The cross-shaped board on a 15 by 15 grid (column, row; row 0 at the bottom), with red's yard at the
/// bottom left and the colours clockwise from it: the shared ring of 52 squares starting at red's start
/// square, each colour's start 13 squares after the previous one, the star squares 8 after each start,
/// the home columns and the home in the centre. Positions follow the game server's: 1 the colour's start,
/// up to 51 on the ring, 52 to 56 in the home column, home after that.
/// </summary>
public static class LudoBoardLayout
{
    public const int Cells = 15;
    public const int RingSquares = 52;
    public const int SeatOffset = 13;
    public const int LastRingStep = 51;
    public const int LastStep = 56;

    /// <summary>Ring squares where no pawn is captured: every start square and the star square eight after it.</summary>
    public static readonly int[] SafeRingSquares = [0, 8, 13, 21, 26, 34, 39, 47];

    /// <summary>Red's quarter of the ring, from its start square up the bottom arm and along the left arm.</summary>
    private static readonly Vector2[] RedQuarter =
    [
        new(6, 1), new(6, 2), new(6, 3), new(6, 4), new(6, 5),
        new(5, 6), new(4, 6), new(3, 6), new(2, 6), new(1, 6), new(0, 6),
        new(0, 7), new(0, 8),
    ];

    /// <summary>A grid cell turned clockwise about the board's centre <paramref name="quarters"/> times.</summary>
    public static Vector2 Turn(Vector2 cell, int quarters)
    {
        var d = cell - new Vector2(7, 7);
        for (var i = 0; i < ((quarters % 4) + 4) % 4; i++) d = new Vector2(d.Y, -d.X);
        return d + new Vector2(7, 7);
    }

    /// <summary>The grid cell of ring square <paramref name="ring"/> (0 is red's start).</summary>
    public static Vector2 RingCell(int ring)
    {
        var r = ((ring % RingSquares) + RingSquares) % RingSquares;
        return Turn(RedQuarter[r % SeatOffset], r / SeatOffset);
    }

    /// <summary>The ring square of a position of seat <paramref name="pos"/>, or -1 off the ring.</summary>
    public static int RingOf(int pos, int position) =>
        position is < 1 or > LastRingStep ? -1 : (pos * SeatOffset + position - 1) % RingSquares;

    public static bool IsSafe(int ring) => SafeRingSquares.Contains(ring);

    /// <summary>The cell of home-column step 52 to 56 of seat <paramref name="pos"/>.</summary>
    public static Vector2 HomeColumnCell(int pos, int position) => Turn(new Vector2(7, position - 51), pos);

    /// <summary>Where the home of seat <paramref name="pos"/> is drawn: its triangle of the centre.</summary>
    public static Vector2 HomeCell(int pos) => Turn(new Vector2(7, 6.35f), pos);

    /// <summary>The four base spots of seat <paramref name="pos"/>'s yard.</summary>
    public static Vector2 BaseCell(int pos, int pawn)
    {
        var spot = new Vector2(pawn % 2 == 0 ? 1.5f : 3.5f, pawn < 2 ? 3.5f : 1.5f);
        return Turn(spot, pos);
    }

    /// <summary>
    /// The drawing groups of seat <paramref name="pos"/>'s board, the farthest from its corner first: squares
    /// at the same number of steps (across plus up, on the board turned to that seat) from the corner share a
    /// group, so of two neighbouring squares the one nearer the seat's corner is always in a later group.
    /// </summary>
    public static List<List<T>> DrawingGroups<T>(IReadOnlyDictionary<T, Vector2> cells, int pos) where T : notnull =>
        [.. cells.GroupBy(c => MathF.Round(StepsFromCorner(c.Value, pos), 2))
            .OrderByDescending(g => g.Key)
            .Select(g => g.Select(c => c.Key).ToList())];

    /// <summary>Steps across plus steps up from seat <paramref name="pos"/>'s corner to <paramref name="cell"/>.</summary>
    public static float StepsFromCorner(Vector2 cell, int pos)
    {
        var own = Turn(cell, -pos);
        return own.X + own.Y;
    }

    /// <summary>The yard's centre cell of seat <paramref name="pos"/>.</summary>
    public static Vector2 YardCentre(int pos) => Turn(new Vector2(2.5f, 2.5f), pos);
}
