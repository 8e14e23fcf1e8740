using System.Globalization;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace SnakeAndLadder;

/// <summary>The board's squares in order, named "01" to "64", and the squares that can carry a power-card marker.</summary>
public class BoardSL : Component
{
    public const int Squares = 64;

    public List<Transform> BoardPath = [];
    public List<Transform> PowerCardPath = [];

    /// <summary>A square's number written as its name: two digits up to 9.</summary>
    public static string SquareName(int number) => number.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The first square whose name holds the number.</summary>
    public Transform? SquareOf(int number)
    {
        var name = SquareName(number);
        return BoardPath.FirstOrDefault(s => s.Name.Contains(name, StringComparison.Ordinal));
    }

    /// <summary>The squares from the start square on, dice value more of them; a pawn's own square with 0.</summary>
    public Transform[] GetTokenPath(GameSyncData state, ColorGroup color, int start, int dice)
    {
        Utility.myLog("Token Path   :  " + color + "   " + start.ToString(CultureInfo.InvariantCulture) + "  " + dice.ToString(CultureInfo.InvariantCulture));
        int index;
        if (start == 1) index = 0;
        else if (start == Squares) index = BoardPath.Count - 1 - dice;
        else index = BoardPath.FindIndex(s => s.Name.Contains(SquareName(start), StringComparison.Ordinal));
        if (index < 0) return [];
        return [.. BoardPath.Skip(index).Take(dice + 1)];
    }

    /// <summary>
    /// The squares the state's `movePath` names, in walk order; null (with a warning) when an entry names
    /// no square here, so that a walk the board cannot show is not half shown.
    /// </summary>
    public List<Transform>? GetTokenPathAlt(GameSyncData state)
    {
        var walk = new List<Transform>();
        foreach (var entry in state.movePath ?? [])
        {
            var found = string.IsNullOrEmpty(entry) ? [] : BoardPath.Where(s => s.Name.Contains(entry, StringComparison.Ordinal)).ToList();
            if (found.Count == 0)
            {
                Utility.myLogWarning("The walk names \"" + entry + "\", which is no square of this board");
                return null;
            }
            walk.AddRange(found);
        }
        if (walk.Count == 0) Utility.myLogWarning("A move without a walk");
        return walk.Count == 0 ? null : walk;
    }
}
