using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace NewSnakeAndLadder;

/// <summary>
/// The Snake and Ladder result screens with stand-in data and no server: a coin win, a loss with a spin-wheel
/// offer and a league result, each the board scene ended on its first frame. The showcases and the window tests
/// open them from here, and each publishes the points whose colour the result's own parts give it.
/// </summary>
public static class SnakeResultScenario
{
    public enum State { CoinWin, LossOffer, League }

    public const string OwnUserId = "showcase-own";

    public static void Open(State state)
    {
        var data = state switch
        {
            State.CoinWin => Contest(won: true),
            State.LossOffer => Contest(won: false),
            _ => LeagueState(),
        };
        GamesAssistant.gameID = 5;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        var manager = SnakeBoardScene.Build(data.isTournament);
        new GameObject("ScenarioEnd").AddComponent<ScenarioEnd>(s => { s.Manager = manager; s.State = data; });
        var screens = manager.ResultScreens!;
        ShowcaseProbes.Begin();
        if (state == State.League) GameOverSL.PublishLeagueProbes(screens.TournamentResultPanel!);
        else screens.ResultView!.View!.PublishProbes(coinLine: state == State.CoinWin, offer: state == State.LossOffer);
    }

    /// <summary>Four players, the own second: a won coin match, or a lost one that offers the wheel.</summary>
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

    /// <summary>A league match's end with its result five and a half hours away and two entries left.</summary>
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
    private sealed class ScenarioEnd : Component
    {
        public GameManagerSL_New? Manager;
        public GameSyncData? State;

        protected override void Start()
        {
            if (Manager is not null && State is not null) _ = Manager.SetGameOverDataAsync(State);
        }
    }
}
