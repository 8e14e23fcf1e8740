using Pelmora.Client.Realtime;
using Pelmora.Platform.Scenes;

/// <summary>
/// Persistent selector of the game-socket client that belongs to the current game id: the Ludo
/// client for Ludo and the casual games, the Snake and Ladder client for Snake and Ladder. The first
/// copy becomes the instance and survives scene loads; a later copy removes itself.
/// </summary>
public class GameSocketController : SingletonBehaviour<GameSocketController>
{
    /// <summary>The single instance (the same as <see cref="SingletonBehaviour{T}.Instance"/>).</summary>
    public static GameSocketController? _instance => Instance;

    /// <summary>The Snake and Ladder game client.</summary>
    public GameSocketBase? GamesocketSL_New;

    /// <summary>The Ludo game client.</summary>
    public GameSocketBase? GameSocketLudo;

    protected override void Start() => UpdateGameSocketState();

    /// <summary>
    /// Switches the game clients for <see cref="GamesAssistant.gameID"/>; other ids change nothing. Snake and
    /// Ladder routed to its first version plays on the Ludo client.
    /// </summary>
    public void UpdateGameSocketState()
    {
        var gameId = SnakeAndLadder.FirstVersionRoute.Routes(GamesAssistant.gameID) ? 1 : GamesAssistant.gameID;
        SocketSelection.Apply(gameId, GameSocketLudo?.GameObject, GamesocketSL_New?.GameObject);
    }
}
