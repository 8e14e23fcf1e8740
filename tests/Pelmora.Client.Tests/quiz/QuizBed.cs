using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Pelmora.Client.Tests.Core;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>
/// A live quiz against the stand-in's quiz game server: a fresh engine whose clocks move at the pace of real
/// time (the server's question clock and bots are real), or in lockstep with a stand-in on a manual clock, the overlay, the real "Quiz" scene, a plain stand-in
/// of "ContestQuiz", and the joining socket's hand-over played as that socket plays it.
/// </summary>
internal sealed class QuizBed : IDisposable
{
    public const string UserId = "u1001";
    public const string Session = "e2e-quiz-session";
    public const string ContestId = "quiz-e2e";

    public readonly ClientStatics Statics = new();
    public readonly FakeTimeProvider NetworkClock = new();
    public readonly LocalPlatformFixture Platform;
    public readonly LoaderManager Overlay;
    public GameSocketQuiz Socket = null!;
    public string BoardId = "";
    public string ServerIp = "";
    private readonly IBedFrames frames;
    private readonly List<string> errors = [];
    private readonly Action<LogLevel, string> errorSink;

    public QuizBed(LocalPlatformFixture platform)
    {
        Platform = platform;
        string Diagnostics() => $"client log tail:\n{string.Join("\n", LogLines.TakeLast(30))}\nstand-in:\n{Platform.Output}";
        frames = LockstepFrames.For(platform, Advance, Diagnostics, () => new RealTimeFrames(Advance, Diagnostics));
        errorSink = (level, line) => { if (level == LogLevel.Error && OwnLine()) lock (errors) errors.Add(line); };
        EngineLog.AddSink(errorSink);
        StaticUrlScript.isLoggerEnabled = true;
        platform.ApplyTo(AppSettings.Current);
        NetworkTime.Use(Statics.Engine, NetworkClock);
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = 6;
        NetworkConstantQuiz.GameServerIP = null;
        platform.Control.SetState("sessions." + Session, new { userId = UserId, kind = "free", issued = 0 });
        platform.Control.Post("/quiz/status/clear", new { });
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer " + Session);
        PlayerPrefs.SetString(StringConstants.Pp_UserID, UserId.ToUpperInvariant());
        foreach (var key in new[] { NetworkConstantQuiz.GameServerIp_v1, NetworkConstantQuiz.BoardID_V1, NetworkConstantQuiz.SendGameEntry, NetworkConstantQuiz.JoinGameSent })
            PlayerPrefs.DeleteKey(key);

        var scenes = Statics.Engine.Scenes;
        // As the lobby does when it opens: its own loader handling ends the one the game left up.
        scenes.Register(StringConstants.ContestQuiz, () => { _ = new GameObject("QuizLobby"); LoaderManager.Instance?.DisableLoader(); });
        scenes.Register(StringConstants.Quiz, () => QuizScene.Build());
        Overlay = LoaderManager.CreateOverlay();
        SceneManager.LoadScene(StringConstants.ContestQuiz);
        Step();
    }

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    public QuizGameHandler? Screen => EngineObject.FindObjectOfType<QuizGameHandler>();

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    /// <summary>Opens a game with the own seat reserved; the options go to the stand-in as they are.</summary>
    public void OpenGame(object options)
    {
        var opened = Platform.Control.Post("/quiz/games", options);
        BoardId = opened.GetProperty("boardId").GetString()!;
        ServerIp = opened.GetProperty("serverIp").GetString()!;
    }

    public static object Game(int questions = 3, int questionTime = 6000, object? startAfterMs = null, int syncAfter = 1000) => new
    {
        cid = ContestId,
        seats = new[] { new { userId = UserId, name = "Demo Player" } },
        bots = 2,
        totalQuestion = questions,
        questionTime,
        gapMs = 1200,
        syncAfter,
        startAfterMs = startAfterMs ?? 1500,
        preStartMs = 200,
        botMs = new[] { 300, 900 },
        waitTimeoutMs = 0,
    };

    /// <summary>What the joining socket does with a 200: the stored keys and the joined contest, connect, and "joinGame" once connected.</summary>
    public void HandOver()
    {
        var contest = new global::Quiz.MatchContest { cid = ContestId, Status = 0 };
        GamesAssistant.Asset.CurrentlyJoinedContestQuiz = contest;
        PlayerPrefs.SetString(NetworkConstantQuiz.JoinedContest, JsonSerializer.Serialize(contest, Pelmora.Platform.Json.Json.Options));
        PlayerPrefs.SetString(NetworkConstantQuiz.GameServerIp_v1, ServerIp);
        PlayerPrefs.SetString(NetworkConstantQuiz.BoardID_V1, BoardId);
        PlayerPrefs.SetFloat("gameServerTimeoutIn", 30000);
        NetworkConstantQuiz.GameServerIP = ServerIp;
        Do(() =>
        {
            Socket = GameSocketQuiz.Ensure();
            Socket.CurrentState = global::Quiz.GameState.WAITING;
            Socket.SetBoardId(BoardId);
            Socket.ConnectToServer(ServerIp);
        });
        Until(() => Socket.IsSocketConnected, "connected");
        Do(() => Socket.JoinGame(30000));
    }

    /// <summary>Calls the client inside a frame, as its buttons and sockets do.</summary>
    public void Do(Action call)
    {
        Statics.Engine.MainThread.Post(call);
        Step();
    }

    public void Tap(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.Interactable && button.GameObject.ActiveInHierarchy, "the button takes taps: " + button.GameObject.Name);
        Do(() => button.OnClick.Invoke());
    }

    /// <summary>The game as the referee holds it, and as the own player syncs it.</summary>
    public JsonElement ServerGame() => Platform.Control.Get("/quiz/games/" + BoardId);

    public JsonElement ServerView() => Platform.Control.Get($"/quiz/games/{BoardId}/wire/{UserId}");

    public JsonElement Question(int id) => Platform.Control.Get("/quiz/bank").EnumerateArray().Single(q => q.GetProperty("id").GetInt32() == id);

    public void Step() => frames.Step();

    public void Jump(double seconds) => frames.Jump(seconds);

    private void Advance(double seconds)
    {
        NetworkClock.Advance(TimeSpan.FromSeconds(seconds));
        Statics.Host.Step(seconds);
    }

    public void Until(Func<bool> condition, string what, int realTimeoutMs = 20000) => frames.Until(condition, what, realTimeoutMs);

    public void For(double seconds) => frames.For(seconds);

    public IReadOnlyList<Received> Emits(string eventName, long since = 0) =>
        Platform.Control.Emits(eventName, since).Where(e => e.UserId == UserId && e.Service == "quiz").ToList();

    // A line of this bed's engine (its frames, its sockets' threads): beds running side by side log into one process.
    private bool OwnLine() => Pelmora.Platform.Scenes.Engine.TryGetCurrent() is { } e && ReferenceEquals(e, Statics.Engine);

    public void Dispose()
    {
        if (Socket is not null && EngineObject.IsAlive(Socket)) Socket.CloseSocket();
        Platform.Control.Post("/quiz/status/clear", new { });
        NetworkConstantQuiz.GameServerIP = null;
        GamesAssistant.gameID = 0;
        Statics.Dispose();
        EngineLog.RemoveSink(errorSink);
        lock (errors) Assert.Empty(errors);
    }
}
