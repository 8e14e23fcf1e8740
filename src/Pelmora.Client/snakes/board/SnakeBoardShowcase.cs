using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace NewSnakeAndLadder;

/// <summary>
/// The Snake and Ladder boards mid-match without a server, for the screenshots: a four-player contest
/// board ("SnakeBoardShowcase") and a two-player league board ("SnakeLeagueBoardShowcase"), each started
/// on its first frame as the game socket would start it.
/// </summary>
public static class SnakeBoardShowcase
{
    public const string ContestScene = "SnakeBoardShowcase";
    public const string LeagueScene = "SnakeLeagueBoardShowcase";
    public const string OwnUserId = "showcase-own";

    public static void Register()
    {
        SceneManager.Register(ContestScene, () => Build(ContestState()));
        SceneManager.Register(LeagueScene, () => Build(LeagueState()));
    }

    internal static void Build(GameSyncData state)
    {
        GamesAssistant.gameID = 5;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        var socket = GameComSocketSL_New.Instance ?? new GameObject("GameSocketSL").AddComponent<GameComSocketSL_New>();
        socket._gameSyncData = state;
        socket._mPlayer = state.players![0];
        SnakeBoardScene.Build(state.isTournament);
        new GameObject("ShowcaseStart").AddComponent<ShowcaseStart>(s => s.Socket = socket);
    }

    public static GameSyncData ContestState() => new()
    {
        state = GameState.RUNNING,
        phase = GamePhase.ROLL_DICE,
        turnIndex = 0,
        turnTime = 61000,
        timeRemaining = 60000,
        gameTime = 300000,
        gameTimeRemaining = 184000,
        contestType = ModeType.Coin,
        wa = 180,
        roomId = 5127,
        players =
        [
            Player(OwnUserId, "Asha", 0, [12, 0], 12, 1),
            Player("p2", "Ravi Kumar Sharma", 1, [33, 12], 45, 0),
            Player("p3", "Meera", 2, [0, 58], 58, 2),
            Player("p4", "Kabir", 3, [76, 0], 76, 0),
        ],
    };

    public static GameSyncData LeagueState() => new()
    {
        state = GameState.RUNNING,
        phase = GamePhase.ROLL_DICE,
        isTournament = true,
        turnIndex = 0,
        turnTime = 61000,
        timeRemaining = 50000,
        gameTurnRemaining = 17,
        roomId = 7702,
        players =
        [
            Player(OwnUserId, "Asha", 0, [44, 5], 49, 0),
            Player("p2", "Ravi", 1, [44, 0], 44, 1),
        ],
    };

    private static PlayerData Player(string id, string name, int pos, List<int> pawns, int score, int skip) => new()
    {
        userId = id, name = name, pos = pos, color = (ColorGroup)(pos + 1), pawnStack = pawns, score = score, skip = skip, state = PlayerState.PLAYING,
    };

    /// <summary>Raises the match start once the board's scene is up.</summary>
    private sealed class ShowcaseStart : Component
    {
        public GameComSocketSL_New? Socket;

        protected override void Start()
        {
            var record = new GameSyncResponseData { data = Socket?._gameSyncData, statusCode = 200 };
            Socket?.GameInitializeEvent.Invoke(record);
            Socket?.GameSyncDataEvent.Invoke(record);
        }
    }
}
