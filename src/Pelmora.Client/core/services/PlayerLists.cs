/// <summary>
/// The one check a game's state makes of its player lists as it is read: a null entry (a server writing
/// <c>[null, {…}]</c>) is no player, so it is left out with a warning instead of reaching a handler that reads
/// its id. Used by the game records whose handlers look players up by id, never by position.
/// </summary>
public static class PlayerLists
{
    public static void DropNullEntries<T>(params List<T>?[] lists) where T : class
    {
        foreach (var list in lists)
        {
            if (list is null) continue;
            var dropped = list.RemoveAll(static p => p is null);
            if (dropped > 0) Utility.myLogWarning($"{dropped} empty player entr{(dropped == 1 ? "y" : "ies")} in a game state left out");
        }
    }
}
