using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Quiz;

/// <summary>
/// The question scene with no server behind it (the developers' look and the window tests): a running
/// question in English or Hindi, a wrong result, and the game over.
/// </summary>
public static class QuizShowcase
{
    public const string English = "QuizShowcase_English";
    public const string Hindi = "QuizShowcase_Hindi";
    public const string Wrong = "QuizShowcase_Wrong";
    public const string Over = "QuizShowcase_GameOver";
    public const string OwnUserId = "showcase-own";

    public static void Register()
    {
        SceneManager.Register(English, () => Build(h => { }));
        SceneManager.Register(Hindi, () => Build(h => h.OnLanguageChnaged()));
        SceneManager.Register(Wrong, () => Build(h => h.OnUpdateScore(Envelope(Result()))));
        SceneManager.Register(Over, () => Build(h => h.SetGameOverData(Envelope(Result(over: true)))));
    }

    private static void Build(Action<QuizGameHandler> then)
    {
        GamesAssistant.gameID = 6;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        var socket = GameSocketQuiz.Ensure();
        var start = Envelope(Question());
        socket._gameSyncData = start;
        socket.CurrentState = Quiz.GameState.RUNNING;
        var screen = QuizScene.Build();
        new GameObject("ShowcaseStart").AddComponent<ShowcaseStart>(s =>
        {
            s.Run = () =>
            {
                var bridge = EngineObject.FindObjectOfType<SocketCommunicationQuiz>();
                bridge?.GameInitialize(start);
                bridge?.SetGameId("48213");
                screen.SliderFilledAmount = 4.5f;
                screen.QuestionIndicator(start);
                then(screen);
            };
        });
    }

    public static GameSyncResponseData Envelope(GameSyncData data) => new() { statusCode = 200, data = data };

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

    private sealed class ShowcaseStart : Component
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
