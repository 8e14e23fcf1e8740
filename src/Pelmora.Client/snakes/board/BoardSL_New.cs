using Pelmora.Platform.Scenes;

namespace NewSnakeAndLadder;

/// <summary>
/// The board: its squares in walking order, each named by its number ("01" to "09", then "10" on), so that a
/// search by the two-digit text finds the square itself before any later square containing the same digits.
/// </summary>
public class BoardSL_New : Component
{
    public List<Transform> BoardPath = [];

    public int PathCount => BoardPath.Count;

    /// <summary>The square of number <paramref name="square"/>: the first whose name contains its two-digit text, or none.</summary>
    public Transform? GetIndexPosition(int square)
    {
        var text = SnakeBoardDefinition.SquareName(square);
        foreach (var t in BoardPath)
            if (t.Name.Contains(text, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>
    /// The squares a pawn walks over from square <paramref name="startIndex"/> (0 for its start slot) with a roll of
    /// <paramref name="diceValue"/>: squares start + 1 to start + roll. A walk that would leave the board is refused
    /// with a warning (empty), so that a bad push moves nothing.
    /// </summary>
    public List<Transform> GetTokenPath(int startIndex, int finalIndex, int diceValue)
    {
        Utility.myLog("Token Path   :  " + startIndex + "  " + finalIndex + "  " + diceValue);
        if (startIndex < 0 || diceValue <= 0 || startIndex + diceValue > PathCount)
        {
            Utility.myLogWarning("A walk of " + diceValue + " from square " + startIndex + " leaves a board of " + PathCount + " squares; nothing moves");
            return [];
        }
        return BoardPath.GetRange(startIndex, diceValue);
    }
}
