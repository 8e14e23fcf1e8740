using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Quiz;
using static Pelmora.Platform.UI.ScenarioParts;

/// <summary>
/// The question scene's states with stand-in data and no server behind them: a running question in English or
/// Hindi, a wrong result, and the game over. The showcases and the window tests open the scene from here, and each
/// state publishes the points whose colour the scene's own parts give it.
/// </summary>
public static class QuizScenario
{
    public enum State { English, Hindi, Wrong, GameOver }

    public const string OwnUserId = "showcase-own";

    public static void Open(State state)
    {
        GamesAssistant.gameID = 6;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        var socket = GameSocketQuiz.Ensure();
        var start = Envelope(Question());
        socket._gameSyncData = start;
        socket.CurrentState = Quiz.GameState.RUNNING;
        var screen = QuizScene.Build();
        new GameObject("ScenarioStart").AddComponent<ScenarioStart>(s =>
        {
            s.Run = () =>
            {
                var bridge = EngineObject.FindObjectOfType<SocketCommunicationQuiz>();
                bridge?.GameInitialize(start);
                bridge?.SetGameId("48213");
                screen.SliderFilledAmount = 4.5f;
                screen.QuestionIndicator(start);
                switch (state)
                {
                    case State.Hindi: screen.OnLanguageChnaged(); break;
                    case State.Wrong: screen.OnUpdateScore(Envelope(Result())); break;
                    case State.GameOver: screen.SetGameOverData(Envelope(Result(over: true))); break;
                }
                Publish(screen, state);
            };
        });
    }

    public static GameSyncResponseData Envelope(GameSyncData data) => new() { statusCode = 200, data = data };

    /// <summary>The third of ten questions, four options, the first two answered right and wrong.</summary>
    public static GameSyncData Question() => new()
    {
        _id = "showcase-game",
        roomId = 48213,
        cid = "showcase-contest",
        state = Quiz.GameState.RUNNING,
        totalQuestion = 10,
        QuestionNo = 3,
        questionId = 103,
        En = "How many hours are there in a day?",
        Hn = "ek din mein kitane ghanTe hote hain?",
        noOfOption = 4,
        nextQuestionTime = 12000,
        nextQuestionTimeRemain = 12000,
        ans =
        [
            new Ans { Id = 1, AnswerText_En = "12", AnswerText_Hn = "baarah" },
            new Ans { Id = 2, AnswerText_En = "20", AnswerText_Hn = "bees" },
            new Ans { Id = 3, AnswerText_En = "24", AnswerText_Hn = "chaubees" },
            new Ans { Id = 4, AnswerText_En = "30", AnswerText_Hn = "tees" },
        ],
        lastQuesArr = [1, 2],
        players = [new PlayerData { userId = OwnUserId, name = "Asha", state = PlayerState.PLAYING, rank = 4 }],
    };

    /// <summary>The second option picked, the third right; with <paramref name="over"/>, the game's end with three rows.</summary>
    private static GameSyncData Result(bool over = false)
    {
        var state = Question();
        state.isTrue = false;
        state.optionNo = 2;
        state.rightOption = 3;
        state.lastQuesArr = [1, 2, 2];
        if (!over) return state;
        state.state = Quiz.GameState.FINISHED;
        state.firstPlayer = new GameOverPlayerData { rank = 1, name = "Kavya Raghunathan", score = 180, prize = 500 };
        state.secondPlayer = new GameOverPlayerData { rank = 2, name = "Ravi", score = 160, prize = 250 };
        state.currentPlayer = new GameOverPlayerData { rank = 4, name = "Asha", score = 120, prize = 50 };
        return state;
    }

    private static readonly Vector2 OptionEdge = new(0.04f, 0.5f);

    private static void Publish(QuizGameHandler screen, State state)
    {
        ShowcaseProbes.Begin();
        if (state == State.GameOver)
        {
            var first = screen.FirstRankHolder!;
            ShowcaseProbes.AtFraction("the first row", first, new Vector2(0.02f, 0.14f), ShellLook.Card);
            ShowcaseProbes.AtFraction("the own row", screen.CurrentRankHolder!, new Vector2(0.02f, 0.08f), ShellLook.Card);
            var board = Part("GoToLeaderboard");
            ShowcaseProbes.AtFraction("the leaderboard button", board, new Vector2(0.04f, 0.17f), ShellLook.Go);
            // The top left of the first row's name and of the button's label.
            ShowcaseProbes.AtFraction("the first row's name", first, new Vector2(0.27f, 0.29f), ShellLook.Card);
            ShowcaseProbes.AtFraction("the leaderboard button's label", board, new Vector2(0.24f, 0.25f), ShellLook.Go);
            return;
        }
        var options = screen.OptionButtons;
        var marks = screen.CircleIndicators;
        if (state == State.Wrong)
        {
            ShowcaseProbes.AtFraction("the wrong pick", options[1]!.GameObject, OptionEdge, QuizScene.WrongPick);
            ShowcaseProbes.AtFraction("the right option", options[2]!.GameObject, OptionEdge, QuizScene.RightOption);
            ShowcaseProbes.AtFraction("another option", options[0]!.GameObject, OptionEdge, QuizScene.Other);
            ShowcaseProbes.AtFraction("the wrong-answer effect", screen.WrongAnswerEffect!, new Vector2(0.05f, 0.27f), QuizScene.MarkWrong);
            ShowcaseProbes.AtFraction("the third mark, wrong", marks[2].GameObject, new Vector2(0.5f, 0.5f), QuizScene.MarkWrong);
            return;
        }
        ShowcaseProbes.AtFraction("an option", options[0]!.GameObject, OptionEdge, QuizScene.Option);
        ShowcaseProbes.AtFraction("the question panel", screen.QuestionData!, new Vector2(0.04f, 0.23f), ShellLook.Card);
        ShowcaseProbes.AtFraction("the first mark, right", marks[0].GameObject, new Vector2(0.5f, 0.5f), QuizScene.MarkRight);
        ShowcaseProbes.AtFraction("the second mark, wrong", marks[1].GameObject, new Vector2(0.5f, 0.5f), QuizScene.MarkWrong);
        // The top left of the question's text, of the first option's label and of the language toggle's.
        ShowcaseProbes.AtFraction("the question", screen.QuestionData!, new Vector2(0.16f, 0.45f), ShellLook.Card);
        ShowcaseProbes.AtFraction("the first option's label", options[0]!.GameObject, new Vector2(0.35f, 0.25f), QuizScene.Option);
        ShowcaseProbes.AtFraction("the language toggle", Part("LanguageToggle"), new Vector2(0.02f, 0f), ShellLook.Card);
    }

    /// <summary>Starts the question on the scene's first frame, once its parts have woken.</summary>
    private sealed class ScenarioStart : Component
    {
        public Action? Run;

        protected override void Update()
        {
            if (Run is null) return;
            var run = Run;
            Run = null;
            run();
        }
    }
}
