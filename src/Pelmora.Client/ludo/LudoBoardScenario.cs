using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The Ludo board's states with stand-in data and no server behind them. The showcase and the window tests open
/// the board from here, and each state publishes the points whose colour the board's own parts give it, so the
/// screenshot tests follow the layout instead of fixed pixels.
/// </summary>
public static class LudoBoardScenario
{
    public const string OwnUserId = "showcase-own";

    /// <summary>A four-player coin match, the own seat to roll: every colour's pawns spread over base, ring, home
    /// column and home, and green and yellow sharing a ring square.</summary>
    public static GameSyncData MidMatch() => new()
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

    /// <summary>Opens the board mid-match and publishes the points whose colour that state gives.</summary>
    public static void OpenMidMatch()
    {
        var state = MidMatch();
        Open(state);
        PublishMidMatch();
    }

    /// <summary>Opens the board on <paramref name="state"/> as the game socket would at a match's start (the
    /// state's first player is the own one).</summary>
    public static void Open(GameSyncData state)
    {
        GamesAssistant.gameID = 1;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, state.players![0].userId!);
        var socket = GameComSocketLudo.Instance ?? new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        socket._gameSyncData = state;
        socket._mPlayer = state.players[0];
        LudoBoardScene.Build();
        new GameObject("ScenarioStart").AddComponent<ScenarioStart>(s => s.Socket = socket);
    }

    private static void PublishMidMatch()
    {
        ShowcaseProbes.Begin();
        string[] names = ["red", "green", "yellow", "blue"];
        for (var pos = 0; pos < 4; pos++)
            ShowcaseProbes.AtFraction(names[pos] + " yard", ScenarioParts.Part("Yard" + pos), new Vector2(0.06f, 0.06f), LudoBoardArt.OfSeat(pos));
        ShowcaseProbes.AtFraction("a track square", ScenarioParts.Part("Tile1"), new Vector2(0.5f, 0.5f), ColourOf("Tile1"));
        ShowcaseProbes.AtFraction("a star square", ScenarioParts.Part("Star8"), new Vector2(0.5f, 0.5f), LudoBoardArt.StarInk);
        // A pawn's body ring, left of its lighter centre: red's second pawn is on its fifth square.
        ShowcaseProbes.AtFraction("red pawn on its fifth square", ScenarioParts.Part("PawnR1"), PawnBody, LudoBoardArt.Red);
        // Green and yellow share a square: both shrunk, green up and left, yellow drawn on top down and right.
        ShowcaseProbes.AtFraction("the shared square's green pawn", ScenarioParts.Part("PawnG3"), PawnBody, LudoBoardArt.Green);
        ShowcaseProbes.AtFraction("the shared square's yellow pawn", ScenarioParts.Part("PawnY0"), PawnBody, LudoBoardArt.Yellow);
        ShowcaseProbes.AtFraction("the shared square around them", ScenarioParts.Part("Tile45"), new Vector2(0.08f, 0.08f), ColourOf("Tile45"));
        var ownCard = ScenarioParts.Part("Player1");
        ShowcaseProbes.AtFraction("the own seat card", ownCard, new Vector2(0.5f, 0.06f), ColourOf("Player1"));
        ShowcaseProbes.AtFraction("the own dice, lit on its turn", ownCard.Transform.Find("Dice")!.GameObject, new Vector2(0.2f, 0.2f), Pelmora.Platform.Rendering.Color.White);
        ShowcaseProbes.AtCanvas("background", new Vector2(40, 1800), Pelmora.Platform.Rendering.Camera.main!.BackgroundColor);
    }

    private static readonly Vector2 PawnBody = new(0.22f, 0.5f);


    private static Pelmora.Platform.Rendering.Color ColourOf(string name) => ScenarioParts.ColourOf(ScenarioParts.Part(name));

    private static PlayerData Player(string id, string name, int pos, List<int> pawns, int score) => new()
    {
        userId = id, name = name, pos = pos, color = (ColorGroup)(pos + 1), pawnStack = pawns, score = score, state = PlayerState.PLAYING,
    };

    /// <summary>Raises the match start once the board's scene is up.</summary>
    private sealed class ScenarioStart : Component
    {
        public GameComSocketLudo? Socket;

        protected override void Start() => Socket?.GameInitializeEvent.Invoke(new GameSyncResponseData { data = Socket._gameSyncData, statusCode = 200 });
    }
}
