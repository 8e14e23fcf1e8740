using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Pelmora.Client.Tests.Core;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>
/// A Ludo match against the stand-in's Ludo game server: a fresh engine whose frame clock and network
/// clock move at the pace of real time (the server's turn clock and bots are real), the overlay, the
/// persistent game socket, a lobby scene with the matchmaking screen, and stand-ins of the board scene
/// and "Dashboard". <see cref="Player"/> plays the own seat as the board would.
/// </summary>
internal sealed class LudoMatchBed : IDisposable
{
    public const string UserId = "u1001";
    public const string Lobby = "Lobby";
    public const string Session = "e2e-ludo-session";

    public readonly ClientStatics Statics = new();
    public readonly FakeTimeProvider NetworkClock = new();
    public readonly LocalPlatformFixture Platform;
    public readonly GameComSocketLudo Socket;
    public readonly LoaderManager Overlay;
    public readonly RecordingAnalytics Analytics = new();
    public readonly AutoPlayer Player;
    public string BoardId = "";
    public string ServerIp = "";
    private readonly RealTimeFrames frames;
    private readonly List<string> errors = [];
    private readonly Action<LogLevel, string> errorSink;

    public LudoMatchBed(LocalPlatformFixture platform, int gameId = 1)
    {
        Platform = platform;
        frames = new RealTimeFrames(Advance, () => $"client log tail:\n{string.Join("\n", LogLines.TakeLast(25))}\nstand-in:\n{Platform.Output}");
        errorSink = (level, line) => { if (level == LogLevel.Error && OwnLine()) lock (errors) errors.Add(line); };
        EngineLog.AddSink(errorSink);
        StaticUrlScript.isLoggerEnabled = true; // the client's lines reach the engine log (its console is off in tests)
        platform.ApplyTo(AppSettings.Current);
        NetworkTime.Use(Statics.Engine, NetworkClock);
        AnalyticsService.Current = Analytics;
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = gameId;
        GameComSocketLudo.isGameStarted = false;
        GameComSocketLudo.isGameSyncing = false;
        GameComSocketLudo.isPawnAckReceived = false;
        ServerLudo.NetworkConstant.GameServerIP = null;
        platform.Control.SetState("sessions." + Session, new { userId = UserId, kind = "free", issued = 0 });
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer " + Session);
        PlayerPrefs.SetString(StringConstants.Pp_UserID, UserId.ToUpperInvariant());
        PlayerPrefs.DeleteKey(StringConstants.Pp_BoardId);

        var scenes = Statics.Engine.Scenes;
        scenes.Register(Lobby, () => MatchmakingController.Create());
        scenes.Register(StringConstants.LudoPelmora_LudoBoard, () => new GameObject("Board"));
        scenes.Register(StringConstants.LudoLeague_LudoBoard, () => new GameObject("LeagueBoard"));
        scenes.Register(StringConstants.Dashboard, () => new GameObject("Dashboard"));
        Overlay = LoaderManager.CreateOverlay();
        Socket = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        Player = new AutoPlayer(Socket);
        SceneManager.LoadScene(Lobby);
        Step();
    }

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    public MatchmakingController? Matchmaking => EngineObject.FindObjectOfType<MatchmakingController>();

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    /// <summary>Opens a board with the own seat reserved; the options go to the stand-in as they are.</summary>
    public void OpenBoard(object options, IEnumerable<int>? dice = null)
    {
        var opened = Platform.Control.Post("/ludo/boards", options);
        BoardId = opened.GetProperty("boardId").GetString()!;
        ServerIp = opened.GetProperty("serverIp").GetString()!;
        if (dice is not null) Platform.Control.Queue("dice", dice.Cast<object>(), BoardId);
    }

    /// <summary>What the joining socket does with a presence reply: the server's address, connect, the board, "joinGame".</summary>
    public void Join(long timeoutMs = 45000)
    {
        ServerLudo.NetworkConstant.GameServerIP = ServerIp;
        Socket.ConnectToServer(ServerIp);
        Until(() => Socket.IsSocketConnected, "connected");
        Socket.SetBoardId(BoardId);
        Socket.JoinGame(timeoutMs);
    }

    /// <summary>
    /// Calls the client inside a frame, as its buttons and sockets do: a routine it starts then belongs to
    /// the engine's main thread, not to the test runner (which would wait for it to end).
    /// </summary>
    public void Do(Action<GameComSocketLudo> call)
    {
        Statics.Engine.MainThread.Post(() => call(Socket));
        Step();
    }

