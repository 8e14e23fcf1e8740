using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace SnakeAndLadder;

/// <summary>
/// The first Snake and Ladder board with no server behind it (the developers' look and the window tests):
/// mid-match with markers and a held card, the choose-pawn pop-up open, and the result.
/// </summary>
public static class SnakeAndLadderShowcase
{
    public const string MidMatch = "SnakeAndLadderShowcase";
    public const string Choose = "SnakeAndLadderChooseShowcase";
    public const string Result = "SnakeAndLadderResultShowcase";
    public const string OwnUserId = "showcase-own";

    public static void Register()
    {
        SceneManager.Register(MidMatch, () => Build(Step.MidMatch));
        SceneManager.Register(Choose, () => Build(Step.Choose));
        SceneManager.Register(Result, () => Build(Step.Result));
    }

    private enum Step { MidMatch, Choose, Result }

    private static void Build(Step step)
    {
        GamesAssistant.gameID = FirstVersionRoute.GameId;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        var socket = GameComSocketLudo.Instance ?? new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        var state = State();
        socket._gameSyncData = state;
        socket._mPlayer = state.players![0];
        SnakeAndLadderScene.Build();
        new GameObject("ShowcaseStart").AddComponent<ShowcaseStart>(s => { s.Socket = socket; s.Step = step; });
    }

    public static GameSyncData State() => new()
    {
        state = GameState.RUNNING,
        phase = GamePhase.ROLL_DICE,
        turnIndex = 0,
        turnTime = 16000,
        timeRemaining = 9000,
        roomId = 100042,
        SnakeHead = [17, 33, 47, 54, 62],
        LadderTail = [4, 9, 20, 28, 40],
        PowerCardPath = ["06", "22", "36", "45", "57"],
        players =
        [
            new PlayerData { userId = OwnUserId, name = "Asha", pos = 0, color = ColorGroup.Red, pawnStack = [12, 26], powerStack = [2, -1], state = PlayerState.PLAYING, score = 38 },
            new PlayerData { userId = "showcase-bot", name = "Ravi Kumar Sharma", pos = 1, color = ColorGroup.Green, pawnStack = [26, 31], powerStack = [3], state = PlayerState.PLAYING, score = 57 },
        ],
    };

    private sealed class ShowcaseStart : Component
    {
        public GameComSocketLudo? Socket;
        public Step Step;

        protected override void Start()
        {
            if (Socket?._gameSyncData is not { } state) return;
            Socket.GameInitializeEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
            Socket.GameSyncDataEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
            var board = FindObjectOfType<GameManagerSL>();
            if (board is null) return;
            switch (Step)
            {
                case Step.Choose:
                    var card = board.AllPlayer[0].PowerCardsBox.Single(b => b.Name == "2");
                    card.GetComponent<Pelmora.Platform.UI.Toggle>()!.IsOn = true;
                    var square = board.GameBoard!.SquareOf(26)!;
                    square.GetComponent<PathClickHandlerSL>()!.SelectPawn([.. square.Children.Select(c => c.GetComponent<PawnSL>()).OfType<PawnSL>()]);
                    break;
                case Step.Result:
                    var over = SnakeAndLadderShowcaseResult(state);
                    Socket.SetGameOverDataEvent.Invoke(over);
                    break;
            }
        }

        private static GameSyncData SnakeAndLadderShowcaseResult(GameSyncData state)
        {
            var players = state.players!;
            players[0].state = PlayerState.WON;
            players[0].rank = 1;
            players[0].prize = 90;
            // The opponent left the match: its row reads "Exit" in red.
            players[1].state = PlayerState.EXIT;
            players[1].rank = 2;
            state.state = GameState.FINISHED;
            return state;
        }
    }
}
