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
    public void UpdateGameSocketState() =>
        SocketSelection.Apply(SelectedGameId, GameSocketLudo?.GameObject, GamesocketSL_New?.GameObject);

    /// <summary>The game id the selection goes by: the first Snake and Ladder, when routed, as a Ludo client game.</summary>
    private static int SelectedGameId => SnakeAndLadder.FirstVersionRoute.Routes(GamesAssistant.gameID) ? 1 : GamesAssistant.gameID;

    /// <summary>
    /// The selector with both persistent game clients, made on first use (no lobby scene of the desktop
    /// carries them): a client that exists already is taken over.
    /// </summary>
    public static GameSocketController EnsureClients()
    {
        var selector = Instance;
        if (selector is null)
        {
            var selectorObject = new GameObject("GameSocketController");
            EngineObject.DontDestroyOnLoad(selectorObject);
            selector = selectorObject.AddComponent<GameSocketController>();
        }
        if (selector.GameSocketLudo is null || !EngineObject.IsAlive(selector.GameSocketLudo))
            selector.GameSocketLudo = ServerLudo.GameComSocketLudo.Instance ?? MakePersistent<ServerLudo.GameComSocketLudo>("GameSocketLudo");
        if (selector.GamesocketSL_New is null || !EngineObject.IsAlive(selector.GamesocketSL_New))
            selector.GamesocketSL_New = NewSnakeAndLadder.GameComSocketSL_New.Instance ?? MakePersistent<NewSnakeAndLadder.GameComSocketSL_New>("GameSocketSL_New");
        return selector;
    }

    /// <summary>The game client of the current game id, switched on (the Ludo client for ids without a client of their own).</summary>
    public static GameSocketBase ActiveClient()
    {
        var selector = EnsureClients();
        selector.UpdateGameSocketState();
        return GameCatalog.Of(SelectedGameId).Client == GameClient.Snakes ? selector.GamesocketSL_New! : selector.GameSocketLudo!;
    }

    /// <summary>
    /// The game client a league match of the current game plays on, switched on: a Snake and Ladder league
    /// keeps the current version whatever the first-version route, which is for contests.
    /// </summary>
    public static GameSocketBase LeagueClient()
    {
        var selector = EnsureClients();
        SocketSelection.Apply(GamesAssistant.gameID, selector.GameSocketLudo?.GameObject, selector.GamesocketSL_New?.GameObject);
        return GameCatalog.Current.Client == GameClient.Snakes ? selector.GamesocketSL_New! : selector.GameSocketLudo!;
    }

    private static T MakePersistent<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }
}