    /// <summary>The board's state as the server holds it.</summary>
    public JsonElement ServerBoard() => Platform.Control.Get("/ludo/boards/" + BoardId);

    /// <summary>One frame: both clocks move on by the real time since the last frame.</summary>
    public void Step() => frames.Step();

    /// <summary>Both clocks jump on (a time-out the test does not wait for in real time), then one frame.</summary>
    public void Jump(double seconds) => frames.Jump(seconds);

    private void Advance(double seconds)
    {
        NetworkClock.Advance(TimeSpan.FromSeconds(seconds));
        Statics.Host.Step(seconds);
    }

    public void Until(Func<bool> condition, string what, int realTimeoutMs = 20000) => frames.Until(condition, what, realTimeoutMs);

    /// <summary>Frames for a while of real time (to show that something does not happen).</summary>
    public void For(double seconds) => frames.For(seconds);

    /// <summary>The client's emits of an event since a mark of the stand-in's log.</summary>
    public IReadOnlyList<Received> Emits(string eventName, long since = 0) =>
        Platform.Control.Emits(eventName, since).Where(e => e.UserId == UserId).ToList();

    // A line of this bed's engine (its frames, its sockets' threads): beds running side by side log into one process.
    private bool OwnLine() => Pelmora.Platform.Scenes.Engine.TryGetCurrent() is { } e && ReferenceEquals(e, Statics.Engine);

    public void Dispose()
    {
        Socket.CloseSocket();
        ServerLudo.NetworkConstant.GameServerIP = null;
        GamesAssistant.gameID = 0;
        Statics.Dispose();
        EngineLog.RemoveSink(errorSink);
        // No expected road of a match logs an error.
        lock (errors) Assert.Empty(errors);
    }
}

/// <summary>
/// The own seat played as the board plays it: it takes each accepted state as the turn to show (clearing
/// the sync flag), rolls when the turn is its own, and moves the first pawn the roll can move.
/// </summary>
internal sealed class AutoPlayer
{
    private readonly GameComSocketLudo socket;
    private string lastActed = "";

    public bool Playing = true;
    public int Rolls, Moves, Initialised, Synced;
    public GameSyncData? GameOver;
    public readonly List<string> Events = [];

    public AutoPlayer(GameComSocketLudo socket)
    {
        this.socket = socket;
        socket.GameInitializeEvent.AddListener(r => { Initialised++; Events.Add("init"); TakeState(r); });
        socket.GameSyncDataEvent.AddListener(r => { Synced++; Events.Add("sync"); TakeState(r); });
        socket.OnRollDiceEvent.AddListener(r => { Events.Add("roll"); Act(r.data!); });
        socket.OnPawnMoveEvent.AddListener(r => { Events.Add("move"); Act(r.data!); });
        socket.SetGameOverDataEvent.AddListener(d => { Events.Add("over"); GameOver = d; });
    }

    /// <summary>A state arrived: the board starts that turn (and may act on it again).</summary>
    private void TakeState(GameSyncResponseData r)
    {
        GameComSocketLudo.isGameSyncing = false;
        lastActed = "";
        if (r.data is { } state) Act(state);
    }

    private void Act(GameSyncData state)
    {
        var own = state.players?.FirstOrDefault(GameComSocketLudo.IsOwn);
        if (!Playing || own is null || state.state != GameState.RUNNING || state.turnIndex != own.pos) return;
        var key = $"{state.gameTurnRemaining}|{state.phase}|{string.Join(",", state.rolledValues ?? [])}|{string.Join(",", own.pawnStack ?? [])}";
        if (key == lastActed) return;
        lastActed = key;
        if (state.phase == GamePhase.ROLL_DICE)
        {
            Rolls++;
            socket.ThrowDice(0);
            return;
        }
        var dice = state.rolledValues is { Count: > 0 } v ? v[0] : 0;
        var pawns = own.pawnStack ?? [];
        for (var i = 0; i < pawns.Count; i++)
        {
            var at = pawns[i];
            var movable = at == -1 ? dice == 6 : at != 100 && at + dice <= 57;
            if (!movable) continue;
            Moves++;
            socket.MovePawn(i);
            return;
        }
    }
}
