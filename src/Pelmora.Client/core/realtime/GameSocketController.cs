using Pelmora.Client.Realtime;
using Pelmora.Platform.Scenes;

/// <summary>
/// Persistent selector of the game-socket client that belongs to the current game id: the Ludo
/// client for Ludo and the casual games, the Snake and Ladder client for Snake and Ladder.
/// </summary>
public class GameSocketController : Component
{
    internal static GameSocketController? _instance;

    /// <summary>The Snake and Ladder game client.</summary>
    public GameSocketBase? GamesocketSL_New;

    /// <summary>The Ludo game client.</summary>
    public GameSocketBase? GameSocketLudo;

    /// <summary>The single instance; when none is recorded, the first one found in the loaded scenes.</summary>
    public static GameSocketController? Instance
    {
        get
        {
            if (!IsCurrent(_instance)) _instance = FindObjectOfType<GameSocketController>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (IsCurrent(_instance) && _instance != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => UpdateGameSocketState();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Switches the game clients for <see cref="GamesAssistant.gameID"/>; other ids change nothing.</summary>
    public void UpdateGameSocketState() =>
        SocketSelection.Apply(GamesAssistant.gameID, GameSocketLudo?.GameObject, GamesocketSL_New?.GameObject);

    // An instance left by an engine that is no longer running is not this run's instance.
    private static bool IsCurrent(GameSocketController? c) =>
        c is not null && c && Engine.HasCurrent && ReferenceEquals(c.GameObject.Engine, Engine.Current);
}
