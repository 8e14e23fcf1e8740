using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// The board in the middle of a four-player match with no server behind it (the developers' look at the
/// board, and the window test): every colour's pawns spread over base, ring, home column and home.
/// </summary>
public static class LudoBoardShowcase
{
    public const string SceneName = "LudoBoardShowcase";
    public const string OwnUserId = "showcase-own";

    public static void Register()
    {
        SceneManager.Register(SceneName, () => Build());
        LudoResultShowcase.Register();
        LudoOfflineShowcase.Register();
    }

    /// <summary>The board of the showcase match, started on its first frame.</summary>
    internal static void Build()
    {
        GamesAssistant.gameID = 1;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        var socket = GameComSocketLudo.Instance ?? new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        var state = State();
        socket._gameSyncData = state;
        socket._mPlayer = state.players![0];
        LudoBoardScene.Build();
        new GameObject("ShowcaseStart").AddComponent<ShowcaseStart>(s => s.Socket = socket);
    }

    public static GameSyncData State() => new()
    {
        state = GameState.RUNNING,
        phase = GamePhase.ROLL_DICE,
        turnIndex = 0,
        turnTime = 30000,
        gameTime = 600000,
        gameTimeRemaining = 420000,
        gameTurnRemaining = 24,
        contestType = ModeType.Coin,
        wa = 180,
        roomId = 4821,
        players =
        [
            Player(OwnUserId, "Asha", 0, [-1, 5, 12, 100], 117),
            Player("p2", "Ravi Kumar Sharma", 1, [-1, -1, 14, 33], 47),
            Player("p3", "Meera", 2, [20, -1, -1, -1], 20),
            Player("p4", "Kabir", 3, [53, -1, -1, 2], 55),
        ],
    };

    private static PlayerData Player(string id, string name, int pos, List<int> pawns, int score) => new()
    {
        userId = id, name = name, pos = pos, color = (ColorGroup)(pos + 1), pawnStack = pawns, score = score, state = PlayerState.PLAYING,
    };

    /// <summary>Raises the match start once the board's scene is up.</summary>
    private sealed class ShowcaseStart : Component
    {
        public GameComSocketLudo? Socket;

        protected override void Start() => Socket?.GameInitializeEvent.Invoke(new GameSyncResponseData { data = Socket._gameSyncData, statusCode = 200 });
    }
}
