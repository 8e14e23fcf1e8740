namespace SnakeAndLadder;

/// <summary>
/// Whether Snake and Ladder (game id 5) is played as its first version, on the Ludo game socket in the scene
/// "SnakeAndLadder": the setting "Client:SnakeAndLadderFirstVersion", off unless set. Read in two places
/// only: the game-socket selection hands game id 5 to the Ludo client, and that client binds its roll and
/// move pushes for it and picks "SnakeAndLadder" as its scene. The roads before the match stay as they are.
/// </summary>
public static class FirstVersionRoute
{
    public const string SettingKey = "SnakeAndLadderFirstVersion";
    public const int GameId = 5;

    public static bool Enabled => ClientSettings.Bool(SettingKey, false);

    /// <summary>The game is played as the first version now.</summary>
    public static bool Routes(int gameId) => gameId == GameId && Enabled;
}
