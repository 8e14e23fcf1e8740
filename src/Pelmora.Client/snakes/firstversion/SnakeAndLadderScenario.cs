/*
 * Puts the board into one of three fixed states without a server. Open stores the user id and a
 * made-up state on the socket object, builds the scene, then adds a ScenarioStart component. Its
 * Start raises the socket's own events, so the board fills through the path that server data
 * takes, then brings about the chosen step and calls Publish. Publish names points on the finished
 * picture with the colour expected at each, taken from the scene's constants or from the parts
 * themselves.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static Pelmora.Platform.UI.ScenarioParts;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace SnakeAndLadder;

/// <summary>
/// The first Snake and Ladder board's states with stand-in data and no server: mid-match with markers and a held
/// card, the choose-pawn pop-up open, and the result. The showcases and the window tests open the board from
/// here, and each state publishes the points whose colour the board's own parts give it.
/// </summary>
public static class SnakeAndLadderScenario
{
    public const string OwnUserId = "showcase-own";

    public enum Step { MidMatch, Choose, Result }

    public static void Open(Step step)
    {
        GamesAssistant.gameID = FirstVersionRoute.GameId;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        // An existing socket object is reused, so opening a second scenario replaces its state
        // instead of adding another socket.
        var socket = GameComSocketLudo.Instance ?? new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        var state = State();
        socket._gameSyncData = state;
        socket._mPlayer = state.players![0];
        SnakeAndLadderScene.Build();
        // The events wait for this component's Start, which can only come after Build has returned
        // and the board's parts exist.
        new GameObject("ScenarioStart").AddComponent<ScenarioStart>(s => { s.Socket = socket; s.Step = step; });
    }

    /// <summary>
    /// Each call makes a new object, which matters because the Result step writes into it. Square
    /// 26 holds the own pawn 1 and the opponent's pawn 0, so the Choose step has a real choice
    /// there; turnIndex 0 gives the turn to the own seat.
    /// </summary>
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

    /// <summary>
    /// Runs after the step has been brought about, since it looks parts up by the names
    /// SnakeAndLadderScene gives them; renaming a part there means renaming it here. Choose and
    /// Result return early because their panels cover the points listed for the plain board.
    /// </summary>
    private static void Publish(GameManagerSL board, Step step)
    {
        ShowcaseProbes.Begin();
        var tile1 = Part("Tile1");
        if (step == Step.Choose)
        {
            ShowcaseProbes.AtFraction("the pop-up", Part("ChoosePawnPopup"), new Vector2(0.157f, 0.167f), SnakeAndLadderScene.Paper);
            ShowcaseProbes.AtFraction("the green copy", Part("ChooseGreen0"), new Vector2(0.167f, 0.583f), LudoBoardArt.OfSeat(1));
            ShowcaseProbes.AtFraction("the red copy", Part("ChooseRed1"), new Vector2(0.833f, 0.583f), LudoBoardArt.OfSeat(0));
            // The dim panel is translucent, so the expected colour is Dim laid over the tile's own
            // colour.
            ShowcaseProbes.AtFraction("the board dimmed behind", tile1, new Vector2(0.5f, 0.667f), Over(SnakeAndLadderScene.Dim, ColourOf(tile1)));
            return;
        }
        if (step == Step.Result)
        {
            // The row's parent is the result card itself, which is how the card is reached without
            // a name.
            var row = Part("PlayerStat1");
            ShowcaseProbes.AtFraction("the result card", row.Transform.Parent!.GameObject, new Vector2(0.146f, 0.7f), SnakeAndLadderScene.Paper);
            ShowcaseProbes.AtFraction("the won badge", Part("Win_Loss"), new Vector2(0.5f, 0.444f), SnakeAndLadderScene.Gold);
            ShowcaseProbes.AtFraction("a player row", row, new Vector2(0.167f, 0.857f), SnakeAndLadderScene.ResultRow);
            var home = Part("HomeButton");
            ShowcaseProbes.AtFraction("the Home button", home, new Vector2(0.088f, 0.32f), SnakeAndLadderScene.ButtonColor);
            ShowcaseProbes.AtFraction("the Home button's label", home, new Vector2(0.5f, 0.5f), Color.White);
            return;
        }
        ShowcaseProbes.AtFraction("square 1", tile1, new Vector2(0.5f, 0.667f), ColourOf(tile1));
        ShowcaseProbes.AtFraction("card square 57", Part("Tile57"), new Vector2(0.833f, 0.25f), ColourOf(Part("Tile57")));
        // A snake's body, drawn as a line from its mouth on 62 down to its tail.
        ShowcaseProbes.AtFraction("a snake", Part("Snake62"), new Vector2(0.133f, 0.5f), SnakeAndLadderScene.SnakeColor);
        ShowcaseProbes.AtFraction("the own pawn on square 12", Part("PawnRed0"), PawnBody, LudoBoardArt.OfSeat(0));
        ShowcaseProbes.AtFraction("the opponent's pawn on square 31", Part("PawnGreen1"), PawnBody, LudoBoardArt.OfSeat(1));
        // Own boxes are named by card value, so this one is found as "2" wherever it lies in the
        // list; the opponent's are named by count and are taken by index.
        ShowcaseProbes.AtFraction("the own card +2, face up, first in its stack", board.AllPlayer[0].PowerCardsBox.Single(b => b.Name == "2"), new Vector2(0.62f, 0.18f), SnakeAndLadderScene.Gold);
        ShowcaseProbes.AtFraction("the opponent's card, face down on its dimmed seat", board.AllPlayer[1].PowerCardsBox[0], new Vector2(0.58f, 0.19f),
            Over(SnakeAndLadderScene.SeatDim, SnakeAndLadderScene.HiddenCard));
        ShowcaseProbes.AtFraction("the own dice on turn", board.AllPlayer[0].m_Dice!.GameObject, new Vector2(0.29f, 0.32f), Color.White);
        ShowcaseProbes.AtFraction("the Leave button's label", Part("LeaveButton"), new Vector2(0.5f, 0.5f), Color.White);
    }

    /// <summary>A pawn disc left of its middle, clear of its number and score badge.</summary>
    private static readonly Vector2 PawnBody = new(0.11f, 0.61f);

    private sealed class ScenarioStart : Component
    {
        public GameComSocketLudo? Socket;
        public Step Step;

        protected override void Start()
        {
            if (Socket?._gameSyncData is not { } state) return;
            // Initialisation goes first and the sync second, both carrying the same state object
            // that the socket already holds.
            Socket.GameInitializeEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
            Socket.GameSyncDataEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
            var board = FindObjectOfType<GameManagerSL>();
            if (board is null) return;
            switch (Step)
            {
                case Step.Choose:
                    var card = board.AllPlayer[0].PowerCardsBox.Single(b => b.Name == "2");
                    // Goes through the toggle, as a tap would, so that SLPlayer.SelectPowerCard
                    // marks the card as selected before a square is asked for its pawns.
                    card.GetComponent<Pelmora.Platform.UI.Toggle>()!.IsOn = true;
                    var square = board.GameBoard!.SquareOf(26)!;
                    // OfType drops the null that GetComponent gives for a child that is no pawn,
                    // leaving the two pawns on square 26.
                    square.GetComponent<PathClickHandlerSL>()!.SelectPawn([.. square.Children.Select(c => c.GetComponent<PawnSL>()).OfType<PawnSL>()]);
                    break;
                case Step.Result:
                    var over = Over(state);
                    Socket.SetGameOverDataEvent.Invoke(over);
                    break;
            }
            Publish(board, Step);
        }

        /// <summary>
        /// Changes the given state in place and returns it, so the socket's copy is finished too.
        /// The prize of 90 is not zero, so the winner's row shows the amount and no trophy.
        /// </summary>
        private static GameSyncData Over(GameSyncData state)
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
