/*
 * Links one question scene to the game socket for as long as the scene lives. Awake registers a
 * handler per socket event through Listen, which also records how to remove it, and OnDestroy runs
 * those removals because the socket outlasts the scene. Start and next-question events are
 * unpacked here into calls on the quiz screen, while sync, score, game-over and leaderboard
 * replies go to it unchanged. ReloadScene is the way out: it resets the stored contest, then loads
 * the contest scene.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Quiz;

/// <summary>
/// The question scene's bridge: it subscribes the screen to the persistent game socket's events when the
/// scene starts and starts each game and question on the screen. A screen that is gone is not called.
/// </summary>
public class SocketCommunicationQuiz : Component
{
    public GameSocketQuiz? gamecomSocket;
    public QuizGameHandler? quizGameHandler;
    public GamesAssistant? GAInstance;
    public GameObject? DisconnectionPanel;
    public GameObject? GameScene;

    private readonly List<Action> unsubscribe = [];

    /// <summary>
    /// Held by the socket, not here: without a socket a read gives null and a write is dropped.
    /// </summary>
    public GameSyncResponseData? _gameSyncData
    {
        get => Socket?._gameSyncData;
        set { if (Socket is { } s) s._gameSyncData = value; }
    }

    /// <summary>
    /// Keeps the cached socket while it is alive; a missing or destroyed one is replaced by the
    /// current instance on the next read, which can still be null.
    /// </summary>
    private GameSocketQuiz? Socket => gamecomSocket is not null && EngineObject.IsAlive(gamecomSocket) ? gamecomSocket : gamecomSocket = GameSocketQuiz.Instance;

    /// <summary>Subscribed before the socket raises the start of the game, which waits for this scene to load.</summary>
    protected override void Awake()
    {
        if (Socket is not { } s) return;
        Listen(s.GameInitializeEvent, GameInitialize);
        Listen(s.GameSyncDataEvent, r => quizGameHandler?.SetDataOnGameSync(r));
        Listen(s.SetGameEvent, SetGameId);
        Listen(s.Disconnection, OnDisconnection);
        Listen(s.OnUpdateScoreEvent, r => quizGameHandler?.OnUpdateScore(r));
        Listen(s.SetGameOverDataEvent, r => quizGameHandler?.SetGameOverData(r));
        Listen(s.OnNextQuestionEvent, OnNextQuestion);
        Listen(s.OnGetLeaderBoardEvent, r => quizGameHandler?.OnLeaderBoard(r));
    }

    private void Listen<T>(UIEvent<T> source, Action<T> handler)
    {
        void Call(T value)
        {
            if (EngineObject.IsAlive(this)) handler(value);
        }
        // Both uses of Call bind the same closure, so the delegate given for removal equals the
        // one added; removing the raw handler would match nothing.
        source.AddListener(Call);
        unsubscribe.Add(() => source.RemoveListener(Call));
    }

    protected override void OnDestroy()
    {
        foreach (var off in unsubscribe) off();
        unsubscribe.Clear();
        base.OnDestroy();
    }

    public void GameInitialize(GameSyncResponseData r)
    {
        GameScene?.SetActive(true);
        quizGameHandler?.GameObject.SetActive(true);
        if (r.data is not { } state || quizGameHandler is not { } screen)
        {
            Utility.myLogWarning("Quiz game start without a game state; nothing shown");
            return;
        }
        screen.SetQuestionIndicators(state.totalQuestion);
        // Scaled down by 1000: a nextQuestionTime of 10000 reaches the screen as 10.
        screen.SetQuestionTime(state.nextQuestionTime / 1000, r);
        screen.setAllPlayersIds(r);
        // The id of the last game entered is kept in PlayerPrefs, so a repeated start event for
        // the same game sends no second entry, even after an app restart.
        if (PlayerPrefs.GetString(NetworkConstantQuiz.SendGameEntry) != (state._id ?? ""))
        {
            Socket?.SendGameEntry();
            PlayerPrefs.SetString(NetworkConstantQuiz.SendGameEntry, state._id ?? "");
            PlayerPrefs.Save();
        }
    }

    public void OnNextQuestion(GameSyncResponseData r)
    {
        if (r.data is not { } state || quizGameHandler is not { } screen)
        {
            Utility.myLogWarning("Quiz next question without a game state; ignored");
            return;
        }
        screen.SetQuestionTime(state.nextQuestionTime / 1000, r);
        screen.setAllPlayersIds(r);
    }

    public void SetGameId(string? roomId)
    {
        foreach (var label in quizGameHandler?.GameIds ?? []) if (label is not null) label.Value = "Game Id : #" + roomId;
    }

    public void OnDisconnection(bool lost)
    {
        DisconnectionPanel?.SetActive(lost);
        if (!lost) LoaderManager.Instance?.ClosePanels(true, false, true);
    }

    public void ExitGame()
    {
        if (Socket is { IsSocketConnected: true } s) s.ExitGame();
    }

    public void ReloadScene()
    {
        // The stored contest is reset before the load, so the next scene starts from the reset
        // values. The listed exceptions are logged and end the sequence where they occur; steps
        // already done stay done.
        try
        {
            NativeFunction.SendNativeData(GamesAssistant.gameID, false);
            NetworkConstantQuiz.GameServerIP = null;
            (GAInstance ?? GamesAssistant.Asset).JoinedContestStartQuiz = null;
            PlayerPrefs.Save();
            DeleteContest();
            SceneManager.LoadSceneAsync(StringConstants.ContestQuiz);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            Utility.myLogError("Exception : " + e.Message);
        }
    }

    /// <summary>Resets the stored contest; unlike the game socket's, keeps the game-server and board keys.</summary>
    public static void DeleteContest()
    {
        PlayerPrefs.SetString(NetworkConstantQuiz.JoinedContest, "{\"Status\":-1000}");
        PlayerPrefs.SetInt(NetworkConstantQuiz.JoinGameSent, 0);
        PlayerPrefs.Save();
    }
}
