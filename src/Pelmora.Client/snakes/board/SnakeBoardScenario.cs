using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using static Pelmora.Platform.UI.ScenarioParts;

namespace NewSnakeAndLadder;

/// <summary>
/// The Snake and Ladder boards mid-match with stand-in data and no server: a four-player contest board and a
/// two-player league board, each started on its first frame as the game socket would start it. The showcases
/// and the window tests open the boards from here, and each state publishes the points whose colour the
/// board's own parts give it.
/// </summary>
public static class SnakeBoardScenario
{
    public const string OwnUserId = "showcase-own";

    public static void OpenContest() => Open(ContestState());

    public static void OpenLeague() => Open(LeagueState());

    /// <summary>Opens the board on <paramref name="state"/> (its first player is the own one) and publishes its points.</summary>
    public static void Open(GameSyncData state)
    {
        GamesAssistant.gameID = 5;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        var socket = GameComSocketSL_New.Instance ?? new GameObject("GameSocketSL").AddComponent<GameComSocketSL_New>();
        socket._gameSyncData = state;
        socket._mPlayer = state.players![0];
        var manager = SnakeBoardScene.Build(state.isTournament);
        new GameObject("ScenarioStart").AddComponent<ScenarioStart>(s => s.Socket = socket);
        if (state.isTournament) PublishLeague(manager);
        else PublishContest(manager);
    }

    /// <summary>Four players, the own to roll: green on 33, yellow on 58 and blue on 76, the own seat a skip down.</summary>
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

    /// <summary>Two players in a league match, seventeen moves left, both with a pawn on 44.</summary>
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

    // A full-size pawn disc right of its centre, clear of its score badge; a dice face's white corner.
    private static readonly Vector2 PawnBody = new(0.75f, 0.5f);
    private static readonly Vector2 DiceFace = new(0.19f, 0.19f);
    // The turn ring's right side, which stays filled for the first three quarters of the turn.
    private static readonly Vector2 RingRight = new(0.94f, 0.5f);

    private static void PublishContest(GameManagerSL_New manager)
    {
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtCanvas("background", new Vector2(40, 1860), Camera.main!.BackgroundColor);
        ShowcaseProbes.AtFraction("square 1", Part("Tile1"), new Vector2(0.71f, 0.71f), ColourOf(Part("Tile1")));
        var head = manager.GameBoard!.BoardPath[16].GetComponent<PathClickHandlerSL_New>()!.SnakeAnimator!.GameObject;
        ShowcaseProbes.AtFraction("the snake's head on 17", head, new Vector2(0.5f, 0.75f), SnakeBoardArt.SnakeHeadColor);
        ShowcaseProbes.AtFraction("green pawn on 33", Part("PawnGreen0"), PawnBody, SnakeBoardArt.OfColour(2));
        ShowcaseProbes.AtFraction("yellow pawn on 58", Part("PawnYellow1"), PawnBody, SnakeBoardArt.OfColour(3));
        ShowcaseProbes.AtFraction("blue pawn on 76", Part("PawnBlue0"), PawnBody, SnakeBoardArt.OfColour(4));
        ShowcaseProbes.AtFraction("the own dice, lit on its turn", Part("Player1", "Dice"), DiceFace, DiceSL_New.Lit);
        ShowcaseProbes.AtFraction("an opponent's dice, dimmed", Part("Player2", "Dice"), DiceFace, Over(DicePiece.DisabledTint, DiceSL_New.Grey));
        PublishTurnRing(manager);
        // The top left of the match clock's digits and of the game id's text.
        ShowcaseProbes.AtFraction("the match clock", Part("CoinModeTimer", "TimerText"), new Vector2(0.17f, 0.08f), Color.White);
        ShowcaseProbes.AtFraction("the game id", Part("GameId"), new Vector2(0.3f, 0.05f), Color.White);
    }

    private static void PublishLeague(GameManagerSL_New manager)
    {
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("the Prizes button", Part("PrizesButton"), new Vector2(0.1f, 0.2f), SnakeBoardArt.ButtonColor);
        // The middle of the moves left and of the score, in their inks.
        ShowcaseProbes.AtFraction("the moves left", Part("MovesLeft"), new Vector2(0.5f, 0.5f), SnakeBoardScene.MovesInk);
        ShowcaseProbes.AtFraction("the score", Part("ScoreValue"), new Vector2(0.5f, 0.5f), SnakeBoardScene.Gold);
        // Two pawns on a square shrink, the first up and left, the second down and right drawn over it.
        ShowcaseProbes.AtFraction("the own pawn, up left on 44", Part("PawnRed0"), new Vector2(0.125f, 0.5f), SnakeBoardArt.OfColour(1));
        ShowcaseProbes.AtFraction("the opponent's pawn, down right on 44", Part("PawnGreen0"), new Vector2(0.67f, 0.58f), SnakeBoardArt.OfColour(2));
        PublishTurnRing(manager);
    }

    private static void PublishTurnRing(GameManagerSL_New manager) =>
        ShowcaseProbes.AtFraction("the own turn ring, full on its right for the first three quarters of the turn", Part("Player1", "Timer"), RingRight, manager.colorGreen);

    /// <summary>Raises the match start once the board's scene is up.</summary>
    private sealed class ScenarioStart : Component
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
