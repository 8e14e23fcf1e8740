using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace NewSnakeAndLadder;

/// <summary>
/// The Snake and Ladder result screens without a server, for the screenshots and a look from the run script:
/// a coin win ("SnakeResultShowcase_CoinWin"), a loss with a spin-wheel offer ("…_LossOffer") and a league
/// result ("…_League"), each the board scene ended on its first frame.
/// </summary>
public static class SnakeResultShowcase
{
    public const string CoinWin = "SnakeResultShowcase_CoinWin";
    public const string LossOffer = "SnakeResultShowcase_LossOffer";
    public const string League = "SnakeResultShowcase_League";
    public const string OwnUserId = "showcase-own";

    public static void Register()
    {
        SceneManager.Register(CoinWin, () => Build(Contest(won: true)));
        SceneManager.Register(LossOffer, () => Build(Contest(won: false)));
        SceneManager.Register(League, () => Build(LeagueState()));
    }

    private static void Build(GameSyncData state)
    {
        GamesAssistant.gameID = 5;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        var manager = SnakeBoardScene.Build(state.isTournament);
        new GameObject("ShowcaseEnd").AddComponent<ShowcaseEnd>(s => { s.Manager = manager; s.State = state; });
    }

    private static GameSyncData Contest(bool won) => new()
    {
        _id = won ? "showcase-win" : "showcase-loss",
        state = GameState.FINISHED,
        contestType = ModeType.Coin,
        ja = 10,
        wa = 180,
        roomId = 5127,
        players =
        [
            Player("p2", "Ravi Kumar Sharma", won ? PlayerState.LOST : PlayerState.WON, 64, won ? 0 : 180),
            Player(OwnUserId, "Asha", won ? PlayerState.WON : PlayerState.LOST, won ? 100 : 41, won ? 180 : 0,
                won ? null : new SpinWheelData()),
            Player("p3", "Meera", PlayerState.EXIT, 22, 0),
            Player("p4", "Kabir", PlayerState.AUTOEXIT, 9, 0),
        ],
    };

    private static GameSyncData LeagueState() => new()
    {
        _id = "showcase-league",
        state = GameState.FINISHED,
        isTournament = true,
        resultOutIn = (long)TimeSpan.FromHours(5.5).TotalMilliseconds,
        attemptLeft = 2,
        players = [Player(OwnUserId, "Asha", PlayerState.WON, 88, 0)],
        firstPlayer = new PlayerDetails { name = "Top Scorer", score = 312, rank = 1, state = PlayerState.WON },
        secondPlayer = new PlayerDetails { name = "Runner Up", score = 275, rank = 2, state = PlayerState.LOST },
        currentPlayer = new PlayerDetails { name = "Asha", score = 88, rank = 14, state = PlayerState.LOST },
    };

    private static PlayerData Player(string id, string name, PlayerState state, int score, float prize, SpinWheelData? wheel = null) => new()
    {
        userId = id, name = name, state = state, score = score, prize = prize, rank = state == PlayerState.WON ? 1 : 2, spinWheelData = wheel,
    };

    /// <summary>Ends the match once the board's scene is up.</summary>
    private sealed class ShowcaseEnd : Component
    {
        public GameManagerSL_New? Manager;
        public GameSyncData? State;

        protected override void Start()
        {
            if (Manager is not null && State is not null) _ = Manager.SetGameOverDataAsync(State);
        }
    }
}
