namespace ServerLudo;

/// <summary>The offline room's hand-over to the board, through the game socket's offline start.</summary>
public partial class PrivateContestHandler
{
    partial void StartOfflineBoard(GameSyncData state)
    {
        if (GameSocket is GameComSocketLudo game) game.StartOfflineMatch(state);
        else Utility.myLogError("no Ludo game socket to open the offline board");
    }
}
